/*
 * Checks the file-backed preference store: values kept across instances, saves through a renamed
 * temporary file, damaged files set aside, and retries on a failing disk. Tests open stores on one
 * path in a temporary folder, mostly through Open, which hands in the captured log, a fixed clock
 * and an uptime the test moves by hand. Opening another store on the same path shows what really
 * reached the disk. A ScriptedFileSystem given to Open records the file operations and makes
 * chosen ones fail.
 */
using System.Text;
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Preferences;

namespace Tidemech.Tests.Platform.Preferences;

public sealed class FilePreferenceStoreTests : IDisposable
{
    /// <summary>
    /// Gives the stamp 20240506-070809 in set-aside names, so tests can expect the exact name.
    /// </summary>
    private static readonly DateTime FixedClock = new(2024, 5, 6, 7, 8, 9);
    private readonly TempFolder _folder = new();
    private readonly Log _log = new();
    private readonly CapturingLogSink _lines = new();
    /// <summary>
    /// Stores read this through a lambda, so changing it moves time for stores that are already
    /// open. Retry waits follow it; the fixed clock never moves.
    /// </summary>
    private TimeSpan _uptime;

    public FilePreferenceStoreTests() => _log.AddSink(_lines);

    private string PrefsPath => _folder.File("preferences.txt");

    public void Dispose() => _folder.Dispose();

    private FilePreferenceStore Open(IPreferenceFileSystem? files = null) =>
        new(PrefsPath, _log, files, () => FixedClock, () => _uptime);

    // Past any back-off, so the next flush tries again.
    private void WaitOutBackOff() => _uptime += FilePreferenceStore.LongestRetry;

    /// <summary>
    /// Leaves the file at PrefsPath as well as returning its bytes, so a test that wants something
    /// else there must replace or delete it.
    /// </summary>
    private byte[] ValidFile()
    {
        var store = Open();
        store.SetInt("Levelno", 3);
        store.SetInt("earning", 1450);
        store.SetInt("music", 1);
        store.Flush();
        return File.ReadAllBytes(PrefsPath);
    }

    /// <summary>
    /// Most of these keys would break a line-based key=value file if written raw: an equals sign,
    /// line breaks, a percent sign, or text shaped like the format's own header or end line.
    /// </summary>
    [Theory]
    [InlineData("Levelno", 15)]
    [InlineData("", 1)]
    [InlineData("key=with=equals", -7)]
    [InlineData("line\nbreak\r\n", int.MaxValue)]
    [InlineData("spaces and\ttabs", int.MinValue)]
    [InlineData("ünïcødé €", 0)]
    [InlineData("%41 looks escaped", 42)]
    [InlineData("end 1 00000000", 5)]
    [InlineData("tidemech-preferences 1", 6)]
    public void AnyKeyAndValueSurviveANewInstance(string key, int value)
    {
        var first = Open();
        first.SetInt(key, value);
        first.SetInt("other", 9);
        first.Flush();

        var second = Open();
        Assert.True(second.HasKey(key));
        Assert.Equal(value, second.GetInt(key));
        Assert.Equal(9, second.GetInt("other"));
        // A file set aside on opening would have logged a warning, so an empty log shows that both
        // opens went cleanly.
        Assert.Empty(_lines.Lines);
    }

    [Fact]
    public void MissingKeysReadZeroAndKeysAreCaseSensitive()
    {
        var store = Open();
        store.SetInt("Levelno", 4);
        store.Flush();
        var reopened = Open();
        // Only "Levelno" was saved; a store that ignored case would return 4 here.
        Assert.Equal(0, reopened.GetInt("levelno"));
        Assert.False(reopened.HasKey("levelno"));
        Assert.False(reopened.HasKey("unlock"));
        Assert.Equal(0, reopened.GetInt("unlock"));

        // A key holding 0 exists; a missing key does not, though both read 0.
        reopened.SetInt("earning", 0);
        Assert.True(reopened.HasKey("earning"));
        Assert.Equal(new[] { "Levelno", "earning" }, reopened.Snapshot().Select(p => p.Key));
    }

    [Fact]
    public void WritesAreVisibleAtOnceAndReachTheDiskOnlyWhenSomethingChanged()
    {
        var files = new ScriptedFileSystem();
        var store = Open(files);
        store.SetInt("earning", 1000);
        Assert.Equal(1000, store.GetInt("earning"));
        Assert.False(File.Exists(PrefsPath));

        store.Flush();
        Assert.Equal(1, files.Writes);
        store.Flush();
        // Setting the value already held must not count as a change, so the flush after it writes
        // nothing and the count stays at 1.
        store.SetInt("earning", 1000);
        store.Flush();
        Assert.Equal(1, files.Writes);

        store.SetInt("earning", 1100);
        store.Flush();
        Assert.Equal(2, files.Writes);
        Assert.Equal(1100, Open().GetInt("earning"));
    }

    [Fact]
    public void SavesThroughATemporaryFileInTheSameFolderRenamedOverTheOld()
    {
        // Puts an old file in place, so that the rename has something to replace.
        ValidFile();
        var files = new ScriptedFileSystem();
        var store = Open(files);
        store.SetInt("unlock", 2);
        store.Flush();

        string temp = Assert.Single(files.Operations, o => o.StartsWith("write ", StringComparison.Ordinal))["write ".Length..];
        // The same folder means the same volume, where a rename can replace the old file without
        // copying its contents.
        Assert.Equal(_folder.Path, Path.GetDirectoryName(temp));
        Assert.NotEqual(PrefsPath, temp);
        // The order matters: the new contents are written in full under the temporary name before
        // the old file is touched.
        Assert.Equal(new[] { "write " + temp, $"move {temp} -> {PrefsPath} overwrite=True" }, files.Operations);
        Assert.Equal(new[] { "preferences.txt" }, _folder.Names());
    }

    [Fact]
    public void AMissingFolderIsCreated()
    {
        // Neither "a" nor "b" exists yet, so the save has to create both levels.
        string path = Path.Combine(_folder.Path, "a", "b", "preferences.txt");
        var store = new FilePreferenceStore(path, _log);
        store.SetInt("vehicle", 2);
        store.Flush();
        Assert.Equal(2, new FilePreferenceStore(path, _log).GetInt("vehicle"));
        Assert.Empty(_lines.Lines);
    }

    /// <summary>
    /// MemberData needs a static member, so this makes an instance of its own to get the bytes of a
    /// valid file.
    /// </summary>
    public static TheoryData<string, byte[]> Unreadable()
    {
        byte[] valid = new FilePreferenceStoreTests().ValidFile();
        var data = new TheoryData<string, byte[]>
        {
            { "empty", Array.Empty<byte>() },
            { "garbage", new byte[] { 0x00, 0xff, 0x13, 0x37, 0x80, 0x0a } },
            { "foreign text", Encoding.UTF8.GetBytes("{\"Levelno\": 3}\n") },
            { "header only", Encoding.ASCII.GetBytes(PreferenceFileFormat.Header + "\n") },
            { "truncated at half", valid[..(valid.Length / 2)] },
            { "truncated before the last newline", valid[..^1] },
            { "extra line after the end", valid.Concat(Encoding.ASCII.GetBytes("x=1\n")).ToArray() },
        };
        // Flips one byte in seven, since each row opens a real store;
        // EverySingleBitFlipOfAValidFileIsDetected covers each bit through the parser alone.
        for (int i = 0; i < valid.Length; i += 7)
        {
            byte[] flipped = (byte[])valid.Clone();
            flipped[i] ^= 0x04;
            data.Add($"bit flipped at {i}", flipped);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void AnUnreadableFileIsSetAsideNamedInAWarningAndNeverOverwritten(string what, byte[] contents)
    {
        File.WriteAllBytes(PrefsPath, contents);
        var store = Open();

        Assert.Empty(store.Snapshot());
        // IsType fails on null, so this also checks that something was set aside.
        string aside = Assert.IsType<string>(store.SetAsidePath);
        Assert.Equal(_folder.File("preferences.bad-20240506-070809.txt"), aside);
        Assert.Equal(contents, File.ReadAllBytes(aside));
        LogLine warning = Assert.Single(_lines.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("'" + aside + "'", warning.Text, StringComparison.Ordinal);

        // Playing on saves a fresh file and leaves the set-aside copy alone.
        store.SetInt("Levelno", 1);
        store.Flush();
        Assert.Equal(contents, File.ReadAllBytes(aside));
        Assert.Equal(1, Open().GetInt("Levelno"));
        // The label only names the case in the test output; this check gives the parameter a use.
        Assert.True(what.Length > 0);
    }

    [Fact]
    public void EverySingleBitFlipOfAValidFileIsDetected()
    {
        byte[] valid = ValidFile();
        // The untouched file must parse first, or the refusals below would prove nothing.
        Assert.True(PreferenceFileFormat.TryParse(valid, out _, out _));
        for (int i = 0; i < valid.Length; i++)
        {
            for (int bit = 0; bit < 8; bit++)
            {
                byte[] flipped = (byte[])valid.Clone();
                flipped[i] ^= (byte)(1 << bit);
                Assert.False(PreferenceFileFormat.TryParse(flipped, out _, out _), $"flip of bit {bit} in byte {i} went unnoticed");
            }
        }
    }

    [Fact]
    public void ASecondSetAsideNeverReplacesTheFirst()
    {
        // The clock stands still, so both set-asides start from the same stamp and the second has
        // to find another name.
        File.WriteAllText(PrefsPath, "first broken file");
        string first = Open().SetAsidePath!;
        File.WriteAllText(PrefsPath, "second broken file");
        string second = Open().SetAsidePath!;

        Assert.NotEqual(first, second);
        Assert.Equal("first broken file", File.ReadAllText(first));
        Assert.Equal("second broken file", File.ReadAllText(second));
        Assert.Collection(
            _lines.Lines,
            l => Assert.Contains("'" + first + "'", l.Text, StringComparison.Ordinal),
            l => Assert.Contains("'" + second + "'", l.Text, StringComparison.Ordinal));
    }

    [Fact]
    public void AFileThatCannotBeReadIsSetAsideToo()
    {
        byte[] valid = ValidFile();
        // Only reads fail, so the move still works: the file is kept whole even though the store
        // could not look inside it.
        var store = Open(new ScriptedFileSystem { FailReads = true });
        Assert.Empty(store.Snapshot());
        Assert.Equal(valid, File.ReadAllBytes(store.SetAsidePath!));
        Assert.Contains("cannot be read", Assert.Single(_lines.Lines).Text, StringComparison.Ordinal);
    }

    [Fact]
    public void AFailingDiskWarnsOnceKeepsTheSavedFileAndSavesWhenItCanAgain()
    {
        byte[] saved = ValidFile();
        var files = new ScriptedFileSystem { FailWrites = true };
        var store = Open(files);
        store.SetInt("earning", 1550);
        store.Flush();
        // The uptime does not move between these flushes, so no back-off runs out; three flushes
        // of a failing store must still give one warning.
        store.SetInt("unlock", 4);
        store.Flush();
        store.Flush();

        Assert.True(store.IsFailing);
        LogLine warning = Assert.Single(_lines.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(PrefsPath, warning.Text, StringComparison.Ordinal);
        // A failed save loses nothing in memory, and the file on disk keeps its old bytes with no
        // temporary file left beside it.
        Assert.Equal(1550, store.GetInt("earning"));
        Assert.Equal(saved, File.ReadAllBytes(PrefsPath));
        Assert.Equal(new[] { "preferences.txt" }, _folder.Names());

        files.FailWrites = false;
        WaitOutBackOff();
        store.Flush();
        Assert.False(store.IsFailing);
        var reopened = Open();
        Assert.Equal(1550, reopened.GetInt("earning"));
        Assert.Equal(4, reopened.GetInt("unlock"));
        // Was never set on this store, only loaded from the old file: a save writes the whole set
        // of values, not just the changed ones.
        Assert.Equal(3, reopened.GetInt("Levelno"));

        // A new failure after a recovery is news again.
        files.FailMoves = true;
        store.SetInt("unlock", 5);
        store.Flush();
        Assert.Equal(2, _lines.Lines.Count(l => l.Level == LogLevel.Warning));
        Assert.Equal(4, Open().GetInt("unlock"));
    }

    [Fact]
    public void ABrokenFileThatCannotBeSetAsideIsNotSavedOver()
    {
        File.WriteAllText(PrefsPath, "broken");
        // Setting a file aside is a move, so with moves failing the broken file has to stay where
        // it is.
        var files = new ScriptedFileSystem { FailMoves = true };
        var store = Open(files);
        Assert.Null(store.SetAsidePath);
        Assert.Contains("will not save over it", Assert.Single(_lines.Lines).Text, StringComparison.Ordinal);

        store.SetInt("Levelno", 2);
        store.Flush();
        Assert.Equal("broken", File.ReadAllText(PrefsPath));
        // Not even a temporary file is written while the broken file still holds the name.
        Assert.Equal(0, files.Writes);

        files.FailMoves = false;
        WaitOutBackOff();
        // This flush first retries the set-aside and then saves, so SetAsidePath is filled in only
        // now.
        store.Flush();
        Assert.Equal("broken", File.ReadAllText(store.SetAsidePath!));
        Assert.Equal(2, Open().GetInt("Levelno"));
    }

    [Fact]
    public void AFailingSaveBacksOffDoublingUpToTheLongestWaitAndQuitTriesAtOnce()
    {
        var files = new ScriptedFileSystem { FailWrites = true };
        var store = Open(files);
        store.SetInt("earning", 1);
        var triedAt = new List<double>();
        // Walks the uptime from 0 to 60 s in tenths. The tries at 0, 1, 3, 7, 15, 31 and 47 are 1,
        // 2, 4, 8, 16 and 16 s apart; the next would be due at 63, past the end.
        for (int tenth = 0; tenth <= 600; tenth++)
        {
            _uptime = TimeSpan.FromSeconds(tenth / 10.0);
            int before = files.Writes;
            store.Flush();
            // Failed writes are counted too, so a higher count means that this flush really tried
            // the disk.
            if (files.Writes > before)
            {
                triedAt.Add(tenth / 10.0);
            }
        }

        // 1 s, then 2, 4, 8, 16 and 16 again.
        Assert.Equal(new[] { 0.0, 1, 3, 7, 15, 31, 47 }, triedAt);
        Assert.Single(_lines.Lines);

        int writes = files.Writes;
        // The uptime is 60 s and the next try is due at 63, so a plain Flush would do nothing
        // here; FlushNow skips the wait.
        store.FlushNow();
        Assert.Equal(writes + 1, files.Writes);

        files.FailWrites = false;
        store.FlushNow();
        Assert.False(store.IsFailing);
        Assert.Equal(1, Open().GetInt("earning"));
    }

    [Fact]
    public void TheTemporaryFileIsNamedAfterTheProcessAndAnotherProcesssIsLeftAlone()
    {
        var store = Open();
        Assert.Equal($"{PrefsPath}.{Environment.ProcessId}.tmp", store.TempPath);
        string others = PrefsPath + ".1.tmp";
        File.WriteAllText(others, "another process is writing this");
        // A leftover under the store's own temporary name must not stop the save: it is written
        // over and renamed away, while the file with the other number stays.
        File.WriteAllText(store.TempPath, "left by an earlier process with our number");

        store.SetInt("unlock", 3);
        store.Flush();

        Assert.Equal("another process is writing this", File.ReadAllText(others));
        Assert.Equal(new[] { "preferences.txt", "preferences.txt.1.tmp" }, _folder.Names());
        Assert.Equal(3, Open().GetInt("unlock"));
        Assert.Empty(_lines.Lines);
    }

    [Theory]
    [InlineData("named pipe")]
    [InlineData("symbolic link")]
    [InlineData("dangling link")]
    [InlineData("folder")]
    public void AnythingButARegularFileIsSetAsideNeverOpenedAndNeverWrittenThrough(string kind)
    {
        using var elsewhere = new TempFolder();
        string outside = elsewhere.File("outside.txt");
        // Holds valid preferences, so a store that followed the link would load values and the
        // empty snapshot below would fail. ValidFile also writes PrefsPath, which is deleted next
        // to free the name for the odd entry.
        byte[] outsideBytes = ValidFile();
        File.Delete(PrefsPath);
        File.WriteAllBytes(outside, outsideBytes);
        NonRegularEntries.Make(kind, PrefsPath, outside);

        // A pipe would block an open until someone writes into it; this must return at once.
        var store = Open();

        Assert.Empty(store.Snapshot());
        string aside = Assert.IsType<string>(store.SetAsidePath);
        Assert.Contains(kind is "folder" ? "a folder" : kind is "named pipe" ? "a named pipe" : "a symbolic link", Assert.Single(_lines.Lines).Text, StringComparison.Ordinal);
        // The entry was moved rather than deleted, so something must still exist under the new
        // name.
        Assert.NotEqual(FileEntryKind.Missing, FileEntry.KindOf(aside));

        store.SetInt("Levelno", 2);
        store.Flush();
        Assert.Equal(FileEntryKind.RegularFile, FileEntry.KindOf(PrefsPath));
        Assert.Equal(2, Open().GetInt("Levelno"));
        // The save after the set-aside must create a new regular file and not write through a link
        // to the outside one.
        Assert.Equal(outsideBytes, File.ReadAllBytes(outside));
    }

    [Theory]
    [InlineData("symbolic link")]
    [InlineData("dangling link")]
    [InlineData("folder")]
    [InlineData("named pipe")]
    public void ATemporaryFileThatIsNotARegularFileIsSetAsideAndTheSaveGoesThrough(string kind)
    {
        using var elsewhere = new TempFolder();
        string outside = elsewhere.File("outside.txt");
        File.WriteAllText(outside, "not the game's");
        var store = Open();
        // Blocks the temporary name before the first save, so the flush has to move the entry away
        // and then write.
        NonRegularEntries.Make(kind, store.TempPath, outside);

        store.SetInt("earning", 1200);
        store.Flush();

        Assert.False(store.IsFailing);
        Assert.Equal("not the game's", File.ReadAllText(outside));
        Assert.Equal(1200, Open().GetInt("earning"));
        LogLine warning = Assert.Single(_lines.Lines);
        // Here the stamp goes after the full temporary name; for the preference file itself it
        // goes before the .txt.
        Assert.Contains("set aside as '" + store.TempPath + ".bad-20240506-070809'", warning.Text, StringComparison.Ordinal);
        Assert.NotEqual(FileEntryKind.Missing, FileEntry.KindOf(store.TempPath + ".bad-20240506-070809"));
    }

    [Theory]
    [InlineData("byte-order mark", "a byte-order mark")]
    [InlineData("CRLF", "Windows (CRLF) line ends")]
    public void AFileAnEditorResavedIsSetAsideWithTheReasonItIs(string change, string reason)
    {
        byte[] valid = ValidFile();
        // Both edits leave the keys and values readable, so the warning has to name the edit
        // itself and not call the file "not plain text".
        byte[] edited = change == "CRLF"
            ? Encoding.ASCII.GetBytes(Encoding.ASCII.GetString(valid).Replace("\n", "\r\n", StringComparison.Ordinal))
            : new byte[] { 0xEF, 0xBB, 0xBF }.Concat(valid).ToArray();
        File.WriteAllBytes(PrefsPath, edited);

        var store = Open();

        Assert.Empty(store.Snapshot());
        Assert.Equal(edited, File.ReadAllBytes(store.SetAsidePath!));
        string warning = Assert.Single(_lines.Lines).Text;
        Assert.Contains(reason, warning, StringComparison.Ordinal);
        Assert.DoesNotContain("not plain text", warning, StringComparison.Ordinal);
    }

    /// <summary>
    /// Plain 32-bit addition would wrap: int.MaxValue - 50 + 100 would come out as -2147483599.
    /// AddInt stops at int.MaxValue instead, and likewise at int.MinValue on the way down.
    /// </summary>
    [Theory]
    [InlineData(1000, 100, 1100)]
    [InlineData(int.MaxValue - 50, 100, int.MaxValue)]
    [InlineData(int.MaxValue, 500, int.MaxValue)]
    [InlineData(-100, 50, -50)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    public void AnAdditionSaturatesAtTheIntegersBoundsAndSurvivesASave(int stored, int amount, int expected)
    {
        IPreferenceStore store = Open();
        store.SetInt("earning", stored);
        store.AddInt("earning", amount);
        Assert.Equal(expected, store.GetInt("earning"));
        store.Flush();
        Assert.Equal(expected, Open().GetInt("earning"));
    }
}
