using Raylib_cs;
using Tidemech.Desktop.Hosting;
using Tidemech.Desktop.Options;
using Tidemech.Desktop.Rendering;

namespace Tidemech.Bench.Desktop;

/// <summary>
/// The one harness of the window benchmarks: the window is opened exactly as the game opens its
/// own (same flags, anti-aliasing settled by the renderer the same way), then left uncapped, the
/// benchmark runs in it, and the window is closed whatever happens. Without a display it says how
/// to get one and runs nothing.
/// </summary>
internal static class RenderWindow
{
    public static readonly WindowSize Hd = new(1280, 720);
    public static readonly WindowSize FullHd = new(1920, 1080);

    /// <summary>Runs <paramref name="body"/> in a fresh game window of the given size; false when there was none.</summary>
    public static bool Run(string name, WindowSize size, Action body)
    {
        if (!DisplayCheck.HasDisplay(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux()))
        {
            Console.WriteLine($"{name}: needs a display; run under xvfb-run -a -s \"-screen 0 1920x1080x24\"");
            return false;
        }

        if (!GameWindow.Open(size, AntiAliasing.Auto, out AntiAliasing used, out string renderer))
        {
            Console.WriteLine($"{name}: no window could be opened");
            return false;
        }

        try
        {
            Raylib.SetTargetFPS(0);
            Report.Figure("window", $"{Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, {(renderer.Length == 0 ? "unknown renderer" : renderer)}, anti-aliasing {used}");
            body();
            return true;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
