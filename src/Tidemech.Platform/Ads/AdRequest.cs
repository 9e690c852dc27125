namespace Tidemech.Platform.Ads;

/// <summary>A first-network load request. The game only ever sends empty ones: no keywords, targeting or extras.</summary>
public sealed class AdRequest
{
}
