namespace Tidemech.Platform.Ads;

/// <summary>Where on the screen a banner is drawn.</summary>
public enum AdScreenAnchor
{
    Top,
    Bottom,
    TopLeft,
    TopRight,
    BottomLeft,
    BottomRight,
    Center,
}
