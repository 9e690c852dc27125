using Tidemech.Platform.Preferences;

namespace Tidemech.CrashWriter;

/// <summary>
/// The real disk, but file contents go out in small pieces, each its own system call, so that a
/// kill is far more likely to land in the middle of writing a file than after it. Renames and
/// the final flush to the disk are the real ones.
/// </summary>
internal sealed class SlowDisk : IPreferenceFileSystem
{
    private const int Piece = 64;

    public bool FileExists(string path) => File.Exists(path);

    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public void WriteDurably(string path, byte[] contents)
    {
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1);
        for (int at = 0; at < contents.Length; at += Piece)
        {
            stream.Write(contents, at, Math.Min(Piece, contents.Length - at));
            stream.Flush();
        }

        stream.Flush(flushToDisk: true);
    }

    public void Move(string from, string to, bool overwrite) => PhysicalPreferenceFileSystem.Instance.Move(from, to, overwrite);

    public void Delete(string path) => File.Delete(path);
}
