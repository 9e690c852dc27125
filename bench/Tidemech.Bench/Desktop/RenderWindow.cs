using Raylib_cs;
using Tidemech.Desktop.Hosting;
using Tidemech.Desktop.Options;
using Tidemech.Desktop.Rendering;
using Tidemech.Desktop.Settings;

namespace Tidemech.Bench.Desktop;

/// <summary>
/// The one harness of the window benchmarks: the window is opened exactly as the game opens its
/// own with default settings, or with a quality preset chosen (same flags, anti-aliasing and
/// quality settled by the renderer the same way), then left uncapped, the
/// benchmark runs in it, and the window is closed whatever happens. Without a display it says how
/// to get one and runs nothing.
/// </summary>
internal static class RenderWindow
{
    public static readonly WindowSize Hd = new(1280, 720);
    public static readonly WindowSize FullHd = new(1920, 1080);

    /// <summary>The quality the game would draw with in the open window by default.</summary>
    public static QualityProfile Quality { get; private set; } = QualityProfiles.Medium;

    /// <summary>Whether the game would hand its frames to the rasteriser in pieces (a software renderer).</summary>
    public static bool HandOff { get; private set; }

    /// <summary>Runs <paramref name="body"/> in a fresh game window of the given size; false when there was none.</summary>
    /// <param name="preset">The quality chosen in the settings; Auto (the default) lets the renderer pick.</param>
    public static bool Run(string name, WindowSize size, Action body, QualityPreset preset = QualityPreset.Auto)
    {
        if (!DisplayCheck.HasDisplay(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux()))
        {
            Console.WriteLine($"{name}: needs a display; run under xvfb-run -a -s \"-screen 0 1920x1080x24\"");
            return false;
        }

        var settings = new DesktopSettings { Quality = preset };
        AntiAliasing wanted = QualityProfiles.WindowAntiAliasing(settings.Quality, settings.AntiAliasing);
        // The X server may be resetting after the last benchmark's window closed: try again a moment later.
        AntiAliasing used = AntiAliasing.Off;
        string renderer = "";
        bool open = false;
        for (int attempt = 0; attempt < 3 && !open; attempt++)
        {
            if (attempt > 0)
            {
                Thread.Sleep(1000);
            }

            open = GameWindow.Open(size, wanted, out used, out renderer);
        }

        if (!open)
        {
            Console.WriteLine($"{name}: no window could be opened");
            return false;
        }

        try
        {
            Raylib.SetTargetFPS(0);
            Quality = QualityProfiles.Resolve(settings.Quality, renderer);
            HandOff = AntiAliasingChoice.IsSoftware(renderer);
            Report.Figure("window", $"{Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, {(renderer.Length == 0 ? "unknown renderer" : renderer)}, anti-aliasing {used}, quality {Quality.Preset} ({(preset == QualityPreset.Auto ? "the default" : "chosen")}: {Quality.Summary})");
            body();
            return true;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
