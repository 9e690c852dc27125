using Tidemech.Desktop.Options;

namespace Tidemech.Desktop.Rendering;

/// <summary>
/// The internal resolution the 3D view is drawn at: the window's own while it holds no more
/// pixels than the preset's cap, otherwise the window's shape scaled down to about the cap's
/// pixel count (a 1920×1080 window under a 1280×720 cap draws the view at 1280×720). The UI is
/// always drawn at the window's resolution.
/// </summary>
public static class ViewResolution
{
    /// <summary>The size to draw the 3D view at; <paramref name="cap"/> null draws at the window's size.</summary>
    public static WindowSize For(int windowWidth, int windowHeight, WindowSize? cap)
    {
        int width = Math.Max(1, windowWidth);
        int height = Math.Max(1, windowHeight);
        long pixels = (long)width * height;
        if (cap is not WindowSize limit || pixels <= (long)limit.Width * limit.Height)
        {
            return new WindowSize(width, height);
        }

        double scale = Math.Sqrt((double)limit.Width * limit.Height / pixels);
        return new WindowSize(Math.Max(1, (int)Math.Round(width * scale)), Math.Max(1, (int)Math.Round(height * scale)));
    }
}
