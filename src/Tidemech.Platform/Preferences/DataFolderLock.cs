namespace Tidemech.Platform.Preferences;

/// <summary>
/// One game per data folder. Guarantees:
/// <list type="bullet">
/// <item>While an instance is alive, its process holds an exclusive operating-system lock on
/// <see cref="FileName"/> in the folder; a second <see cref="TryAcquire"/> on that folder, from
/// this process or any other, gets null and a reason to show.</item>
/// <item>The lock goes with the process: a crash or a kill frees the folder at once, and the lock
/// file is never deleted (deleting it would let two processes hold locks on two different
/// files).</item>
/// <item>Only a regular lock file is opened; a link, folder or pipe in its place is refused with
/// a reason, never followed.</item>
/// </list>
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "tidemech.lock";

    private FileStream? _stream;

    private DataFolderLock(string folder, FileStream stream)
    {
        Folder = folder;
        _stream = stream;
    }

    public string Folder { get; }

    /// <summary>
    /// Takes the folder's lock, creating the folder and the lock file when missing; null with a
    /// reason when it cannot. <paramref name="busy"/> tells another copy holds it apart from a
    /// folder that cannot be locked at all (unwritable: nothing can be saved there either).
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out string reason, out bool busy)
    {
        busy = false;
        string path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            FileEntryKind kind = FileEntry.KindOf(path);
            if (kind is not (FileEntryKind.Missing or FileEntryKind.RegularFile))
            {
                reason = $"'{path}' is {FileEntry.Describe(kind)}, not the game's lock file; remove it to play with this data folder.";
                return null;
            }

            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            reason = "";
            return new DataFolderLock(folder, stream);
        }
        catch (IOException ex) when (IsHeldElsewhere(ex))
        {
            busy = true;
            reason = $"another copy of the game is already using the data folder '{folder}'; only one at a time can keep its progress there.";
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            reason = $"the data folder '{folder}' cannot be locked ({ex.Message}).";
            return null;
        }
    }

    // The lock's own refusal: EWOULDBLOCK on Linux (11) and macOS (35), a sharing violation on Windows.
    private static bool IsHeldElsewhere(IOException ex) => ex.HResult is 11 or 35 or unchecked((int)0x80070020);

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
