using System.Numerics;
using Tidemech.Platform.UI;

namespace Tidemech.Desktop.Ui;

/// <summary>
/// Maps the 1280×720 UI reference space onto a window of any size: one uniform scale (the largest
/// that fits) and a letterbox offset that centres the reference space. Points map both ways exactly.
/// </summary>
public readonly record struct UiViewport(float Scale, float OffsetX, float OffsetY, int WindowWidth, int WindowHeight)
{
    public static UiViewport For(int windowWidth, int windowHeight)
    {
        int w = Math.Max(1, windowWidth);
        int h = Math.Max(1, windowHeight);
        float scale = MathF.Min(w / UiSystem.ReferenceWidth, h / UiSystem.ReferenceHeight);
        return new UiViewport(scale, (w - UiSystem.ReferenceWidth * scale) / 2f, (h - UiSystem.ReferenceHeight * scale) / 2f, w, h);
    }

    /// <summary>The same window with the reference space drawn <paramref name="zoom"/> times larger about its centre (a page drawn directly at the UI scale).</summary>
    public UiViewport Zoomed(float zoom)
    {
        float grow = 1f - zoom;
        return this with
        {
            Scale = Scale * zoom,
            OffsetX = OffsetX + UiSystem.ReferenceWidth / 2f * Scale * grow,
            OffsetY = OffsetY + UiSystem.ReferenceHeight / 2f * Scale * grow,
        };
    }

    public Vector2 ToScreen(Vector2 reference) => new(OffsetX + reference.X * Scale, OffsetY + reference.Y * Scale);

    public Vector2 ToReference(Vector2 screen) => new((screen.X - OffsetX) / Scale, (screen.Y - OffsetY) / Scale);

    /// <summary>The box on screen; a box covering the whole reference space covers the whole window (dims and backdrops reach into the letterbox).</summary>
    public (float X, float Y, float W, float H) ToScreen(UiBox box)
    {
        if (box.X <= 0f && box.Y <= 0f && box.X + box.Width >= UiSystem.ReferenceWidth && box.Y + box.Height >= UiSystem.ReferenceHeight)
        {
            return (0f, 0f, WindowWidth, WindowHeight);
        }

        return (OffsetX + box.X * Scale, OffsetY + box.Y * Scale, box.Width * Scale, box.Height * Scale);
    }
}
