using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Tidemech.Platform.Preferences;

/// <summary>
/// Tells what kind of entry a path names without opening it and without following a link, so the
/// game's files can be checked to be regular files before anything reads or writes them (opening
/// a named pipe blocks until someone writes into it; writing through a link changes a file
/// outside the data folder). <see cref="Describe"/> gives the words a warning uses;
/// <see cref="SetAside"/> moves whatever is at a path out of the way under a name never used before.
/// </summary>
public static class FileEntry
{
    private const int TypeMask = 0xF000;
    private const int NamedPipe = 0x1000;
    private const int CharacterDevice = 0x2000;
    private const int DirectoryType = 0x4000;
    private const int BlockDevice = 0x6000;
    private const int Regular = 0x8000;
    private const int Link = 0xA000;
    private const int Socket = 0xC000;

    private static bool _nativeMissing;

    public static FileEntryKind KindOf(string path)
    {
        if (!OperatingSystem.IsWindows() && !_nativeMissing)
        {
            try
            {
                return NativeKindOf(path);
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                // A runtime packed without its native helper: the managed view below still sees
                // links and folders.
                _nativeMissing = true;
            }
        }

        return ManagedKindOf(path);
    }

    /// <summary>What an open file is (Unix only: the runtime's own look at the handle).</summary>
    internal static FileEntryKind KindOf(SafeFileHandle handle)
    {
        if (FStat(handle, out Status status) != 0)
        {
            throw new IOException("an open file could not be looked at", Marshal.GetLastPInvokeError());
        }

        return KindOfMode(status.Mode);
    }

    /// <summary>
    /// Whether the path is a folder itself (not a link to one) that only this user can enter: on
    /// Unix owned by this process's user with no rights for group or others; on Windows a folder
    /// (the user's own temporary folder is private there already).
    /// </summary>
    public static bool IsPrivateFolder(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return KindOf(path) == FileEntryKind.Directory;
        }

        if (LStat(path, out Status status) != 0)
        {
            return false;
        }

        return KindOfMode(status.Mode) == FileEntryKind.Directory && status.Owner == EffectiveUser() && (status.Mode & 0b111_111) == 0;
    }

    /// <summary>This process's user number (Unix).</summary>
    public static uint EffectiveUser() => GetEffectiveUser();

    /// <summary>"a symbolic link", "a folder", "a named pipe, socket or device".</summary>
    public static string Describe(FileEntryKind kind) => kind switch
    {
        FileEntryKind.Missing => "missing",
        FileEntryKind.RegularFile => "a regular file",
        FileEntryKind.Directory => "a folder",
        FileEntryKind.SymbolicLink => "a symbolic link",
        _ => "a named pipe, socket or device",
    };

    /// <summary>
    /// The first free name "STEM.bad-STAMP.EXT" beside <paramref name="path"/> ("NAME.bad-STAMP"
    /// without <paramref name="keepExtension"/>), numbered "-2", "-3"… when taken;
    /// <paramref name="taken"/> tells whether a name is in use (default: anything is there).
    /// </summary>
    public static string SetAsideName(string path, DateTime stamp, bool keepExtension = true, Func<string, bool>? taken = null)
    {
        taken ??= p => KindOf(p) != FileEntryKind.Missing;
        string folder = Path.GetDirectoryName(path) ?? ".";
        string stem = keepExtension ? Path.GetFileNameWithoutExtension(path) : Path.GetFileName(path);
        string extension = keepExtension ? Path.GetExtension(path) : "";
        string when = stamp.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = Path.Combine(folder, $"{stem}.bad-{when}{extension}");
        for (int n = 2; taken(target); n++)
        {
            target = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"{stem}.bad-{when}-{n}{extension}"));
        }

        return target;
    }

    /// <summary>Moves the entry at <paramref name="path"/> (a file, link, pipe or folder, never followed) to <see cref="SetAsideName"/> and returns that name.</summary>
    public static string SetAside(string path, DateTime stamp)
    {
        string target = SetAsideName(path, stamp);
        FileEntryKind kind = KindOf(path);

        // A link to a folder is moved as the link; only the folder calls see it at all.
        if (kind == FileEntryKind.Directory || (kind == FileEntryKind.SymbolicLink && Directory.Exists(path)))
        {
            Directory.Move(path, target);
        }
        else
        {
            File.Move(path, target);
        }

        return target;
    }

    private static FileEntryKind NativeKindOf(string path)
    {
        if (LStat(path, out Status status) != 0)
        {
            return ManagedKindOf(path);
        }

        return KindOfMode(status.Mode);
    }

    private static FileEntryKind KindOfMode(int mode)
    {
        return (mode & TypeMask) switch
        {
            Regular => FileEntryKind.RegularFile,
            DirectoryType => FileEntryKind.Directory,
            Link => FileEntryKind.SymbolicLink,
            NamedPipe or CharacterDevice or BlockDevice or Socket => FileEntryKind.Special,
            _ => FileEntryKind.Special,
        };
    }

    private static FileEntryKind ManagedKindOf(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget != null)
        {
            return FileEntryKind.SymbolicLink;
        }

        if (Directory.Exists(path))
        {
            return FileEntryKind.Directory;
        }

        if (!info.Exists)
        {
            return FileEntryKind.Missing;
        }

        return (info.Attributes & FileAttributes.Device) != 0 ? FileEntryKind.Special : FileEntryKind.RegularFile;
    }

    // The runtime's own portable stat: the same layout and type bits on every Unix it runs on.
    // Only the mode is read; the rest of the record is room for what the runtime fills in.
    [StructLayout(LayoutKind.Sequential, Size = 256)]
    private struct Status
    {
        public int Flags;
        public int Mode;
        public uint Owner;
        public uint Group;
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat", SetLastError = true)]
    private static extern int LStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, out Status status);

    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint GetEffectiveUser();

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_FStat", SetLastError = true)]
    private static extern int FStat(SafeFileHandle fd, out Status status);
}
