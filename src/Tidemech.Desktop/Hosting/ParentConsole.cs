using System.Runtime.InteropServices;

namespace Tidemech.Desktop.Hosting;

/// <summary>
/// The Windows build is a windowed program, which Windows starts without a console (so none opens
/// behind the game). Started from a command prompt it joins that prompt's console, so
/// <c>--help</c>, <c>--version</c>, warnings and errors show there; output already sent to a file
/// or pipe stays where it goes. Must run before anything writes to the console.
/// </summary>
internal static partial class ParentConsole
{
    private const uint ParentProcess = unchecked((uint)-1);
    private const int StandardOutput = -11;
    private const int StandardError = -12;

    public static void Attach()
    {
        if (!OperatingSystem.IsWindows() || (Given(StandardOutput) && Given(StandardError)))
        {
            return;
        }

        // Fails quietly when started from Explorer: there is no console to join, and none is wanted.
        AttachConsole(ParentProcess);
    }

    private static bool Given(int which)
    {
        nint handle = GetStdHandle(which);
        return handle != 0 && handle != -1;
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(uint processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);
}
