namespace Tidemech.Desktop.Rendering;

/// <summary>Decides whether a picture shows anything: a frame that is one flat colour means nothing was drawn.</summary>
public static class ImageCheck
{
    /// <summary>True when every pixel (packed RGBA) equals the first; an empty picture counts as flat.</summary>
    public static bool IsFlat(ReadOnlySpan<uint> pixels)
    {
        if (pixels.IsEmpty)
        {
            return true;
        }

        uint first = pixels[0];
        for (int i = 1; i < pixels.Length; i++)
        {
            if (pixels[i] != first)
            {
                return false;
            }
        }

        return true;
    }
}
