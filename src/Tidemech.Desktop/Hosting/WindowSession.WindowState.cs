using Raylib_cs;
using Tidemech.Desktop.Input;
using Tidemech.Desktop.Options;
using Tidemech.Desktop.Settings;
using Tidemech.Desktop.Ui;

namespace Tidemech.Desktop.Hosting;

// The window as the desktop sees it: where it opens, vsync, its size and place kept for the next
// start, the fullscreen key, and the switch between windowed, borderless and a switched display mode.
internal sealed partial class WindowSession
{
    private static void PlaceWindow(DesktopSettings settings)
    {
        var monitors = Enumerable.Range(0, Raylib.GetMonitorCount()).Select(m =>
        {
            System.Numerics.Vector2 at = Raylib.GetMonitorPosition(m);
            return ((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
        }).ToList();
        if (settings.WindowWidth > 0 && WindowPlacement.OnAMonitor(settings.WindowX, settings.WindowY, monitors))
        {
            Raylib.SetWindowPosition(settings.WindowX, settings.WindowY);
        }

        ApplyVsync(settings.Vsync);
    }

    private static void ApplyVsync(bool on)
    {
        if (on)
        {
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
        }
        else
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    /// <summary>Keeps the window's size and place for the next start while it is an ordinary window (fullscreen or minimised, the last windowed ones stay).</summary>
    private void RememberWindow()
    {
        if (Raylib.IsWindowMinimized() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen())
        {
            return;
        }

        System.Numerics.Vector2 at = Raylib.GetWindowPosition();
        WindowPlacement.Remember(_settings, new WindowSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), (int)at.X, (int)at.Y);
    }

    private void HandleWindowKeys()
    {
        if (_input.ActionPressed(KeyAction.Fullscreen) || (_input.AltDown && (_input.KeyPressed(KeyboardKey.Enter) || _input.KeyPressed(KeyboardKey.KpEnter))))
        {
            // Through the panel so the change is applied and saved like any other setting.
            _panel.ToggleFullscreen();
        }
    }

    /// <summary>
    /// Windowed, a borderless window over the screen (fullscreen at the desktop's resolution), or
    /// the display switched to the chosen resolution; leaving a switched mode gives the window back
    /// its windowed size.
    /// </summary>
    private void ApplyWindowMode(DesktopSettings s)
    {
        RememberWindow();
        bool fullscreen = s.WindowMode == WindowMode.Fullscreen;
        bool switched = fullscreen && s.FullscreenWidth > 0 && s.FullscreenHeight > 0;
        if (!switched && Raylib.IsWindowFullscreen())
        {
            Raylib.ToggleFullscreen();
            WindowSize back = WindowPlacement.StartSize(null, s);
            Raylib.SetWindowSize(back.Width, back.Height);
        }

        bool borderless = fullscreen && !switched;
        if (borderless != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            Raylib.ToggleBorderlessWindowed();
        }

        if (switched)
        {
            Raylib.SetWindowSize(s.FullscreenWidth, s.FullscreenHeight);
            if (!Raylib.IsWindowFullscreen())
            {
                Raylib.ToggleFullscreen();
            }
        }
    }

    private static UiViewport CurrentView() => UiViewport.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
}
