using Raylib_cs;
using Tidemech.Desktop.Branding;
using Tidemech.Desktop.Options;
using Tidemech.Desktop.Rendering;

namespace Tidemech.Desktop.Hosting;

/// <summary>
/// Opens the game's window the one way the game and its benchmarks both use: resizable, with the
/// game's title and icon, Escape not closing it, a minimum size, 60 frames a second, and
/// anti-aliasing settled by the renderer it gets. The window first opens hidden without
/// multisampling so the renderer can be asked; when multisampling is wanted it is opened again
/// with it before anything was shown. On macOS and Windows the window is high-DPI: its
/// framebuffer has the display's pixels (Retina, 150 % or 200 %) while its size, the mouse and 2D
/// drawing stay in points, which raylib scales up, so the UI is laid out in points and the 3D
/// view fills every pixel. X11 gives the window library no such scale to follow.
/// </summary>
internal static class GameWindow
{
    private static readonly ConfigFlags Window = OperatingSystem.IsMacOS() || OperatingSystem.IsWindows()
        ? ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow
        : ConfigFlags.ResizableWindow;

    /// <summary>False when no window could be opened.</summary>
    /// <param name="used">The anti-aliasing the window has.</param>
    /// <param name="renderer">The renderer's name, "" when it could not be read.</param>
    public static bool Open(WindowSize size, AntiAliasing wanted, out AntiAliasing used, out string renderer)
    {
        used = AntiAliasing.Off;
        renderer = "";
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(Window | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(size.Width, size.Height, GameVersion.Name);
        if (!Raylib.IsWindowReady())
        {
            return false;
        }

        renderer = GraphicsDriver.RendererName();
        used = AntiAliasingChoice.Resolve(wanted, renderer);
        if (used == AntiAliasing.Msaa4x)
        {
            Raylib.CloseWindow();
            Raylib.SetConfigFlags(Window | ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(size.Width, size.Height, GameVersion.Name);
            if (!Raylib.IsWindowReady())
            {
                return false;
            }
        }
        else
        {
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        }

        IconFiles.ApplyToWindow();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(WindowSize.MinWidth, WindowSize.MinHeight);
        Raylib.SetTargetFPS(60);
        return true;
    }
}
