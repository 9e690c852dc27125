/*
 * Exercises DataFolderLock on real folders: a single holder at a time, refusal of odd entries in
 * the lock file's place, loss of the lock when the folder goes away, and the clearing of temporary
 * files. xUnit builds a new instance for each test case, so each starts with its own TempFolder
 * and drops it in Dispose. TryAcquire reports a refusal as null together with a readable reason
 * and a DataFolderLockProblem, and the tests check these rather than expect an exception.
 */
using Tidemech.Platform.Preferences;

namespace Tidemech.Tests.Platform.Preferences;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void ASecondLockOnTheFolderIsRefusedUntilTheFirstIsReleased()
    {
        using (DataFolderLock? first = DataFolderLock.TryAcquire(_folder.Path, out _, out DataFolderLockProblem firstProblem))
        {
            Assert.NotNull(first);
            Assert.Equal(DataFolderLockProblem.None, firstProblem);

            Assert.Null(DataFolderLock.TryAcquire(_folder.Path, out string reason, out DataFolderLockProblem problem));
            Assert.Equal(DataFolderLockProblem.HeldByAnotherCopy, problem);
            Assert.Contains("another copy", reason, StringComparison.Ordinal);
            Assert.Contains(_folder.Path, reason, StringComparison.Ordinal);
        }

        // A process another test starts at this moment holds a copy of every open file between
        // its fork and its exec, the lock's included; the lock is free once that copy is closed.
        DataFolderLock? again = null;
        // Fifty tries with 20 ms between them allow about one second. Only HeldByAnotherCopy is
        // worth waiting out; another problem fails the test at once.
        for (int attempt = 0; again == null && attempt < 50; attempt++)
        {
            again = DataFolderLock.TryAcquire(_folder.Path, out _, out DataFolderLockProblem problem);
            Assert.True(again != null || problem == DataFolderLockProblem.HeldByAnotherCopy, problem.ToString());
            if (again == null)
            {
                Thread.Sleep(20);
            }
        }

        // A using statement accepts null, so running out of tries is reported by the assertion
        // inside and not by a NullReferenceException.
        using (again)
        {
            Assert.NotNull(again);
            Assert.True(File.Exists(_folder.File(DataFolderLock.FileName)));
        }
    }

    [Theory]
    [InlineData("symbolic link")]
    [InlineData("named pipe")]
    [InlineData("folder")]
    public void ALockFileThatIsNotARegularFileIsRefusedNotFollowed(string kind)
    {
        using var elsewhere = new TempFolder();
        string outside = elsewhere.File("outside.txt");
        File.WriteAllText(outside, "x");
        // The entry takes the lock file's own name, so TryAcquire must meet it. The outside file
        // matters for the symbolic link, where opening the lock carelessly would reach it.
        NonRegularEntries.Make(kind, _folder.File(DataFolderLock.FileName), outside);

        Assert.Null(DataFolderLock.TryAcquire(_folder.Path, out string reason, out DataFolderLockProblem problem));
        Assert.Equal(DataFolderLockProblem.NotARegularFile, problem);
        Assert.Contains("not the game's lock file", reason, StringComparison.Ordinal);
        Assert.Equal("x", File.ReadAllText(outside));
    }

    [Theory]
    [InlineData("removed")]
    [InlineData("renamed")]
    public void AFolderThatGoesAwayUnderTheLockIsNoLongerHeld(string what)
    {
        using DataFolderLock? held = DataFolderLock.TryAcquire(_folder.Path, out _, out _);
        Assert.NotNull(held);
        Assert.True(held.StillHeld());

        // Both branches act while the lock file is still open, which relies on Unix rules for
        // removing and moving open files.
        if (what == "renamed")
        {
            Directory.Move(_folder.Path, _folder.Path + ".old");
        }
        else
        {
            Directory.Delete(_folder.Path, recursive: true);
        }

        Assert.False(held.StillHeld());
        using DataFolderLock? second = DataFolderLock.TryAcquire(_folder.Path, out _, out _);
        // The path no longer leads to the first lock's file, so a second lock on the same path
        // succeeds and the folder exists again.
        Assert.NotNull(second);
        // A lock file now stands at the old path once more, but it belongs to the second holder.
        // StillHeld therefore cannot be answered by checking that some file exists there.
        Assert.False(held.StillHeld());
        Assert.True(second.StillHeld());
        if (what == "renamed")
        {
            // The moved folder no longer has the path that _folder knows, so the test removes it
            // itself.
            Directory.Delete(_folder.Path + ".old", recursive: true);
        }
    }

    [SkippableFact]
    public void AFullDiskStillGivesTheLockAndItsFolderStaysHeld()
    {
        using SmallDisk disk = SmallDisk.Mount(64);
        // The disk is filled before the lock is taken, so acquiring must succeed without room for
        // file contents.
        disk.Fill();
        using DataFolderLock? held = DataFolderLock.TryAcquire(disk.Path, out string reason, out DataFolderLockProblem problem);
        Assert.True(held != null, reason);
        Assert.Equal(DataFolderLockProblem.None, problem);
        Assert.True(held.StillHeld());
        Assert.Null(DataFolderLock.TryAcquire(disk.Path, out _, out problem));
        Assert.Equal(DataFolderLockProblem.HeldByAnotherCopy, problem);
    }

    [Fact]
    public void TheHolderClearsTemporaryFilesOtherProcessesLeftAndNothingElse()
    {
        string own = Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string[] stale = { "preferences.txt.4242.tmp", "settings.json.17.tmp" };
        // Each name misses the stale pattern in one way: this process's own id, no suffix at all,
        // an id that is not a number, a base name not in the list passed below, and an empty id.
        string[] kept = { $"preferences.txt.{own}.tmp", "preferences.txt", "preferences.txt.x1.tmp", "other.txt.4242.tmp", "preferences.txt..tmp" };
        foreach (string name in stale.Concat(kept))
        {
            File.WriteAllText(_folder.File(name), "x");
        }

        // The name fits the pattern with id 99, but the entry is a pipe, so it must survive and
        // stay out of the returned list.
        NonRegularEntries.MakeNamedPipe(_folder.File("preferences.txt.99.tmp"));
        using DataFolderLock? held = DataFolderLock.TryAcquire(_folder.Path, out _, out _);

        IReadOnlyList<string> removed = held!.RemoveStaleTemporaryFiles(new[] { "preferences.txt", "settings.json" });

        // Sorting both sides leaves the order of removal open. The returned entries are bare file
        // names, not full paths.
        Assert.Equal(stale.Order(StringComparer.Ordinal), removed.Order(StringComparer.Ordinal));
        Assert.All(kept, name => Assert.True(File.Exists(_folder.File(name)), name));
        Assert.Equal(FileEntryKind.Special, FileEntry.KindOf(_folder.File("preferences.txt.99.tmp")));
    }
}
