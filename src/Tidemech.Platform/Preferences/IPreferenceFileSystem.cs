namespace Tidemech.Platform.Preferences;

/// <summary>
/// The file operations the preference file needs, so tests can make the disk fail on purpose.
/// Every method throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> on failure.
/// </summary>
public interface IPreferenceFileSystem
{
    bool FileExists(string path);

    byte[] ReadAllBytes(string path);

    void CreateDirectory(string path);

    /// <summary>Creates or truncates the file, writes the bytes and flushes them through to the disk.</summary>
    void WriteDurably(string path, byte[] contents);

    /// <summary>Renames <paramref name="from"/> to <paramref name="to"/>; with <paramref name="overwrite"/> an existing target is replaced atomically.</summary>
    void Move(string from, string to, bool overwrite);

    void Delete(string path);
}
