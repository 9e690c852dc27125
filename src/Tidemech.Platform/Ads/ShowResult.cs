namespace Tidemech.Platform.Ads;

/// <summary>How a second-network ad ended.</summary>
public enum ShowResult
{
    Failed,
    Skipped,
    Finished,
}
