namespace Tidemech.Platform.Ads;

/// <summary>Whether the run has ads: on (the stand-ins serve), off (no networks at all) or fail (every load fails).</summary>
public enum AdsMode
{
    On,
    Off,
    Fail,
}
