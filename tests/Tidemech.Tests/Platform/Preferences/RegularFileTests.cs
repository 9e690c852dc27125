/*
 * Tests the RegularFile helpers for opening and locking files on a real disk. The refusal tests
 * put a link, pipe or folder where the file should be and expect a prompt IOException, with the
 * link's target untouched. The writing tests pin down how each way of opening treats old contents.
 * Both theories name the way of opening as text, which the Open helper maps to a RegularFile
 * method.
 */
using Tidemech.Platform.Preferences;

namespace Tidemech.Tests.Platform.Preferences;

public sealed class RegularFileTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly TempFolder _elsewhere = new();

    public void Dispose()
    {
        _folder.Dispose();
        _elsewhere.Dispose();
    }

    /// <summary>
    /// The third value must occur in the exception message. For "create new" it is empty, which
    /// matches any message, so that row checks just the exception type and the untouched target.
    /// </summary>
    public static TheoryData<string, string, string> Refusals => new()
    {
        // entry, how it is opened, what the refusal says
        { "symbolic link", "read", "a symbolic link" },
        { "symbolic link", "create", "a symbolic link" },
        { "symbolic link", "create new", "" },
        { "symbolic link", "open or create", "a symbolic link" },
        { "symbolic link", "append", "a symbolic link" },
        { "dangling link", "create", "a symbolic link" },
        { "dangling link", "append", "a symbolic link" },
        { "named pipe", "read", "a named pipe" },
        { "named pipe", "create", "a named pipe" },
        { "named pipe", "open or create", "a named pipe" },
        { "named pipe", "append", "a named pipe" },
        { "folder", "read", "a folder" },
        { "folder", "create", "a folder" },
        { "folder", "open or create", "a folder" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task AnythingButARegularFileIsRefusedWithoutWaitingOrWritingThrough(string entry, string how, string says)
    {
        string outside = _elsewhere.File("outside.txt");
        File.WriteAllText(outside, "kept");
        string path = _folder.File("game.txt");
        NonRegularEntries.Make(entry, path, outside);

        // A pipe nobody writes into would block a plain open for ever: the open must come back.
        Exception? refused = await Task.Run(() => Record.Exception(() => Open(how, path).Dispose())).WaitAsync(TimeSpan.FromSeconds(20));

        // This also fails on null, so an open that wrongly succeeded is caught here.
        Exception error = Assert.IsAssignableFrom<IOException>(refused);
        Assert.Contains(says, error.Message, StringComparison.Ordinal);
        Assert.Equal("kept", File.ReadAllText(outside));
        // The dangling link points at this name, so a create that followed the link would have
        // made the file.
        Assert.False(File.Exists(outside + ".nowhere"));
    }

    [Theory]
    [InlineData("create", "", "new")]
    [InlineData("open or create", "", "new")]
    [InlineData("append", "", "new")]
    [InlineData("create new", "", "new")]
    [InlineData("create", "old", "new")]
    [InlineData("open or create", "old", "new")]
    [InlineData("append", "old", "oldnew")]
    public void ARegularFileOrNoneIsWrittenAsAsked(string how, string before, string after)
    {
        string path = _folder.File("game.txt");
        // An empty "before" means that no file exists at all, not that an empty one does.
        if (before.Length > 0)
        {
            File.WriteAllText(path, before);
        }

        // The stream is closed before the file is read back, so buffered bytes have reached it.
        using (FileStream stream = Open(how, path))
        {
            // Append adds at the end and gives "oldnew". The others start at byte 0, where the
            // three bytes of "new" cover "old" completely.
            stream.Write("new"u8);
        }

        Assert.Equal(after, File.ReadAllText(path));
    }

    [Fact]
    public void ReadingARegularFileGivesItsBytesAndAMissingOneIsNotFound()
    {
        string path = _folder.File("game.txt");
        File.WriteAllText(path, "abc");
        using (FileStream stream = RegularFile.OpenRead(path))
        {
            Assert.Equal("abc", new StreamReader(stream).ReadToEnd());
        }

        Assert.Throws<FileNotFoundException>(() => RegularFile.OpenRead(_folder.File("missing.txt")));
        Assert.IsAssignableFrom<IOException>(Record.Exception(() => RegularFile.CreateNew(path)));
    }

    [Fact]
    public void AnExclusiveLockIsRefusedToASecondOpenFile()
    {
        string path = _folder.File("lock");
        using FileStream first = RegularFile.OpenOrCreate(path);
        Assert.True(RegularFile.TryLockExclusive(first));
        using FileStream second = RegularFile.OpenOrCreate(path);
        // The second open succeeds and just the lock is refused, even within one process: the lock
        // belongs to the open file, not to the process.
        Assert.False(RegularFile.TryLockExclusive(second));
        // Closing the first stream releases its lock. The using declaration disposes it again at
        // the end, which FileStream allows.
        first.Dispose();
        Assert.True(RegularFile.TryLockExclusive(second));
    }

    /// <summary>
    /// The caller owns the returned stream. An unknown name throws an exception that is not an
    /// IOException, so a mistyped row cannot pass as a refusal.
    /// </summary>
    private static FileStream Open(string how, string path) => how switch
    {
        "read" => RegularFile.OpenRead(path),
        "create" => RegularFile.Create(path),
        "create new" => RegularFile.CreateNew(path),
        "open or create" => RegularFile.OpenOrCreate(path),
        "append" => RegularFile.OpenAppend(path),
        _ => throw new ArgumentOutOfRangeException(nameof(how)),
    };
}
