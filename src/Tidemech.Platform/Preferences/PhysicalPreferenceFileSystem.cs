namespace Tidemech.Platform.Preferences;

/// <summary>The real disk. A replacing move is a single rename, so a reader sees the old file or the new one.</summary>
public sealed class PhysicalPreferenceFileSystem : IPreferenceFileSystem
{
    public static PhysicalPreferenceFileSystem Instance { get; } = new();

    public bool FileExists(string path) => File.Exists(path);

    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public void WriteDurably(string path, byte[] contents)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(contents, 0, contents.Length);

        // Without this the rename can reach the disk before the data does, and a power cut
        // would leave an empty file under the real name.
        stream.Flush(flushToDisk: true);
    }

    public void Move(string from, string to, bool overwrite) => File.Move(from, to, overwrite);

    public void Delete(string path) => File.Delete(path);
}
