using Tidemech.Platform.Engine;

namespace Tidemech.Game.Ads;

/// <summary>A button component that asks the placement policy for an interstitial.</summary>
public class InterAd : Behaviour
{
    public void ShowAd() => admanager.instance?.ShowGenericVideoAd();
}
