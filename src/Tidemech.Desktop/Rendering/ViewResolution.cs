using Tidemech.Desktop.Options;

namespace Tidemech.Desktop.Rendering;

/// <summary>
/// The internal resolution the 3D view is drawn at: the window's own while it holds at most
/// <see cref="NativeReach"/> times the preset's cap in pixels, otherwise the window's shape scaled
/// down to about the cap's pixel count (a 1920×1080 window under a 1280×720 cap draws the view at
/// 1280×720). The UI is always drawn at the window's resolution.
/// </summary>
public static class ViewResolution
{
    /// <summary>
    /// How far past the cap's pixels the view is still drawn at the window's own: the stretch
    /// copies every window pixel once more and waits for the view to be finished before it can,
    /// so just past the cap it costs more than drawing the few extra pixels. On a software
    /// renderer, alternating the two ways on level 15 at 1920×1080 (2.25 times 1280×720) put the
    /// break-even near 1.5 times the cap for the densest level; lighter views break even later.
    /// </summary>
    public const double NativeReach = 1.5;

    /// <summary>The size to draw the 3D view at; <paramref name="cap"/> null draws at the window's size.</summary>
    public static WindowSize For(int windowWidth, int windowHeight, WindowSize? cap)
    {
        int width = Math.Max(1, windowWidth);
        int height = Math.Max(1, windowHeight);
        long pixels = (long)width * height;
        if (cap is not WindowSize limit || pixels <= (long)limit.Width * limit.Height * NativeReach)
        {
            return new WindowSize(width, height);
        }

        double scale = Math.Sqrt((double)limit.Width * limit.Height / pixels);
        return new WindowSize(Math.Max(1, (int)Math.Round(width * scale)), Math.Max(1, (int)Math.Round(height * scale)));
    }
}
