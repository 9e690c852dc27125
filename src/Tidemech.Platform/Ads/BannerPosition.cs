namespace Tidemech.Platform.Ads;

/// <summary>Where the second network draws its banner.</summary>
public enum BannerPosition
{
    TopLeft,
    TopCenter,
    TopRight,
    BottomLeft,
    BottomCenter,
    BottomRight,
    Center,
}
