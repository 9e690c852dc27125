/*
 * Moves the best runs between the store's memory and the data folder. The constructor calls Load
 * and then ClearLeftovers, and that order matters because the clearing deletes run files that no
 * loaded run names. Save handles the runs that have Unsaved contents: it writes their files
 * through WriteRunFile and WriteThrough, then the records file, and changes the runs in memory
 * only once that has succeeded. A failure goes to Failed, which sets the wait that Tick observes
 * before calling Save again. ReadRunFile serves the recordings and companions that are no longer
 * held in memory.
 */
using System.Globalization;
using Tidemech.Platform.Preferences;

namespace Tidemech.Game.Records;

// The disk: loading and setting aside the records file, clearing what killed saves left, saving a
// generation of files and then the records file, and reading a run's file back checked.
public sealed partial class RecordStore
{
    /// <summary>
    /// The suffix must keep the form TempStem takes apart, or leftovers would no longer be
    /// recognised: process 812 writes "records.txt.812.tmp".
    /// </summary>
    private string TempOf(string path) => string.Create(CultureInfo.InvariantCulture, $"{path}.{Environment.ProcessId}.tmp");

    private void Load()
    {
        byte[]? contents = _files.ReadKept(Path, MaxFileBytes, "records file", out string? unusable);
        if (contents == null)
        {
            // A null without a reason leaves nothing to set aside, so the store just starts empty.
            if (unusable != null)
            {
                SetAside(unusable);
            }

            return;
        }

        // After a false, runs may still hold the lines parsed before the bad one, so none of it is
        // used.
        if (!RecordFileFormat.TryParse(contents, out List<StoredRun> runs, out string reason))
        {
            SetAside(reason);
            return;
        }

        foreach (StoredRun run in runs)
        {
            _runs[run.Key] = run;
            // New files are numbered above the highest generation loaded: with runs at 3 and 7,
            // the next save writes generation 8 and cannot hit a kept name.
            _lastGeneration = Math.Max(_lastGeneration, run.Generation);
        }
    }

    /// <summary>
    /// Moves without overwriting, to a name not yet taken. If the move fails, _mustSetAside makes
    /// Save throw before it writes anything, which keeps the unusable file from being replaced.
    /// </summary>
    private void SetAside(string reason)
    {
        try
        {
            string target = FileEntry.SetAsideName(Path, _clock(), taken: p => _files.KindOf(p) != FileEntryKind.Missing);
            _files.Move(Path, target, overwrite: false);
            SetAsidePath = target;
            _log?.Warning($"Records file '{Path}' could not be used ({reason}); it was set aside as '{target}' and the game starts with no records.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _mustSetAside = true;
            _log?.Warning($"Records file '{Path}' could not be used ({reason}) nor set aside ({ex.Message}); the game starts with no records and will not save over it.");
        }
    }

    // Run files no record names, and temporary files, are what killed saves left: the store
    // holding the folder removes them. A link in the replays folder's place is set aside here.
    private void ClearLeftovers()
    {
        if (FolderLock != null && !FolderLock.StillHeld())
        {
            return;
        }

        try
        {
            // Asked before _makeReplaysFolder, which would otherwise create a folder just to tidy
            // it.
            if (_files.KindOf(ReplaysPath) == FileEntryKind.Missing)
            {
                return;
            }

            string folder = _makeReplaysFolder();
            var kept = new HashSet<string>(StringComparer.Ordinal);
            foreach (StoredRun run in _runs.Values)
            {
                kept.Add(RecordFileFormat.RecordingName(run.Key, run.Generation));
                foreach (string name in run.CompanionCrcs.Keys)
                {
                    kept.Add(RecordFileFormat.CompanionFileName(run.Key, run.Generation, name));
                }
            }

            foreach (string name in _files.FileNamesIn(folder))
            {
                // "level01-model0-7.rec.812.tmp" gives the stem "level01-model0-7.rec", which
                // differs from the name, so it goes even if that recording is kept. A plain
                // "level01-model0-7.rec" goes only when kept lacks it. "notes.tmp" gives an empty
                // stem, which is no run file name, and stays.
                string stem = name.EndsWith(".tmp", StringComparison.Ordinal) ? TempStem(name) : name;
                if (RecordFileFormat.IsRunFileName(stem) && (stem != name || !kept.Contains(name)))
                {
                    TryDelete(System.IO.Path.Combine(folder, name));
                }
            }

            foreach (string name in _files.FileNamesIn(System.IO.Path.GetDirectoryName(Path)!))
            {
                // The stem must be exactly the records file's name: "records.txt.812.tmp" is
                // removed, "records.txt.old.tmp" is not.
                if (name.StartsWith(FileName + ".", StringComparison.Ordinal) && name.EndsWith(".tmp", StringComparison.Ordinal) && TempStem(name) == FileName)
                {
                    TryDelete(System.IO.Path.Combine(System.IO.Path.GetDirectoryName(Path)!, name));
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"The replays folder '{ReplaysPath}' could not be tidied: {ex.Message}");
        }
    }

    // "NAME.PID.tmp" → "NAME"; anything else → "".
    private static string TempStem(string name)
    {
        string[] parts = name.Split('.');
        // The length test is needed because All is true for an empty part, as in
        // "records.txt..tmp".
        return parts.Length >= 3 && parts[^1] == "tmp" && parts[^2].All(char.IsAsciiDigit) && parts[^2].Length > 0
            ? string.Join('.', parts[..^2])
            : "";
    }

    /// <summary>
    /// Called by Submit and SaveCompanion at once, whatever the back-off, and by Tick for retries.
    /// It does not throw on I/O or access errors; the runs then keep their Unsaved contents for the
    /// next try.
    /// </summary>
    private void Save()
    {
        if (_folderLost || (FolderLock != null && !FolderLock.StillHeld()))
        {
            StopForLostFolder();
            return;
        }

        var written = new List<string>();
        var saved = new List<(StoredRun Run, long Generation, uint RecordingCrc, Dictionary<string, uint> Companions)>();
        try
        {
            if (_mustSetAside)
            {
                // Thrown inside the try so that it takes the same path as a failed write: Failed
                // reports it and sets the back-off.
                throw new IOException("the unreadable records file could not be set aside");
            }

            string folder = _makeReplaysFolder();
            foreach (StoredRun run in _runs.Values.Where(r => r.Unsaved != null))
            {
                // The number is not given back when the save fails, so a retry writes under fresh
                // names.
                long generation = ++_lastGeneration;
                RunContents contents = run.Unsaved!;
                uint recordingCrc = WriteRunFile(folder, RecordFileFormat.RecordingName(run.Key, generation), contents.Recording, written);
                var companions = new Dictionary<string, uint>(StringComparer.Ordinal);
                foreach (KeyValuePair<string, byte[]> companion in contents.Companions)
                {
                    companions[companion.Key] = WriteRunFile(folder, RecordFileFormat.CompanionFileName(run.Key, generation, companion.Key), companion.Value, written);
                }

                saved.Add((run, generation, recordingCrc, companions));
            }

            // Builds changed copies and leaves the live runs alone, since the write below may
            // still fail. For a run that was not saved now, FirstOrDefault gives a default tuple
            // whose Run is null, and the run is passed on as it is.
            IEnumerable<StoredRun> next = _runs.Values.Select(r => saved.FirstOrDefault(s => s.Run == r) is { Run: not null } s
                ? new StoredRun(r.Result, s.Generation, s.RecordingCrc, s.Companions)
                : r);
            WriteThrough(Path, RecordFileFormat.Write(next.ToList()));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The records file was not replaced, so it still names the old files and the new ones
            // can go.
            foreach (string path in written)
            {
                TryDelete(path);
            }

            Failed(ex);
            return;
        }

        // Committed: the records file names the new files; the old ones go.
        foreach ((StoredRun run, long generation, uint recordingCrc, Dictionary<string, uint> companions) in saved)
        {
            long old = run.Generation;
            // Worked out before the assignments below, which replace the companions these names
            // come from.
            IEnumerable<string> oldNames = run.CompanionCrcs.Keys.Select(n => RecordFileFormat.CompanionFileName(run.Key, old, n))
                .Append(RecordFileFormat.RecordingName(run.Key, old)).ToList();
            run.Generation = generation;
            run.RecordingCrc = recordingCrc;
            run.CompanionCrcs = companions;
            run.Unsaved = null;
            // A run made by Submit has generation 0 until its first save, so it has no earlier
            // files to remove.
            if (old != 0)
            {
                foreach (string name in oldNames)
                {
                    TryDelete(System.IO.Path.Combine(ReplaysPath, name));
                }
            }
        }

        // The next failure starts again from the shortest wait.
        _retryWait = TimeSpan.Zero;
        SaveProblem = null;
        if (_failing)
        {
            _failing = false;
            _log?.Info($"Records saved to '{Path}' again.");
        }
    }

    private uint WriteRunFile(string folder, string name, byte[] contents, List<string> written)
    {
        string path = System.IO.Path.Combine(folder, name);
        // Listed before the write, so that Save's clean-up also covers a file whose write failed.
        written.Add(path);
        WriteThrough(path, contents);
        return Crc32.Compute(contents);
    }

    // A fresh temporary file beside the target, flushed to the disk, then renamed over it.
    private void WriteThrough(string path, byte[] contents)
    {
        string temp = TempOf(path);
        try
        {
            FileEntryKind kind = _files.KindOf(temp);
            // A temporary file of this name can remain from a failed delete or from an earlier
            // process with the same id. Anything else there, such as a folder or a link, is
            // refused.
            if (kind == FileEntryKind.RegularFile)
            {
                _files.Delete(temp);
            }
            else if (kind != FileEntryKind.Missing)
            {
                throw new IOException($"'{temp}' is {FileEntry.Describe(kind)}, where the game writes its temporary file");
            }

            _files.WriteDurably(temp, contents);
            _files.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            throw;
        }
    }

    private void Failed(Exception ex)
    {
        // Waits run FirstRetry, twice that, four times that, up to LongestRetry. A successful save
        // sets the wait to zero, which marks the first failure here.
        _retryWait = _retryWait == TimeSpan.Zero ? FilePreferenceStore.FirstRetry : TimeSpan.FromTicks(Math.Min(_retryWait.Ticks * 2, FilePreferenceStore.LongestRetry.Ticks));
        _nextTry = _uptime() + _retryWait;
        SaveProblem = FilePreferenceStore.ProblemOf(ex);
        if (!_failing)
        {
            _failing = true;
            _log?.Warning($"Records could not be saved to '{Path}' ({ex.Message}); they are kept in memory and saving will be retried.");
        }
    }

    /// <summary>
    /// Final for this store: _folderLost is not cleared, so Save returns early and Tick stops
    /// retrying. Unsaved runs can still be read from memory.
    /// </summary>
    private void StopForLostFolder()
    {
        if (!_folderLost)
        {
            _folderLost = true;
            _failing = true;
            SaveProblem = "the data folder was removed or replaced while the game ran";
            _log?.Warning($"The data folder of '{Path}' was removed or replaced while the game ran; no records are saved there any more, and they are kept in memory.");
        }
    }

    /// <summary>
    /// Returns the bytes only if they match the CRC-32 kept for the run; otherwise null, with a
    /// problem text the caller logs or hands on.
    /// </summary>
    private byte[]? ReadRunFile(string name, uint crc, out string problem)
    {
        string path = System.IO.Path.Combine(ReplaysPath, name);
        try
        {
            // Checked at each read, because the folder may have been removed or replaced by a link
            // since start-up.
            if (_files.KindOf(ReplaysPath) != FileEntryKind.Directory)
            {
                problem = $"The replays folder '{ReplaysPath}' is missing or is not a folder.";
                return null;
            }

            FileEntryKind kind = _files.KindOf(path);
            if (kind != FileEntryKind.RegularFile)
            {
                problem = kind == FileEntryKind.Missing ? $"The best run's file '{path}' is missing." : $"The best run's file '{path}' is {FileEntry.Describe(kind)}, not a regular file.";
                return null;
            }

            byte[] bytes = _files.ReadAtMost(path, MaxRunFileBytes);
            // An over-long file is refused on its length alone, before any checksum is computed.
            if (bytes.Length > MaxRunFileBytes || Crc32.Compute(bytes) != crc)
            {
                problem = $"The best run's file '{path}' is damaged (its checksum does not match the records).";
                return null;
            }

            problem = "";
            return bytes;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"The best run's file '{path}' cannot be read: {ex.Message}";
            return null;
        }
    }

    /// <summary>
    /// Swallows I/O and access errors because it runs after a commit or while another failure is
    /// being handled, where a throw would hide the real result. Run and temporary files that stay
    /// behind are tried again by ClearLeftovers at a later start.
    /// </summary>
    private void TryDelete(string path)
    {
        try
        {
            if (_files.KindOf(path) == FileEntryKind.RegularFile)
            {
                _files.Delete(path);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }
}
