using Tidemech.Platform.Engine;

namespace Tidemech.Game.Ads;

/// <summary>The ad facade that gameplay and menus call; a request for which no facade exists is skipped by the caller.</summary>
public class BrontalAdsManager : Behaviour
{
    public static BrontalAdsManager? instance;

    public void showInterstitialAdBrontal()
    {
    }

    public void showRewardedVideoAdBrontal()
    {
    }
}
