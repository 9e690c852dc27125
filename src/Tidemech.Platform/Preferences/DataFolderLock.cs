using System.Globalization;
using System.Text;

namespace Tidemech.Platform.Preferences;

/// <summary>
/// One game per data folder. Guarantees:
/// <list type="bullet">
/// <item>While an instance is alive, its process holds an exclusive operating-system lock on
/// <see cref="FileName"/> in the folder; a second <see cref="TryAcquire"/> on that folder, from
/// this process or any other, gets null, <see cref="DataFolderLockProblem.HeldByAnotherCopy"/>
/// and a reason to show.</item>
/// <item>The lock goes with the process: a crash or a kill frees the folder at once, and the lock
/// file is never deleted (deleting it would let two processes hold locks on two different
/// files).</item>
/// <item>The lock file is opened by the game itself, created without following a link, and
/// only a regular file is used: a link, folder, pipe or device in its place is refused with
/// <see cref="DataFolderLockProblem.NotARegularFile"/>, never followed and never waited on.</item>
/// <item>Only the lock's holder may write in the folder, so the temporary files other processes
/// left there (killed inside a save) are its to clear: <see cref="RemoveStaleTemporaryFiles"/>
/// removes every "NAME.PID.tmp" of the given names but this process's own.</item>
/// <item><see cref="StillHeld"/> tells whether the folder's path still names the folder this lock
/// was taken in: a folder removed, renamed or replaced while the game runs (where a second copy
/// could take a lock of its own) reads as no longer held, so this copy knows to stop saving.</item>
/// </list>
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "tidemech.lock";

    private readonly string _path;
    private readonly string _token;
    private FileStream? _stream;

    private DataFolderLock(string folder, string path, FileStream stream, string token)
    {
        Folder = folder;
        _path = path;
        _stream = stream;
        _token = token;
    }

    public string Folder { get; }

    /// <summary>
    /// Takes the folder's lock, creating the folder and the lock file when missing; null with a
    /// reason and the <paramref name="problem"/> when it cannot: another copy holds it, the lock
    /// file is not a regular file, or the folder cannot be locked at all (unwritable: nothing can
    /// be saved there either).
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out string reason, out DataFolderLockProblem problem)
    {
        string path = Path.Combine(folder, FileName);
        FileStream? stream = null;
        try
        {
            Directory.CreateDirectory(folder);
            FileEntryKind kind = FileEntry.KindOf(path);
            if (kind is not (FileEntryKind.Missing or FileEntryKind.RegularFile))
            {
                return NotAFile(path, kind, out reason, out problem);
            }

            stream = RegularFile.OpenOrCreate(path);
            if (!RegularFile.TryLockExclusive(stream))
            {
                stream.Dispose();
                return HeldElsewhere(folder, out reason, out problem);
            }

            string token = WriteToken(stream);
            reason = "";
            problem = DataFolderLockProblem.None;
            return new DataFolderLock(folder, path, stream, token);
        }
        catch (IOException ex) when (IsHeldElsewhere(ex))
        {
            stream?.Dispose();
            return HeldElsewhere(folder, out reason, out problem);
        }
        catch (IOException) when (FileEntry.KindOf(path) is not (FileEntryKind.Missing or FileEntryKind.RegularFile))
        {
            // Swapped in between the look and the open.
            stream?.Dispose();
            return NotAFile(path, FileEntry.KindOf(path), out reason, out problem);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            stream?.Dispose();
            reason = $"the data folder '{folder}' cannot be locked ({ex.Message}).";
            problem = DataFolderLockProblem.CannotLock;
            return null;
        }
    }

    /// <summary>
    /// Whether the folder's path still leads to this lock's file. False once the folder was
    /// removed, renamed or replaced (its lock file gone or another copy's), so nothing this copy
    /// saves there could be told apart from what another copy saves.
    /// </summary>
    public bool StillHeld()
    {
        if (_stream == null)
        {
            return false;
        }

        if (OperatingSystem.IsWindows())
        {
            // A folder holding an open file cannot be removed or renamed there.
            return true;
        }

        try
        {
            return Encoding.ASCII.GetString(PhysicalPreferenceFileSystem.ReadPrefix(_path, _token.Length + 1)) == _token;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Removes the regular files "NAME.PID.tmp" beside each of <paramref name="fileNames"/> in the
    /// folder that another process left (this one's own number is kept); returns their names.
    /// </summary>
    public IReadOnlyList<string> RemoveStaleTemporaryFiles(IEnumerable<string> fileNames)
    {
        var removed = new List<string>();
        if (_stream == null)
        {
            return removed;
        }

        string own = Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        foreach (string name in fileNames)
        {
            IEnumerable<string> candidates;
            try
            {
                candidates = Directory.EnumerateFiles(Folder, name + ".*.tmp").ToList();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                continue;
            }

            foreach (string path in candidates)
            {
                string middle = Path.GetFileName(path)[(name.Length + 1)..^4];
                if (middle.Length == 0 || middle == own || !middle.All(char.IsAsciiDigit) || FileEntry.KindOf(path) != FileEntryKind.RegularFile)
                {
                    continue;
                }

                try
                {
                    File.Delete(path);
                    removed.Add(Path.GetFileName(path));
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                }
            }
        }

        return removed;
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }

    // The token tells this lock's file from one a later copy makes at the same path. On a full
    // disk it cannot be written: the file is left empty, which a later copy's token still differs from.
    private static string WriteToken(FileStream stream)
    {
        string token = string.Create(CultureInfo.InvariantCulture, $"{Environment.ProcessId} {Guid.NewGuid():N}\n");
        try
        {
            stream.SetLength(0);
            stream.Write(Encoding.ASCII.GetBytes(token));
            return token;
        }
        catch (IOException)
        {
            try
            {
                stream.SetLength(0);
            }
            catch (IOException)
            {
            }

            return "";
        }
    }

    private static DataFolderLock? NotAFile(string path, FileEntryKind kind, out string reason, out DataFolderLockProblem problem)
    {
        reason = $"'{path}' is {FileEntry.Describe(kind)}, not the game's lock file; remove it to play with this data folder.";
        problem = DataFolderLockProblem.NotARegularFile;
        return null;
    }

    private static DataFolderLock? HeldElsewhere(string folder, out string reason, out DataFolderLockProblem problem)
    {
        reason = $"another copy of the game is already using the data folder '{folder}'; only one at a time can keep its progress there.";
        problem = DataFolderLockProblem.HeldByAnotherCopy;
        return null;
    }

    // The lock's own refusal: EWOULDBLOCK on Linux (11) and macOS (35), a sharing violation on Windows.
    private static bool IsHeldElsewhere(IOException ex) => ex.HResult is 11 or 35 or unchecked((int)0x80070020);
}
