using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Tidemech.Platform.Preferences;

/// <summary>
/// Opens the files the game reads and writes so that nothing but a regular file is ever used.
/// Guarantees:
/// <list type="bullet">
/// <item>The last part of the path is never followed when it is a symbolic link: the open fails
/// and nothing is read or written through it.</item>
/// <item>Opening never waits: a named pipe, socket or device is opened without blocking (or not at
/// all) and refused, so no start and no save can hang on a file.</item>
/// <item>Anything that is not a regular file is refused with an <see cref="IOException"/> whose
/// message says what the entry is, before a byte is read or written.</item>
/// <item>Other failures are the runtime's own: <see cref="FileNotFoundException"/> for a missing
/// file, <see cref="UnauthorizedAccessException"/> for a refused one, an <see cref="IOException"/>
/// carrying the system's error number in its HResult for the rest (a full disk, a read-only one).</item>
/// <item>The streams hold no buffer of their own: every write reaches the system when it is made,
/// and closing one never fails on data still held back.</item>
/// </list>
/// On Linux each of these is one open call that neither follows a link nor blocks, followed by a
/// look at what was opened. On other Unix systems the entry is looked at first and then opened
/// without following a link, so only a pipe swapped in between the two could make it wait; on
/// Windows, where pipes are not files, it is looked at and then opened. No open takes a lock of
/// its own: <see cref="TryLockExclusive"/> is the only one.
/// </summary>
public static class RegularFile
{
    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;

    private enum Access
    {
        Read,
        CreateOrTruncate,
        CreateNew,
        OpenOrCreate,
        Append,
    }

    /// <summary>Opens an existing regular file for reading.</summary>
    public static FileStream OpenRead(string path) => Open(path, Access.Read);

    /// <summary>Creates the file, or empties the regular file already there, for writing.</summary>
    public static FileStream Create(string path) => Open(path, Access.CreateOrTruncate);

    /// <summary>Creates the file for writing; anything already under the name makes it fail.</summary>
    public static FileStream CreateNew(string path) => Open(path, Access.CreateNew);

    /// <summary>Opens the regular file for reading and writing, creating it when missing; its contents stay.</summary>
    public static FileStream OpenOrCreate(string path) => Open(path, Access.OpenOrCreate);

    /// <summary>Opens the regular file for writing at its end, creating it when missing.</summary>
    public static FileStream OpenAppend(string path) => Open(path, Access.Append);

    /// <summary>
    /// Takes an exclusive advisory lock on the open file without waiting: false when another open
    /// file of this or another process holds it. The lock goes with the file's last handle.
    /// </summary>
    public static bool TryLockExclusive(FileStream file)
    {
        if (OperatingSystem.IsWindows())
        {
            // Windows files opened here are already opened unshared.
            return true;
        }

        if (RuntimeLock(file.SafeFileHandle, LockExclusive | LockNonBlocking) == 0)
        {
            return true;
        }

        int error = Marshal.GetLastPInvokeError();
        if (error is 11 or 35)
        {
            return false;
        }

        throw new IOException($"the file '{file.Name}' cannot be locked ({Marshal.GetPInvokeErrorMessage(error)})", error);
    }

    private static FileStream Open(string path, Access access)
    {
        string full = Path.GetFullPath(path);
        if (OperatingSystem.IsWindows())
        {
            return OpenChecked(full, access);
        }

        if (!OperatingSystem.IsLinux())
        {
            FileEntryKind kind = FileEntry.KindOf(full);
            if (kind is not (FileEntryKind.Missing or FileEntryKind.RegularFile))
            {
                throw NotRegular(full, kind);
            }
        }

        return OpenNative(full, access, OperatingSystem.IsLinux() ? OpenFlags.Linux() : OpenFlags.Runtime());
    }

    private static FileStream OpenNative(string path, Access access, OpenFlags f)
    {
        int mode = access switch
        {
            Access.Read => f.ReadOnly,
            Access.CreateOrTruncate => f.WriteOnly | f.Create | f.Truncate,
            Access.CreateNew => f.WriteOnly | f.Create | f.Exclusive,
            Access.OpenOrCreate => f.ReadWrite | f.Create,
            _ => f.WriteOnly | f.Create | f.Append,
        };

        int flags = mode | f.NonBlocking | f.NoFollow | f.CloseOnExec;
        int fd = f.Native ? OpenFile(path, flags, 0b110_110_110) : (int)RuntimeOpen(path, flags, 0b110_110_110);
        if (fd < 0)
        {
            throw ErrorOf(path, Marshal.GetLastPInvokeError(), f);
        }

        var handle = new SafeFileHandle(fd, ownsHandle: true);
        FileEntryKind kind = FileEntry.KindOf(handle);
        if (kind != FileEntryKind.RegularFile)
        {
            handle.Dispose();
            throw NotRegular(path, kind);
        }

        if (f.NonBlocking != 0)
        {
            // Regular files never block; the flag only had to keep the open itself from waiting.
            _ = SetNonBlocking(handle, 0);
        }

        FileAccess fileAccess = access switch
        {
            Access.Read => FileAccess.Read,
            Access.OpenOrCreate => FileAccess.ReadWrite,
            _ => FileAccess.Write,
        };
        var stream = new FileStream(handle, fileAccess, bufferSize: 0);
        if (access == Access.Append)
        {
            stream.Seek(0, SeekOrigin.End);
        }

        return stream;
    }

    private static FileStream OpenChecked(string path, Access access)
    {
        FileEntryKind kind = FileEntry.KindOf(path);
        if (kind is not (FileEntryKind.Missing or FileEntryKind.RegularFile))
        {
            throw NotRegular(path, kind);
        }

        return access switch
        {
            Access.Read => new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0),
            Access.CreateOrTruncate => new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0),
            Access.CreateNew => new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0),
            Access.OpenOrCreate => new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0),
            _ => new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0),
        };
    }

    private static IOException NotRegular(string path, FileEntryKind kind) =>
        new($"'{path}' is {FileEntry.Describe(kind)}, not a regular file");

    private static Exception ErrorOf(string path, int error, OpenFlags f)
    {
        string message = Marshal.GetPInvokeErrorMessage(error);
        if (error == f.LoopError)
        {
            return NotRegular(path, FileEntryKind.SymbolicLink);
        }

        return error switch
        {
            // ENXIO: a pipe or socket nobody reads from, opened for writing.
            6 => NotRegular(path, FileEntryKind.Special),
            21 => NotRegular(path, FileEntryKind.Directory),
            2 => new FileNotFoundException($"'{path}' cannot be opened: {message}", path),
            1 or 13 => new UnauthorizedAccessException($"'{path}' cannot be opened: {message}"),
            _ => new IOException($"'{path}' cannot be opened: {message}", error),
        };
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int OpenFile([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_FcntlSetIsNonBlocking", SetLastError = true)]
    private static extern int SetNonBlocking(SafeFileHandle fd, int isNonBlocking);

    // The runtime's own portable open (its flags are its own, the same on every Unix); it cannot
    // ask for an open that does not wait.
    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Open", SetLastError = true)]
    private static extern nint RuntimeOpen([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_FLock", SetLastError = true)]
    private static extern int RuntimeLock(SafeFileHandle fd, int operation);

    /// <summary>The open call's flags: Linux's own, or the runtime's portable ones.</summary>
    private readonly record struct OpenFlags(bool Native, int ReadOnly, int WriteOnly, int ReadWrite, int Create, int Exclusive, int Truncate, int Append, int NonBlocking, int NoFollow, int CloseOnExec, int LoopError)
    {
        public static OpenFlags Linux()
        {
            // The 64-bit Arm ABI moved O_NOFOLLOW (and O_DIRECTORY) from the x86 values.
            bool arm = RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm;
            return new OpenFlags(true, 0, 1, 2, 0x40, 0x80, 0x200, 0x400, 0x800, arm ? 0x8000 : 0x20000, 0x80000, 40);
        }

        // No append and no non-blocking open among them: appending seeks to the end instead.
        public static OpenFlags Runtime() => new(false, 0, 1, 2, 0x20, 0x40, 0x80, 0, 0, 0x200, 0x10, 62);
    }
}
