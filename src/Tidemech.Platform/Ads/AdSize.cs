namespace Tidemech.Platform.Ads;

/// <summary>A first-network banner size in reference pixels.</summary>
public sealed class AdSize
{
    private AdSize(int width, int height)
    {
        Width = width;
        Height = height;
    }

    /// <summary>The standard banner, 320 × 50.</summary>
    public static AdSize Banner { get; } = new(320, 50);

    /// <summary>The medium rectangle, 300 × 250.</summary>
    public static AdSize MediumRectangle { get; } = new(300, 250);

    public int Width { get; }

    public int Height { get; }

    public override string ToString() => $"{Width}x{Height}";
}
