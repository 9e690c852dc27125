using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Tidemech.Game.State;
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Preferences;

namespace Tidemech.Tests.Platform.Preferences;

/// <summary>
/// Every way a real preference file can come back damaged: each is refused whole (no half-read
/// values), set aside byte for byte under a new name, named in one warning, and never written over
/// by the saves that follow.
/// </summary>
public sealed class BadPreferenceFileTests : IDisposable
{
    private static readonly DateTime FixedClock = new(2024, 5, 6, 7, 8, 9);
    private readonly TempFolder _folder = new();

    private string PrefsPath => _folder.File(FilePreferenceStore.DefaultFileName);

    private string AsidePath => _folder.File("preferences.bad-20240506-070809.txt");

    public void Dispose() => _folder.Dispose();

    /// <summary>A file as the game leaves it after some play: every key the game stores.</summary>
    private byte[] RealFile()
    {
        var store = new FilePreferenceStore(PrefsPath, clock: () => FixedClock);
        for (int i = 0; i < PreferenceKeys.All.Count; i++)
        {
            store.SetInt(PreferenceKeys.All[i], i switch { 0 => 7, 2 => 12345, _ => i % 3 });
        }

        store.Flush();
        byte[] bytes = File.ReadAllBytes(PrefsPath);
        File.Delete(PrefsPath);
        return bytes;
    }

    // Writes the bad file, opens it, plays on and saves, and checks the bad copy was kept intact.
    private string SetsAsideAndKeeps(byte[] contents, string what, IPreferenceFileSystem? files = null)
    {
        foreach (string name in _folder.Names())
        {
            File.Delete(_folder.File(name));
        }

        File.WriteAllBytes(PrefsPath, contents);
        var log = new Log();
        var lines = new CapturingLogSink();
        log.AddSink(lines);
        var store = new FilePreferenceStore(PrefsPath, log, files, () => FixedClock);

        Assert.True(store.Snapshot().Count == 0, what + ": values were read from a bad file");
        Assert.True(store.SetAsidePath == AsidePath, $"{what}: set aside as {store.SetAsidePath ?? "nothing"}");
        LogLine warning = Assert.Single(lines.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("'" + AsidePath + "'", warning.Text, StringComparison.Ordinal);

        store.SetInt(PreferenceKeys.Levelno, 2);
        store.Flush();
        store.SetInt(PreferenceKeys.Levelno, 3);
        store.Flush();
        Assert.True(SameFile(contents, AsidePath), what + ": the set-aside file was changed");
        Assert.Equal(3, new FilePreferenceStore(PrefsPath).GetInt(PreferenceKeys.Levelno));
        return warning.Text;
    }

    private static bool SameFile(byte[] expected, string path) =>
        new FileInfo(path).Length == expected.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(expected);

    [Fact]
    public void AnEmptyFileIsSetAside() => SetsAsideAndKeeps(Array.Empty<byte>(), "empty");

    [Fact]
    public void ARealFileCutShortAtEveryByteIsSetAside()
    {
        byte[] real = RealFile();
        Assert.True(real.Length > 150);
        for (int length = 0; length < real.Length; length++)
        {
            SetsAsideAndKeeps(real[..length], $"cut to {length} of {real.Length} bytes");
        }
    }

    [Fact]
    public void ARealFileWithAFlippedBitOrAChangedByteAnywhereIsSetAside()
    {
        byte[] real = RealFile();
        var random = new Random(99);
        for (int i = 0; i < real.Length; i++)
        {
            byte[] flipped = (byte[])real.Clone();
            flipped[i] ^= (byte)(1 << (i % 8));
            SetsAsideAndKeeps(flipped, $"bit {i % 8} of byte {i} flipped");

            byte[] changed = (byte[])real.Clone();
            changed[i] = (byte)((real[i] + random.Next(1, 256)) % 256);
            SetsAsideAndKeeps(changed, $"byte {i} changed from {real[i]} to {changed[i]}");
        }
    }

    // A file whose count and checksum are right but whose value is not a whole number: written by
    // hand or by something else, so none of it is trusted.
    [Theory]
    [InlineData("abc")]
    [InlineData("1.5")]
    [InlineData("")]
    [InlineData("99999999999")]
    [InlineData("0x10")]
    [InlineData("3 ")]
    [InlineData("--3")]
    public void AValueThatIsNotAWholeNumberSetsTheFileAside(string value)
    {
        string body = PreferenceFileFormat.Header + "\nLevelno=" + value + "\nvehicle=1\n";
        byte[] bodyBytes = Encoding.ASCII.GetBytes(body);
        string end = string.Create(CultureInfo.InvariantCulture, $"end 2 {Crc32.Compute(bodyBytes):x8}\n");
        byte[] file = bodyBytes.Concat(Encoding.ASCII.GetBytes(end)).ToArray();
        Assert.False(PreferenceFileFormat.TryParse(file, out _, out string reason));
        Assert.Contains("not a key=value line", reason, StringComparison.Ordinal);

        SetsAsideAndKeeps(file, $"Levelno='{value}'");
    }

    [Fact]
    public void AHugeFileIsSetAsideAfterReadingNoMoreThanTheLimit()
    {
        // 50 MB of junk that starts like a real file, so only its length gives it away.
        byte[] junk = new byte[50 * 1024 * 1024];
        new Random(5).NextBytes(junk);
        byte[] head = Encoding.ASCII.GetBytes(PreferenceFileFormat.Header + "\nLevelno=3\n");
        head.CopyTo(junk, 0);
        byte[] hash = SHA256.HashData(junk);

        var files = new CountingFileSystem();
        string warning = SetsAsideAndKeeps(junk, "50 MB", files);
        Assert.Contains("longer than", warning, StringComparison.Ordinal);
        Assert.InRange(files.BytesRead, 0, FilePreferenceStore.MaxFileBytes + 1);
        Assert.Equal(hash, SHA256.HashData(File.ReadAllBytes(AsidePath)));
    }

    [Fact]
    public void AFileJustUnderTheLimitIsStillReadWhole()
    {
        // Long keys make a legitimate file of almost the limit's size; it must not be mistaken for junk.
        var store = new FilePreferenceStore(PrefsPath);
        string filler = new('k', 1000);
        for (int i = 0; i < 1000; i++)
        {
            store.SetInt(filler + i.ToString(CultureInfo.InvariantCulture), i);
        }

        store.Flush();
        long length = new FileInfo(PrefsPath).Length;
        Assert.InRange(length, FilePreferenceStore.MaxFileBytes * 0.9, FilePreferenceStore.MaxFileBytes);

        var reopened = new FilePreferenceStore(PrefsPath);
        Assert.Null(reopened.SetAsidePath);
        Assert.Equal(999, reopened.GetInt(filler + "999"));
    }

    /// <summary>The real disk, counting the bytes the store is handed.</summary>
    private sealed class CountingFileSystem : IPreferenceFileSystem
    {
        public long BytesRead { get; private set; }

        public bool FileExists(string path) => File.Exists(path);

        public byte[] ReadAllBytes(string path) => Count(File.ReadAllBytes(path));

        public byte[] ReadAtMost(string path, int limit) => Count(PhysicalPreferenceFileSystem.Instance.ReadAtMost(path, limit));

        public void CreateDirectory(string path) => Directory.CreateDirectory(path);

        public void WriteDurably(string path, byte[] contents) => PhysicalPreferenceFileSystem.Instance.WriteDurably(path, contents);

        public void Move(string from, string to, bool overwrite) => File.Move(from, to, overwrite);

        public void Delete(string path) => File.Delete(path);

        private byte[] Count(byte[] bytes)
        {
            BytesRead += bytes.Length;
            return bytes;
        }
    }
}
