namespace Tidemech.Desktop.Options;

/// <summary>A window's drawing area in pixels, within the limits the window accepts.</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    /// <summary>The smallest window the UI still lays out in; the window cannot be resized below it either.</summary>
    public const int MinWidth = 640;

    public const int MinHeight = 360;

    /// <summary>Larger than any display; a bigger value is a typing slip.</summary>
    public const int MaxSide = 16384;

    public static WindowSize Default => new(1280, 720);

    /// <summary>Whether a window of this width and height is within the limits.</summary>
    public static bool Accepts(int width, int height) =>
        width >= MinWidth && height >= MinHeight && width <= MaxSide && height <= MaxSide;
}
