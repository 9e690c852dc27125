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

    /// <summary>
    /// Reads a file the game keeps (preferences, records) whole: null with <paramref name="unusable"/>
    /// null when nothing is there; null with the reason, in a few words, when the entry is not a
    /// regular file, cannot be read or is longer than <paramref name="limit"/> bytes (of which no
    /// more is read); the contents otherwise. <paramref name="what"/> names the file in the reason.
    /// </summary>
    byte[]? ReadKept(string path, int limit, string what, out string? unusable)
    {
        unusable = null;
        try
        {
            FileEntryKind kind = KindOf(path);
            if (kind == FileEntryKind.Missing)
            {
                return null;
            }

            if (kind != FileEntryKind.RegularFile)
            {
                unusable = $"it is {FileEntry.Describe(kind)}, not a regular file";
                return null;
            }

            byte[] contents = ReadAtMost(path, limit);
            if (contents.Length > limit)
            {
                unusable = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"it is longer than the {limit / 1024} KiB any {what} fits in");
                return null;
            }

            return contents;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            unusable = "it cannot be read: " + ex.Message;
            return null;
        }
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
