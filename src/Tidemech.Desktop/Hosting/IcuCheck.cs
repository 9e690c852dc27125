using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Tidemech.Desktop.Hosting;

/// <summary>
/// Whether Linux has the ICU library, which the runtime formats and compares text with (the game
/// shows numbers in the player's culture, so it does not run without culture data). Without ICU
/// the runtime ends the process with a stack at the first culture lookup, and the console's first
/// line is one. So before anything else the game asks the runtime's own ICU loader, and when it
/// finds none says so in one line, written as bytes to standard error (the console, on its first
/// use, would look up its encoding, which needs ICU). Windows and macOS always have ICU or its equivalent.
/// </summary>
internal static partial class IcuCheck
{
    public const string MissingMessage = "Tidemech needs the ICU library (libicu), which this system lacks: install it with the package manager (Debian and Ubuntu: libicu72 or the libicuNN of the release; Fedora and openSUSE: libicu; Arch: icu), then start the game again.";

    /// <summary>True when this is Linux, culture data is wanted, and the runtime's loader finds no ICU.</summary>
    public static bool Missing()
    {
        if (!OperatingSystem.IsLinux() || Invariant())
        {
            return false;
        }

        try
        {
            return LoadIcu() == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A runtime without this loader decides for itself; the game does not guess.
            return false;
        }
    }

    /// <summary>Writes <paramref name="line"/> to standard error (descriptor 2) past the console, whose first use sets up its encoding and terminal.</summary>
    public static void Report(string line)
    {
        using var error = new FileStream(new SafeFileHandle(2, ownsHandle: false), FileAccess.Write, bufferSize: 0);
        error.Write(Encoding.UTF8.GetBytes(line + "\n"));
    }

    // The runtime needs no ICU when told to run without culture data (the switch or its variable).
    private static bool Invariant()
    {
        if (AppContext.TryGetSwitch("System.Globalization.Invariant", out bool on))
        {
            return on;
        }

        string? variable = Environment.GetEnvironmentVariable("DOTNET_SYSTEM_GLOBALIZATION_INVARIANT");
        return variable is "1" or "true" or "TRUE" or "True";
    }

    // The loader the runtime itself uses: it looks for ICU the same way, versions and override variable included.
    [LibraryImport("libSystem.Globalization.Native", EntryPoint = "GlobalizationNative_LoadICU")]
    private static partial int LoadIcu();
}
