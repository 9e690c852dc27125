/*
 * Runs a RecordStore against a real temporary folder: which run stays best, whether the records
 * file, recording and companions stay together, and what happens to files that are damaged,
 * linked, unwritable or left by a killed process. Tests usually save through one store and read
 * through a second on the same folder, so the assertions see what reached the disk and not what
 * the first store remembers. Stores made by Open share one log, a fixed clock and an uptime that
 * moves only when a test moves it. The last two tests run the crash writer as a separate process
 * on that folder.
 */
using System.Text;
using Tidemech.Game.Records;
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Input;
using Tidemech.Platform.Preferences;
using Tidemech.Tests.Platform.Preferences;
using Writer = Tidemech.CrashWriter.RecordsWriter;

namespace Tidemech.Tests.Game.Records;

public sealed class RecordStoreTests : IDisposable
{
    /// <summary>
    /// Differs from When by half an hour, so a completion time equal to When must come from the run
    /// and not from the store's clock.
    /// </summary>
    private static readonly DateTime FixedClock = new(2027, 1, 3, 11, 0, 0);
    private static readonly DateTime When = new(2027, 1, 3, 10, 30, 0, DateTimeKind.Utc);
    private static readonly RunKey Level1 = new(1, 0);
    private readonly TempFolder _folder = new();
    private readonly Log _log = new();
    /// <summary>
    /// Collects the lines of all stores Open makes within a test, so an empty list means that none
    /// of them had anything to report.
    /// </summary>
    private readonly CapturingLogSink _lines = new();
    private TimeSpan _uptime;

    public RecordStoreTests() => _log.AddSink(_lines);

    public void Dispose() => _folder.Dispose();

    private string RecordsPath => _folder.File(RecordStore.FileName);

    private string Replays => Path.Combine(_folder.Path, RecordStore.ReplaysFolderName);

    /// <summary>
    /// The lambda reads _uptime at the moment of the call, so moving the field also moves the time
    /// of a store that is already open.
    /// </summary>
    private RecordStore Open(IPreferenceFileSystem? files = null) => new(_folder.Path, _log, files, () => FixedClock, () => _uptime);

    private static RunResult Result(int left, int kills = 0, int money = 0, int level = 1, int model = 0) => new(level, model, left, kills, money, When);

    private static byte[] Bytes(string text) => Encoding.ASCII.GetBytes(text);

    /// <summary>
    /// Sorted ordinally because the order in which a folder lists its files is not guaranteed.
    /// </summary>
    private string[] ReplayNames() => Directory.GetFiles(Replays).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    [Theory]
    [InlineData(10, 0, 0, 11, 0, 0, true)]   // more time left wins whatever else
    [InlineData(10, 5, 900, 11, 0, 0, true)]
    [InlineData(10, 0, 0, 9, 9, 9999, false)]
    [InlineData(10, 3, 0, 10, 4, 0, true)]   // a tie on time goes to kills
    [InlineData(10, 3, 500, 10, 2, 9000, false)]
    [InlineData(10, 3, 500, 10, 3, 600, true)] // then to money
    [InlineData(10, 3, 500, 10, 3, 400, false)]
    [InlineData(10, 3, 500, 10, 3, 500, false)] // an equal run keeps the first
    public void TheBestRunIsKeptAcrossARestartWithItsRecording(int left, int kills, int money, int nextLeft, int nextKills, int nextMoney, bool replaced)
    {
        var store = Open();
        // The first run has nothing to beat. Its recording has 3 frames and the challenger's 5, so
        // the frame count tells later whose recording was kept.
        Assert.True(store.Submit(Result(left, kills, money), Writer.RecordingOf(3)));
        Assert.Equal(replaced, store.Submit(Result(nextLeft, nextKills, nextMoney), Writer.RecordingOf(5)));

        var reopened = Open();
        RunResult best = reopened.Best(Level1)!.Value;
        // For the row 10, 3, 500 against 10, 3, 600, time and kills tie and 600 beats 500: the
        // reopened store must give 10, 3, 600 and the 5-frame recording.
        Assert.Equal(replaced ? (nextLeft, nextKills, nextMoney) : (left, kills, money), (best.SecondsLeft, best.Kills, best.Money));
        Assert.Equal(When, best.CompletedAt);
        Assert.True(reopened.TryLoadRecording(Level1, out InputRecording? recording, out string problem), problem);
        Assert.Equal(replaced ? 5 : 3, recording!.FrameCount);
        Assert.Equal(Writer.RecordingOf(replaced ? 5 : 3).ToString(), recording.ToString());
        // One file whichever run won: the loser's recording does not stay behind.
        Assert.Single(ReplayNames());
        Assert.Empty(_lines.Lines);
    }

    [Fact]
    public void LevelsAndModelsKeepTheirOwnBestAndTheCardsReadThem()
    {
        var store = Open();
        // Level and model together form the key, so 20 s with model 0 and 30 s with model 2 stand
        // side by side on level 1.
        store.Submit(Result(20, 2, level: 1, model: 0), Writer.RecordingOf(1));
        store.Submit(Result(30, 4, level: 1, model: 2) with { AssistsOn = true }, Writer.RecordingOf(2));
        store.Submit(Result(5, 1, level: 3, model: 0), Writer.RecordingOf(3));

        var reopened = Open();
        Tidemech.Game.Menus.ILevelRecords cards = reopened;
        Assert.Equal(new Tidemech.Game.Menus.LevelRecord(20, 2), cards.Best(1, 0));
        Assert.Equal(new Tidemech.Game.Menus.LevelRecord(30, 4) { AssistsOn = true }, cards.Best(1, 2));
        Assert.Null(cards.Best(2, 0));
        Assert.Null(cards.Best(3, 1));
        Assert.Equal(new[] { (1, 0), (1, 2), (3, 0) }, reopened.All().Select(r => (r.Level, r.Model)));
        // A key without a run is an ordinary answer: false and a message for the player, no
        // exception.
        Assert.False(reopened.TryLoadRecording(new RunKey(2, 0), out _, out string problem));
        Assert.Equal("Level 2 has no best run with this model yet.", problem);
    }

    [Fact]
    public void ACompanionIsSavedWithItsRunAndReplacedTogetherWithTheRecording()
    {
        var store = Open();
        // Makes three files: the recording and one for each of the two companions.
        store.Submit(Result(10), Writer.RecordingOf(4), new Dictionary<string, byte[]> { ["ghost"] = Bytes("pose 4"), ["split"] = Bytes("s") });
        string[] first = ReplayNames();
        Assert.Equal(3, first.Length);

        Assert.True(store.SaveCompanion(Level1, "ghost", Bytes("pose 4b")));
        string[] second = ReplayNames();
        // Saving one companion gives the whole set new file names, the untouched recording and
        // "split" included. No file is written over, and the count of three below shows that the
        // old set was removed.
        Assert.Empty(first.Intersect(second));
        Assert.Equal(3, second.Length);

        var reopened = Open();
        Assert.Equal("pose 4b", Encoding.ASCII.GetString(reopened.Companion(Level1, "ghost")!));
        Assert.Equal("s", Encoding.ASCII.GetString(reopened.Companion(Level1, "split")!));
        Assert.True(reopened.TryLoadRecording(Level1, out InputRecording? recording, out _));
        Assert.Equal(4, recording!.FrameCount);

        // A better run brings its own companions; the old ones go with the old run.
        reopened.Submit(Result(11), Writer.RecordingOf(6), new Dictionary<string, byte[]> { ["ghost"] = Bytes("pose 6") });
        // The run with 11 s brought only a "ghost", so the "split" of the 10 s run must not pass
        // to it.
        Assert.Null(Open().Companion(Level1, "split"));
        Assert.Equal("pose 6", Encoding.ASCII.GetString(Open().Companion(Level1, "ghost")!));
        // A companion belongs to a run, and level 9 has none, so the save is refused with false.
        // The two names below are errors of the caller and throw: one holds a path, the other is
        // the recording's own extension.
        Assert.False(store.SaveCompanion(new RunKey(9, 0), "ghost", Bytes("x")));
        Assert.Throws<ArgumentException>(() => store.SaveCompanion(Level1, "../x", Bytes("x")));
        Assert.Throws<ArgumentException>(() => store.SaveCompanion(Level1, "rec", Bytes("x")));
    }

    /// <summary>
    /// Each function gets the bytes of a good records file and returns what to put in its place;
    /// some ignore the input and return foreign content.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> BadFiles => new()
    {
        { "empty", _ => Array.Empty<byte>() },
        { "cut short", good => good[..(good.Length - 5)] },
        { "a flipped bit", good => Flip(good, good.Length / 2) },
        { "a preferences file", _ => Bytes("tidemech-preferences 1\nunlock=3\nend 1 00000000\n") },
        { "junk", _ => Enumerable.Range(0, 5000).Select(i => (byte)(i * 7)).ToArray() },
        { "too long", _ => new byte[RecordStore.MaxFileBytes + 10] },
    };

    private static byte[] Flip(byte[] bytes, int at)
    {
        byte[] copy = bytes.ToArray();
        // Exclusive-or changes exactly one bit whatever the byte held, so the result always
        // differs from the good file.
        copy[at] ^= 0x04;
        return copy;
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABrokenOrForeignRecordsFileIsSetAsideByteForByteAndNeverSavedOver(string what, Func<byte[], byte[]> spoil)
    {
        Open().Submit(Result(10), Writer.RecordingOf(2));
        byte[] bad = spoil(File.ReadAllBytes(RecordsPath));
        // The damage has to be on disk before the next Open, since the test expects the file to be
        // judged and set aside at opening.
        File.WriteAllBytes(RecordsPath, bad);

        var store = Open();
        Assert.Null(store.Best(Level1));
        Assert.NotNull(store.SetAsidePath);
        Assert.Equal(bad, File.ReadAllBytes(store.SetAsidePath!));
        string warning = Assert.Single(_lines.Texts);
        Assert.StartsWith($"Records file '{RecordsPath}' could not be used (", warning, StringComparison.Ordinal);
        Assert.EndsWith($"it was set aside as '{store.SetAsidePath}' and the game starts with no records.", warning, StringComparison.Ordinal);

        // The next save makes a new file; the set-aside one stays as it was.
        store.Submit(Result(3), Writer.RecordingOf(1));
        Assert.Equal(bad, File.ReadAllBytes(store.SetAsidePath!));
        // 3 s would lose to the earlier 10 s, so its being the best shows that the new file
        // started from no records.
        Assert.Equal(3, Open().Best(Level1)!.Value.SecondsLeft);
        Assert.True(what.Length > 0);
    }

    [Theory]
    [InlineData("flipped")]
    [InlineData("missing")]
    [InlineData("link")]
    public void ADamagedRecordingIsRefusedWithAMessageAndTheRecordStays(string damage)
    {
        Open().Submit(Result(10, 2), Writer.RecordingOf(3));
        string file = Path.Combine(Replays, Assert.Single(ReplayNames()));
        switch (damage)
        {
            case "flipped":
                File.WriteAllBytes(file, Flip(File.ReadAllBytes(file), 40));
                break;
            case "missing":
                File.Delete(file);
                break;
            // The "link" case: the content stays intact and reachable through the link, so the
            // refusal can only come from the file being a link.
            default:
                string outside = _folder.File("elsewhere.rec");
                File.Move(file, outside);
                File.CreateSymbolicLink(file, outside);
                break;
        }

        var store = Open();
        // The result lives in the records file, which was not touched, so losing the recording
        // does not lose the record.
        Assert.Equal(10, store.Best(Level1)!.Value.SecondsLeft);
        Assert.False(store.TryLoadRecording(Level1, out InputRecording? recording, out string problem));
        Assert.Null(recording);
        Assert.Contains(file, problem, StringComparison.Ordinal);
        Assert.Contains(damage switch { "flipped" => "is damaged", "missing" => "is missing", _ => "not a regular file" }, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void AReplaysFolderThatIsALinkIsSetAsideAndNothingIsWrittenThroughIt()
    {
        string outside = _folder.File("outside");
        Directory.CreateDirectory(outside);
        // The link stands in place of the replays folder before any store opens, so a store that
        // followed it would write into `outside`.
        Directory.CreateSymbolicLink(Replays, outside);

        var store = Open();
        store.Submit(Result(10), Writer.RecordingOf(2));
        Assert.Empty(Directory.GetFiles(outside));
        Assert.Equal(FileEntryKind.Directory, FileEntry.KindOf(Replays));
        Assert.Contains(_lines.Texts, t => t.StartsWith($"'{Replays}' was a symbolic link", StringComparison.Ordinal));
        Assert.True(Open().TryLoadRecording(Level1, out _, out _));
    }

    [Fact]
    public void AFailedSaveIsSaidKeptInMemoryAndRetriedAfterItsBackOff()
    {
        var disk = new ScriptedFileSystem { FailWrites = true };
        var store = Open(disk);
        // True means that the run is the new best, not that it reached the disk; the failed save
        // shows only in SaveProblem and HasUnsavedChanges.
        Assert.True(store.Submit(Result(10), Writer.RecordingOf(2)));
        Assert.Equal("the disk is full", store.SaveProblem);
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(10, store.Best(Level1)!.Value.SecondsLeft);
        // The recording is served from memory here, as no file of it exists.
        Assert.True(store.TryLoadRecording(Level1, out InputRecording? held, out _));
        Assert.Equal(2, held!.FrameCount);
        Assert.False(File.Exists(RecordsPath));
        Assert.Empty(Directory.GetFiles(Replays));
        Assert.Single(_lines.Texts, t => t.StartsWith("Records could not be saved", StringComparison.Ordinal));

        disk.FailWrites = false;
        int writes = disk.Writes;
        // No uptime has passed since the failure, so this tick must not try to write, although the
        // disk would now accept it. The host can be null because the retry goes by the uptime
        // function.
        store.Tick(null!);
        Assert.Equal(writes, disk.Writes);
        // Moves the uptime by exactly the first back-off, so the retry must be due when the wait
        // is reached, not only once it is exceeded.
        _uptime += FilePreferenceStore.FirstRetry;
        store.Tick(null!);
        Assert.Null(store.SaveProblem);
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(10, Open().Best(Level1)!.Value.SecondsLeft);
    }

    [Fact]
    public void WhatAKilledSaveLeftIsClearedAtTheNextStartAndOtherFilesStay()
    {
        Open().Submit(Result(10), Writer.RecordingOf(2));
        string kept = Assert.Single(ReplayNames());
        // Named like a replay of the store, but no saved run refers to it. The two .tmp files
        // stand for writes cut off half-way, and notes.txt follows none of the store's names, so
        // it must survive.
        File.WriteAllText(Path.Combine(Replays, "level01-model0-99.rec"), "orphan");
        File.WriteAllText(Path.Combine(Replays, "level01-model0-99.ghost.4242.tmp"), "torn");
        File.WriteAllText(RecordsPath + ".4242.tmp", "torn");
        File.WriteAllText(Path.Combine(Replays, "notes.txt"), "mine");

        // Opening alone does the clearing; nothing is submitted.
        Open();
        Assert.Equal(new[] { kept, "notes.txt" }, ReplayNames());
        Assert.False(File.Exists(RecordsPath + ".4242.tmp"));
    }

    [Fact]
    public void AStoreWhoseFolderWasTakenFromItNeverWritesThereAgain()
    {
        using DataFolderLock folderLock = DataFolderLock.TryAcquire(_folder.Path, out _, out _)!;
        // Built directly because Open passes no folder lock, and the lock is what ties the store
        // to this very folder and not just to its path.
        var store = new RecordStore(_folder.Path, _log, folderLock: folderLock);
        store.Submit(Result(5), Writer.RecordingOf(1));
        Assert.Null(store.SaveProblem);

        // Another copy's folder now stands where ours was.
        string moved = _folder.Path + "-moved";
        Directory.Move(_folder.Path, moved);
        // The path exists again but is a different folder, so a check for existence alone would
        // not notice the exchange.
        Directory.CreateDirectory(_folder.Path);
        try
        {
            store.Submit(Result(6), Writer.RecordingOf(2));
            Assert.Equal("the data folder was removed or replaced while the game ran", store.SaveProblem);
            Assert.Empty(Directory.GetFileSystemEntries(_folder.Path));
            Assert.Equal(6, store.Best(Level1)!.Value.SecondsLeft);
        }
        finally
        {
            // The moved folder lies beside the temporary one, not in it, so it is deleted here by
            // hand.
            Directory.Delete(moved, recursive: true);
        }
    }

    [Fact]
    public void OfTwoCopiesOnOneFolderOnlyOneWritesRecords()
    {
        using ChildProcess first = ChildProcess.StartBuilt("Tidemech.CrashWriter.dll", "--records", _folder.Path);
        // Waiting for the first saved line makes sure that this process holds the folder before
        // the second one starts.
        Assert.StartsWith("saved ", first.ReadLine(), StringComparison.Ordinal);
        using ChildProcess second = ChildProcess.StartBuilt("Tidemech.CrashWriter.dll", "--records", _folder.Path);
        Assert.Equal(Tidemech.CrashWriter.Program.FolderBusy, second.WaitForExit());
        first.Kill();

        var store = Open();
        Assert.Empty(_lines.Lines);
        int run = store.Best(Level1)!.Value.SecondsLeft;
        Assert.True(store.TryLoadRecording(Level1, out InputRecording? recording, out _));
        // The writer gives a run as many frames as it has seconds left, so unequal numbers would
        // mean a result paired with another run's recording.
        Assert.Equal(run, recording!.FrameCount);
    }

    [Fact]
    public void AKilledWriterLeavesTheOldRunOrTheNewOneWithAllItsFilesNeverAMix()
    {
        // The fixed seed repeats the number of lines read in each round; where in a save the kill
        // lands still varies with timing.
        var random = new Random(20270103);
        int onDisk = 0;
        for (int round = 0; round < 60; round++)
        {
            // Starts at the run already on disk, so a round that reads no line still has a lower
            // bound to check.
            int reported = onDisk;
            using (ChildProcess child = ChildProcess.StartBuilt("Tidemech.CrashWriter.dll", "--records", _folder.Path))
            {
                try
                {
                    // Reads 0 to 3 lines, as the upper bound is exclusive. With 0 the child is
                    // killed right after its start, perhaps before it saved anything.
                    for (int i = random.Next(0, 4); i > 0; i--)
                    {
                        string line = child.ReadLine() ?? throw new InvalidOperationException("the writer stopped by itself: " + child.Errors());
                        reported = int.Parse(line["saved ".Length..], System.Globalization.CultureInfo.InvariantCulture);
                    }
                }
                finally
                {
                    child.Kill();
                }
            }

            var log = new Log();
            var lines = new CapturingLogSink();
            log.AddSink(lines);
            var store = new RecordStore(_folder.Path, log);
            Assert.True(lines.Lines.Count == 0, $"round {round}: " + string.Join(" ", lines.Texts));
            int run = store.Best(Level1)?.SecondsLeft ?? 0;
            // If "saved 12" was read before the kill, the disk must hold 12 or more. 13 is fine,
            // because a further save may have finished before its line was read; 11 would be a
            // reported run that got lost.
            Assert.True(run >= reported && run >= onDisk, $"round {round}: run {run} on disk, {reported} reported, {onDisk} before");
            if (run > 0)
            {
                Assert.True(store.TryLoadRecording(Level1, out InputRecording? recording, out string problem), $"round {round}: {problem}");
                Assert.Equal(run, recording!.FrameCount);
                Assert.Equal(Writer.CompanionOf(run), store.Companion(Level1, Writer.CompanionName));
                // The recording and its one companion: files of an older run or of a save cut off
                // by the kill must be gone once the store has opened.
                Assert.Equal(2, ReplayNames().Length);
            }

            // The folder is kept from round to round, so this run becomes the least that the next
            // round may find.
            onDisk = run;
        }
    }
}
