/*
 * Boots a host whose first scene runs AdsSetup.Build and checks which ad components exist
 * afterwards, with ads on and with ads off. Boot does the shared setup, and Dispose clears the
 * game's statics after each test, because the managers are reached through static instance
 * members.
 */
using Tidemech.Content.Scenes;
using Tidemech.Game.Ads;
using Tidemech.Game.State;
using Tidemech.Platform.Ads;
using Tidemech.Platform.Engine;
using Tidemech.Tests.Game.Ads;
using Tidemech.Content.Templates;

namespace Tidemech.Tests.Content.Templates;

[Collection("Statics")]
public sealed class AdsSetupTests : IDisposable
{
    public void Dispose() => GameStatics.Reset();

    private static Host Boot(AdsMode mode, AdIdentifiers ids)
    {
        // Clears statics before booting too, so an instance left by an earlier test can't satisfy
        // or spoil the asserts.
        GameStatics.Reset();
        var (host, _) = TestHosts.Create(new SceneList().Add("First", s => AdsSetup.Build(s, ids)).Add("Next", _ => { }));
        // The ad services go in before Boot, so they are in place when the first scene is built.
        AdNetworkServices.Install(host, mode, new HeadlessAdPresenter(), AdRig.Quick);
        host.Boot();
        host.Step();
        return host;
    }

    [Fact]
    public void BuildsTheThreeComponentsWithTheirEditorValuesAndKeepsThem()
    {
        var ids = AdIdentifiers.Default with { ApplicationId = "app-x", InterstitialUnit = "inter-x" };
        Host host = Boot(AdsMode.On, ids);
        // The second scene builds nothing, so whatever is found after this load has outlived the
        // scene change. The second of stepping also gives the interstitial time to load.
        host.Scene.Load("Next");
        host.StepSeconds(1.0);

        admanager policy = Assert.Single(host.Scene.FindObjectsOfType<admanager>());
        Assert.Equal((true, false, false, true),
            (policy.AdmobPriorityInter, policy.PellixPriorityInter, policy.AdmobPriorityRewarded, policy.PellixPriorityRewarded));
        Assert.Same(policy, admanager.instance);
        Assert.NotNull(BrontalAdsManager.instance);
        AdmobAds ads = Assert.Single(host.Scene.FindObjectsOfType<AdmobAds>());
        Assert.Equal("app-x", host.GetService<MobileAdsClient>()!.ApplicationId);
        Assert.Equal("inter-x", ads.interstitial!.AdUnit);
        Assert.True(ads.interstitial.IsLoaded());
    }

    [Fact]
    public void WithAdsOffNothingIsBuilt()
    {
        Host host = Boot(AdsMode.Off, AdIdentifiers.Default);
        Assert.Null(host.Scene.FindObjectOfType<AdmobAds>());
        Assert.Null(admanager.instance);
        Assert.Null(BrontalAdsManager.instance);
    }
}
