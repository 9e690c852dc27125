namespace Tidemech.Platform.Ads;

/// <summary>A banner a stand-in network has on screen: who serves it, its size in reference pixels and its anchor.</summary>
public sealed record ShownBanner(string Network, string AdUnit, int Width, int Height, AdScreenAnchor Anchor);
