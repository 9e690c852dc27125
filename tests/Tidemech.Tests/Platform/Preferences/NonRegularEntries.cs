using System.Runtime.InteropServices;

namespace Tidemech.Tests.Platform.Preferences;

/// <summary>Makes the entries a data folder should never hold in place of a file: pipes, links, folders.</summary>
internal static class NonRegularEntries
{
    public static void MakeNamedPipe(string path)
    {
        if (MakeFifo(path, 0x1A4) != 0)
        {
            throw new IOException($"mkfifo {path} failed: {Marshal.GetLastPInvokeError()}");
        }
    }

    /// <summary>Puts the given kind of entry at the path; a link points at <paramref name="outside"/>.</summary>
    public static void Make(string kind, string path, string outside)
    {
        switch (kind)
        {
            case "named pipe":
                MakeNamedPipe(path);
                break;
            case "symbolic link":
                File.CreateSymbolicLink(path, outside);
                break;
            case "dangling link":
                File.CreateSymbolicLink(path, outside + ".nowhere");
                break;
            case "folder":
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside.txt"), "kept");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
