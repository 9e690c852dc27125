namespace Tidemech.Desktop.Hosting;

/// <summary>Whether a window can be opened at all, checked before raylib tries (and aborts) without one.</summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage = "No display found (DISPLAY is not set); run with --headless to play without a window.";

    /// <summary>On Linux a display needs DISPLAY (X11) or WAYLAND_DISPLAY; elsewhere the desktop always has one.</summary>
    public static bool HasDisplay(Func<string, string?> environment, bool isLinux) =>
        !isLinux || !string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
}
