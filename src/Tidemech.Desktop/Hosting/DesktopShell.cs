/*
 * Opens links outside the game and holds the wish to quit: OpenUrl passes an address through
 * IsAllowed before starting a process, reports a refusal or failed start through the warn
 * callback, and Quit only raises a flag to be polled.
 */
using System.Diagnostics;
using Tidemech.Platform.Device;

namespace Tidemech.Desktop.Hosting;

/// <summary>
/// The desktop's shell: hands https and mailto addresses to the system's opener as one argument
/// (never through a shell string) and refuses every other scheme.
/// </summary>
public sealed class DesktopShell : IShell
{
    private readonly Action<string> _warn;

    public DesktopShell(Action<string> warn) => _warn = warn;

    public bool QuitRequested { get; private set; }

    public static bool IsAllowed(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeMailto);

    public bool OpenUrl(string url)
    {
        if (!IsAllowed(url))
        {
            _warn($"Not opening '{url}': only https and mailto addresses are opened.");
            return false;
        }

        try
        {
            // Windows resolves the address itself to its registered handler, which needs
            // UseShellExecute; elsewhere an opener program receives it as an argument.
            var start = OperatingSystem.IsWindows()
                ? new ProcessStartInfo { FileName = url, UseShellExecute = true }
                : new ProcessStartInfo { FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open", UseShellExecute = false };
            if (!OperatingSystem.IsWindows())
            {
                start.ArgumentList.Add(url);
            }

            using Process? p = Process.Start(start);
            // True means a process was started; its exit code is not awaited.
            return p != null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _warn($"Could not open '{url}': {ex.Message}");
            return false;
        }
    }

    public void Quit() => QuitRequested = true;
}
