using System.Runtime.InteropServices;
using Tidemech.Platform.Diagnostics;

namespace Tidemech.Platform.Shell;

/// <summary>
/// The desktop's shell. An address allowed by <see cref="UrlPolicy"/> is handed to the system's
/// opener as exactly one argument of an argument vector (xdg-open on Linux, open on macOS,
/// rundll32 url.dll,FileProtocolHandler on Windows); anything else is refused with a warning.
/// An address that is refused, whose opener cannot be started or whose opener ends with a failure
/// code is kept for <see cref="TakeFailedOpen"/>. Quitting only records the request: the host
/// flushes preferences and the front end ends its loop.
/// </summary>
public sealed class SystemShell : IShell
{
    private readonly Log _log;
    private readonly IProcessStarter _starter;
    private readonly OSPlatform _platform;
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _failed = new();

    public SystemShell(Log log, IProcessStarter? starter = null, OSPlatform? platform = null)
    {
        _log = log;
        _starter = starter ?? new SystemProcessStarter();
        _platform = platform ?? CurrentPlatform();
    }

    public bool QuitRequested { get; private set; }

    /// <summary>The program and arguments that open <paramref name="url"/> on the given platform.</summary>
    public static (string Program, string[] Arguments) OpenerFor(OSPlatform platform, string url)
    {
        if (platform == OSPlatform.Windows)
        {
            return ("rundll32", new[] { "url.dll,FileProtocolHandler", url });
        }

        return platform == OSPlatform.OSX ? ("open", new[] { url }) : ("xdg-open", new[] { url });
    }

    public bool OpenUrl(string url)
    {
        if (!UrlPolicy.IsAllowed(url, out string reason))
        {
            _log.Warning($"Not opening '{UrlPolicy.ForLog(url)}': {reason}.");
            _failed.Enqueue(url);
            return false;
        }

        (string program, string[] arguments) = OpenerFor(_platform, url);
        if (!_starter.Start(program, arguments, code =>
        {
            if (code != 0)
            {
                _failed.Enqueue(url);
            }
        }))
        {
            _log.Warning($"Could not open '{UrlPolicy.ForLog(url)}': {program} could not be started.");
            _failed.Enqueue(url);
            return false;
        }

        return true;
    }

    public string? TakeFailedOpen() => _failed.TryDequeue(out string? url) ? url : null;

    public void Quit() => QuitRequested = true;

    private static OSPlatform CurrentPlatform()
    {
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows))
        {
            return OSPlatform.Windows;
        }

        return RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? OSPlatform.OSX : OSPlatform.Linux;
    }
}
