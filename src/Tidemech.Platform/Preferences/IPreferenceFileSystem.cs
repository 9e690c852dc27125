namespace Tidemech.Platform.Preferences;

/// <summary>
/// The file operations the preference file needs, so tests can make the disk fail on purpose.
/// Every method throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> on failure.
/// </summary>
public interface IPreferenceFileSystem
{
    bool FileExists(string path);

    /// <summary>What the path names, without following a link (see <see cref="FileEntry"/>).</summary>
    FileEntryKind KindOf(string path) => FileEntry.KindOf(path);

    byte[] ReadAllBytes(string path);

    /// <summary>
    /// Reads the whole file when it holds at most <paramref name="limit"/> bytes; a longer file gives
    /// only its first <paramref name="limit"/> + 1 bytes, so a caller can tell it is too long without
    /// holding all of it in memory.
    /// </summary>
    byte[] ReadAtMost(string path, int limit)
    {
        if (new FileInfo(path).Length <= limit)
        {
            return ReadAllBytes(path);
        }

        return PhysicalPreferenceFileSystem.ReadPrefix(path, limit + 1);
    }

    void CreateDirectory(string path);

    /// <summary>Creates the file, which must not exist yet (so no link is followed), writes the bytes and flushes them through to the disk.</summary>
    void WriteDurably(string path, byte[] contents);

    /// <summary>
    /// Renames <paramref name="from"/> (a file, or the link, folder or pipe itself) to
    /// <paramref name="to"/>; with <paramref name="overwrite"/> an existing target is replaced atomically.
    /// </summary>
    void Move(string from, string to, bool overwrite);

    void Delete(string path);

    /// <summary>The names of the entries in <paramref name="folder"/> that are not folders (none when it is missing).</summary>
    IReadOnlyList<string> FileNamesIn(string folder) =>
        Directory.Exists(folder) ? Directory.GetFiles(folder).Select(p => Path.GetFileName(p)).ToList() : Array.Empty<string>();
}
