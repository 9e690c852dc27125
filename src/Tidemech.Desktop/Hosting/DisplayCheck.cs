namespace Tidemech.Desktop.Hosting;

/// <summary>
/// Whether a window can be opened at all, checked before raylib tries without one (it aborts
/// with no display, and crashes with only a Wayland one). On Linux the window library speaks
/// X11 only, so it needs DISPLAY; a Wayland desktop gives it one through XWayland. Elsewhere the
/// desktop always has a display.
/// </summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage = "No display found (DISPLAY is not set); run with --headless to play without a window.";

    public const string WaylandOnlyMessage = "No X11 display found (DISPLAY is not set, only WAYLAND_DISPLAY): the game's window needs X11, which a Wayland desktop provides through XWayland; start XWayland or enable it in the desktop's settings, or run with --headless.";

    /// <summary>Null when a window can be opened, else the one line saying why not.</summary>
    public static string? Problem(Func<string, string?> environment, bool isLinux)
    {
        if (!isLinux || !string.IsNullOrEmpty(environment("DISPLAY")))
        {
            return null;
        }

        return string.IsNullOrEmpty(environment("WAYLAND_DISPLAY")) ? NoDisplayMessage : WaylandOnlyMessage;
    }

    public static bool HasDisplay(Func<string, string?> environment, bool isLinux) => Problem(environment, isLinux) == null;
}
