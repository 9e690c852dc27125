using Tidemech.Game.Ads;
using Tidemech.Platform.Ads;
using Tidemech.Platform.Engine;

namespace Tidemech.Content.Templates;

/// <summary>
/// The three ad components, one object each, as the first scene holds them. Each keeps itself
/// across loads by its own creation rule. With ads off (no network on the host) nothing is built.
/// </summary>
public static class AdsSetup
{
    public const string AdapterObjectName = "AdmobAds";
    public const string PolicyObjectName = "admanager";
    public const string FacadeObjectName = "BrontalAdsManager";

    public static void Build(Scene scene) => Build(scene, AdIdentifiers.FromEnvironment());

    public static void Build(Scene scene, AdIdentifiers identifiers)
    {
        if (!AdNetworks.AnyInstalled(scene.Host))
        {
            return;
        }

        scene.CreateObject(AdapterObjectName).Add(new AdmobAds
        {
            GameID = identifiers.ApplicationId,
            PellixAdId = identifiers.GameId,
            bannerAdId1 = identifiers.BannerUnit,
            bannerAdId2 = identifiers.BannerUnit,
            bannerAdId3 = identifiers.BannerUnit,
            bannerAdId4 = identifiers.BannerUnit,
            bannerAdId5 = identifiers.BannerUnit,
            InterstitialAdID = identifiers.InterstitialUnit,
            rewarded_Ad_ID = identifiers.RewardedUnit,
        });

        // Interstitials prefer the first network, which loads one ahead and reloads after every
        // close; rewarded videos prefer the second, which refills on its own after every show.
        scene.CreateObject(PolicyObjectName).Add(new admanager
        {
            AdmobPriorityInter = true,
            PellixPriorityRewarded = true,
        });

        scene.CreateObject(FacadeObjectName).AddBehaviour<BrontalAdsManager>();
    }
}
