using System.Globalization;
using Tidemech.Desktop.Options;

namespace Tidemech.Desktop.Settings;

/// <summary>
/// The choices of the options panel's window row: windowed, fullscreen at the desktop's own
/// resolution (a borderless window over the whole screen), or fullscreen at one of a few common
/// resolutions (the display switches mode). A resolution of 0 × 0 means the desktop's.
/// </summary>
public static class FullscreenResolutions
{
    public static readonly WindowSize[] Sizes = { new(1280, 720), new(1600, 900), new(1920, 1080), new(2560, 1440) };

    /// <summary>Choice 0 is windowed, 1 fullscreen at the desktop's resolution, 2 and on the sizes in order.</summary>
    public static int ChoiceCount => Sizes.Length + 2;

    public static int ChoiceOf(DesktopSettings s)
    {
        if (s.WindowMode == WindowMode.Windowed)
        {
            return 0;
        }

        int i = Array.IndexOf(Sizes, new WindowSize(s.FullscreenWidth, s.FullscreenHeight));
        return i < 0 ? 1 : i + 2;
    }

    public static void Choose(DesktopSettings s, int choice)
    {
        choice = ((choice % ChoiceCount) + ChoiceCount) % ChoiceCount;
        s.WindowMode = choice == 0 ? WindowMode.Windowed : WindowMode.Fullscreen;
        WindowSize size = choice >= 2 ? Sizes[choice - 2] : default;
        s.FullscreenWidth = size.Width;
        s.FullscreenHeight = size.Height;
    }

    /// <summary>The choice as the options row reads: "Window", "Fullscreen, desktop size", "Fullscreen 1920×1080".</summary>
    public static string Text(DesktopSettings s) => ChoiceOf(s) switch
    {
        0 => "Window",
        1 => "Fullscreen, desktop size",
        int c => string.Create(CultureInfo.InvariantCulture, $"Fullscreen {Sizes[c - 2].Width}×{Sizes[c - 2].Height}"),
    };
}
