/*
 * Checks that a failed save is remembered, explained in plain words and reported with the values
 * that were lost. Most tests open a preference store on a temp folder, make its writes fail by a
 * scripted file system or a deleted folder, then compare the store's problem and unsaved changes
 * with what was last written. Time comes from a field that the tests move by hand, so retries need
 * no waiting. The last test runs the whole game headless on a small disk that is really full.
 */
using Tidemech.Desktop.Hosting;
using Tidemech.Desktop.Options;
using Tidemech.Platform.Diagnostics;
using Tidemech.Game.State;
using Tidemech.Platform.Preferences;
using Tidemech.Tests.Platform.Preferences;

namespace Tidemech.Tests.Desktop;

/// <summary>Progress that cannot be saved is never lost silently: the store says why and what, the run says so at its end.</summary>
[Collection("Statics")]
public sealed class UnsavedProgressTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly Log _log = new();
    /// <summary>
    /// The store reads this through a delegate, so raising it moves the clock of a store that is
    /// already open.
    /// </summary>
    private TimeSpan _uptime;

    public UnsavedProgressTests() => _log.AddSink(new CapturingLogSink());

    public void Dispose()
    {
        // The headless run sets up the game's statics, which would otherwise leak into later tests
        // of the collection.
        GameStatics.Reset();
        _folder.Dispose();
    }

    private FilePreferenceStore Open(IPreferenceFileSystem? files = null, DataFolderLock? folderLock = null) =>
        new(_folder.File("preferences.txt"), _log, files, () => new DateTime(2024, 5, 6), () => _uptime) { FolderLock = folderLock };

    /// <summary>
    /// The first two rows are the same fault as two platforms report it, told apart by error code
    /// and not by message. The last row has no wording of its own, so the system's message is used
    /// without its final full stop.
    /// </summary>
    public static TheoryData<Exception, string> Failures => new()
    {
        { new IOException("No space left on device", 28), "the disk is full" },
        { new IOException("There is not enough space on the disk.", unchecked((int)0x80070070)), "the disk is full" },
        { new IOException("Read-only file system", 30), "the disk is read-only" },
        { new UnauthorizedAccessException("Access to the path is denied."), "the folder cannot be written" },
        { new IOException("Input/output error.", 5), "Input/output error" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AFailureIsToldInThePlayersWords(Exception failure, string words) =>
        Assert.Equal(words, FilePreferenceStore.ProblemOf(failure));

    [Fact]
    public void WhileSavingFailsTheStoreSaysWhyAndWhatTheFileLacksUntilASaveWorks()
    {
        Open().SetInt("unlock", 2);
        FilePreferenceStore first = Open();
        first.SetInt("unlock", 2);
        first.FlushNow();

        // Only writes fail here; reading still works, so the new store knows that the file holds 2
        // for "unlock".
        var files = new ScriptedFileSystem { FailWrites = true };
        FilePreferenceStore store = Open(files);
        Assert.Null(store.SaveProblem);
        Assert.Empty(store.UnsavedChanges());
        store.SetInt("earning", 1550);
        store.SetInt("unlock", 5);
        store.Flush();

        Assert.Equal("the disk is full", store.SaveProblem);
        // Each entry is key, value in the file, value in memory. "earning" was never written, so
        // its old value is 0.
        Assert.Equal(new[] { ("earning", 0, 1550), ("unlock", 2, 5) }, store.UnsavedChanges());
        Assert.Equal($"Progress not saved: the disk is full ({_folder.Path}). Not saved: money 0 → 1550, levels open 2 → 5.", UnsavedProgress.Describe(store, _folder.Path));

        files.FailWrites = false;
        // After a failure the store waits before it tries again, and Flush respects that wait.
        // Moving the clock by the longest wait makes the next Flush a real attempt.
        _uptime += FilePreferenceStore.LongestRetry;
        store.Flush();
        Assert.Null(store.SaveProblem);
        Assert.Empty(store.UnsavedChanges());
        Assert.Null(UnsavedProgress.Describe(store, _folder.Path));
    }

    [Fact]
    public void AFolderRemovedUnderTheGameIsNeverWrittenAgainAndSaysSo()
    {
        using DataFolderLock? held = DataFolderLock.TryAcquire(_folder.Path, out _, out _);
        FilePreferenceStore store = Open(folderLock: held);
        store.SetInt("earning", 100);
        store.FlushNow();
        Assert.True(File.Exists(_folder.File("preferences.txt")));

        Directory.Delete(_folder.Path, recursive: true);
        using DataFolderLock? second = DataFolderLock.TryAcquire(_folder.Path, out _, out _);
        // The first lock has not been released, yet a second one is granted, because the folder at
        // this path is no longer the one the first was taken on. From here the path belongs to
        // another holder.
        Assert.NotNull(second);
        store.SetInt("earning", 900);
        store.FlushNow();
        _uptime += FilePreferenceStore.LongestRetry;
        store.Flush();

        // The lost write must not appear in the new folder, even after the retry wait; the value
        // 900 lives on in memory only.
        Assert.False(File.Exists(_folder.File("preferences.txt")));
        Assert.Equal("the data folder was removed or replaced while the game ran", store.SaveProblem);
        Assert.Equal(900, store.GetInt("earning"));
        Assert.Equal(new[] { ("earning", 100, 900) }, store.UnsavedChanges());
    }

    [SkippableFact]
    public void AHeadlessRunOnAFullDiskEndsWithStatusFourNamingWhatWasLost()
    {
        using SmallDisk disk = SmallDisk.Mount(256);
        string data = Path.Combine(disk.Path, "data");
        Directory.CreateDirectory(data);
        var good = new FilePreferenceStore(Path.Combine(data, "preferences.txt"));
        good.SetInt("unlock", 1);
        good.FlushNow();
        // The bytes are kept to prove that a failed save leaves the earlier good file untouched,
        // neither cut short nor emptied.
        byte[] before = File.ReadAllBytes(Path.Combine(data, "preferences.txt"));
        disk.Fill();

        DesktopOptions options = OptionsParser.Parse(new[] { "--headless", "--autoplay", "--scene", "CharacterThirdPerson", "--level", "1", "--fixed-dt", "0.05", "--frames", "1500", "--seed", "5", "--ads", "off" });
        (int exit, string said) = ConsoleErrors.Capture(() => new DesktopGame(options, data).Run(new StringWriter()));

        Assert.Equal(DesktopGame.ProgressNotSaved, exit);
        Assert.Contains($"Progress not saved: the disk is full ({data}). Not saved:", said, StringComparison.Ordinal);
        Assert.Contains("money 0 → ", said, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(data, "preferences.txt")));
    }
}
