namespace Tidemech.Platform.Preferences;

/// <summary>The real disk. A replacing move is a single rename, so a reader sees the old file or the new one.</summary>
public sealed class PhysicalPreferenceFileSystem : IPreferenceFileSystem
{
    public static PhysicalPreferenceFileSystem Instance { get; } = new();

    public bool FileExists(string path) => File.Exists(path);

    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public byte[] ReadAtMost(string path, int limit)
    {
        using FileStream stream = RegularFile.OpenRead(path);
        return ReadPrefix(stream, limit + 1);
    }

    /// <summary>The first <paramref name="count"/> bytes of the file, or all of it when it is shorter.</summary>
    internal static byte[] ReadPrefix(string path, int count)
    {
        using FileStream stream = RegularFile.OpenRead(path);
        return ReadPrefix(stream, count);
    }

    // Reads to the end or to the count, whichever comes first; the length the file claimed is not
    // trusted, since it may change while it is read.
    private static byte[] ReadPrefix(Stream stream, int count)
    {
        var buffer = new byte[(int)Math.Min(count, Math.Max(0, stream.CanSeek ? stream.Length : count))];
        int filled = 0;
        while (true)
        {
            if (filled == buffer.Length)
            {
                if (buffer.Length >= count)
                {
                    return buffer;
                }

                Array.Resize(ref buffer, (int)Math.Min(count, Math.Max(4096L, buffer.Length * 2L)));
            }

            int read = stream.Read(buffer, filled, buffer.Length - filled);
            if (read == 0)
            {
                return filled == buffer.Length ? buffer : buffer[..filled];
            }

            filled += read;
        }
    }

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public void WriteDurably(string path, byte[] contents)
    {
        using FileStream stream = RegularFile.CreateNew(path);
        stream.Write(contents, 0, contents.Length);

        // Without this the rename can reach the disk before the data does, and a power cut
        // would leave an empty file under the real name.
        stream.Flush(flushToDisk: true);
    }

    public void Move(string from, string to, bool overwrite)
    {
        if (!overwrite && FileEntry.KindOf(from) == FileEntryKind.Directory)
        {
            Directory.Move(from, to);
            return;
        }

        File.Move(from, to, overwrite);
    }

    public void Delete(string path) => File.Delete(path);
}
