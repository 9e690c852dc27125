/*
 * Checks that a data folder's lock has one holder at a time, and that an odd entry under the lock
 * file's name is refused. TryAcquire answers a refusal with null, a reason, and a flag that tells
 * a folder in use from other trouble.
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
        // The block bounds the first lock's life: the second attempt must come inside it, the
        // third after it.
        using (DataFolderLock? first = DataFolderLock.TryAcquire(_folder.Path, out _, out bool firstBusy))
        {
            Assert.NotNull(first);
            Assert.False(firstBusy);

            Assert.Null(DataFolderLock.TryAcquire(_folder.Path, out string reason, out bool busy));
            Assert.True(busy);
            Assert.Contains("another copy", reason, StringComparison.Ordinal);
            Assert.Contains(_folder.Path, reason, StringComparison.Ordinal);
        }

        using DataFolderLock? again = DataFolderLock.TryAcquire(_folder.Path, out _, out _);
        Assert.NotNull(again);
        Assert.True(File.Exists(_folder.File(DataFolderLock.FileName)));
    }

    [Theory]
    [InlineData("symbolic link")]
    [InlineData("named pipe")]
    [InlineData("folder")]
    public void ALockFileThatIsNotARegularFileIsRefusedNotFollowed(string kind)
    {
        using var elsewhere = new TempFolder();
        string outside = elsewhere.File("outside.txt");
        // The link case points at this file, so its unchanged text shows that the link was not
        // written through.
        File.WriteAllText(outside, "x");
        NonRegularEntries.Make(kind, _folder.File(DataFolderLock.FileName), outside);

        Assert.Null(DataFolderLock.TryAcquire(_folder.Path, out string reason, out bool busy));
        // Not busy: no other holder exists, so waiting for one would not help.
        Assert.False(busy);
        Assert.Contains("not the game's lock file", reason, StringComparison.Ordinal);
        Assert.Equal("x", File.ReadAllText(outside));
    }
}
