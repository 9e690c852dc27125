using Tidemech.Desktop.Options;
using Tidemech.Desktop.Settings;

namespace Tidemech.Desktop.Hosting;

/// <summary>
/// Where the window opens: at the size the command line asks for, else the windowed size it had
/// when the game last closed (when that is a size the window accepts), else the default; and at its
/// last place when that place is still on one of the monitors, else where the system puts it.
/// </summary>
internal static class WindowPlacement
{
    public static WindowSize StartSize(WindowSize? asked, DesktopSettings settings)
    {
        if (asked is WindowSize size)
        {
            return size;
        }

        return WindowSize.Accepts(settings.WindowWidth, settings.WindowHeight) ? new WindowSize(settings.WindowWidth, settings.WindowHeight) : WindowSize.Default;
    }

    /// <summary>Whether the window's remembered top-left corner lies on a monitor (x, y, width, height).</summary>
    public static bool OnAMonitor(int x, int y, IEnumerable<(int X, int Y, int Width, int Height)> monitors) =>
        monitors.Any(m => x >= m.X && y >= m.Y && x < m.X + m.Width - 32 && y < m.Y + m.Height - 32);

    /// <summary>Keeps the windowed size and place for the next start.</summary>
    public static void Remember(DesktopSettings settings, WindowSize size, int x, int y)
    {
        settings.WindowWidth = size.Width;
        settings.WindowHeight = size.Height;
        settings.WindowX = x;
        settings.WindowY = y;
    }
}
