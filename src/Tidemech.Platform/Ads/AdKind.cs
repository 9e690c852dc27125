namespace Tidemech.Platform.Ads;

/// <summary>What a full-screen ad is.</summary>
public enum AdKind
{
    Interstitial,
    RewardedVideo,
}
