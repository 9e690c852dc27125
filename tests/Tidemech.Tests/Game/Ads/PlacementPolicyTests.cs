/*
 * Checks how the policy chooses between two ad networks for interstitial and rewarded requests,
 * given which are switched on and which have an ad loaded. Two tables cover the choice itself; the
 * other tests cover the reward key, reloading after a failed show, the reward hook, the callers
 * that lead to the policy, and a second policy appearing on a scene reload. A rig is built with
 * each network either filling quickly or never filling, then settled, so that its load state is
 * fixed before the request under test.
 */
using Tidemech.Game.Ads;
using Tidemech.Game.State;
using Tidemech.Platform.Ads;

namespace Tidemech.Tests.Game.Ads;

[Collection("Statics")]
public sealed class PlacementPolicyTests : IDisposable
{
    /// <summary>
    /// These texts are compared with the log as a whole, so they must match the written lines
    /// exactly. They are constants because attribute arguments have to be.
    /// </summary>
    private const string SecondInterNotReady = "Interstitial ad not ready at the moment! Please try again later!";
    private const string SecondRewardedNotReady = "Rewarded video is not ready at the moment! Please try again later!";
    private const string FirstRewardedNotLoaded = "Rewarded Video ad not loaded";

    public void Dispose() => GameStatics.Reset();

    // network: "first", "second" or "" for nothing shown; line: the one line the request writes, or "".
    [Theory]
    [InlineData(true, false, true, true, "first", "")]
    [InlineData(true, true, true, true, "first", "")]
    [InlineData(true, false, false, true, "second", "")]
    [InlineData(true, true, false, true, "second", "")]
    [InlineData(true, false, false, false, "", SecondInterNotReady)]
    [InlineData(false, true, true, true, "second", "")]
    [InlineData(false, true, true, false, "first", "")]
    [InlineData(false, true, false, false, "", "")]
    [InlineData(false, false, true, true, "", "")]
    public void InterstitialRequestFollowsItsPriorityTable(bool admob, bool pellix, bool firstLoaded, bool secondReady, string network, string line)
    {
        var rig = AdRig.Create(admobInter: admob, pellixInter: pellix,
            first: firstLoaded ? AdRig.Quick : AdRig.NoFill, second: secondReady ? AdRig.Quick : AdRig.NoFill);
        rig.Settle();
        // Confirms the load state the row asks for before requesting, so a wrong result below
        // points at the choice and not at the set-up.
        Assert.Equal(firstLoaded, rig.Ads.interstitial!.IsLoaded());
        Assert.Equal(secondReady, rig.Second!.IsReady());
        int loadsBefore = rig.First!.LoadRequestCount;
        rig.Log.Clear();

        // With admob on, the first network is tried and then the second, whatever pellix says.
        // With only pellix on, the order turns round and a double miss is silent. With both off,
        // nothing shows even though both have an ad.
        rig.Policy.ShowGenericVideoAd();

        AssertServedBy(rig, network, AdKind.Interstitial);
        Assert.Equal(line == "" ? Array.Empty<string>() : new[] { line }, rig.Log.Texts);
        // An interstitial request starts no load on the first network, even when it finds nothing
        // there.
        Assert.Equal(loadsBefore, rig.First.LoadRequestCount);
    }

    /// <summary>
    /// The mirror image of the interstitial table: pellix leads here, and its switch and the second
    /// network's state come first in each row. For example, pellix on with only the first network
    /// loaded gives "first". A double miss logs the line of whichever network was tried last.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, true, "second", "")]
    [InlineData(true, true, true, true, "second", "")]
    [InlineData(true, false, false, true, "first", "")]
    [InlineData(true, true, false, true, "first", "")]
    [InlineData(true, false, false, false, "", FirstRewardedNotLoaded)]
    [InlineData(false, true, true, true, "first", "")]
    [InlineData(false, true, true, false, "second", "")]
    [InlineData(false, true, false, false, "", SecondRewardedNotReady)]
    [InlineData(false, false, true, true, "", "")]
    public void RewardedRequestFollowsItsPriorityTable(bool pellix, bool admob, bool secondReady, bool firstLoaded, string network, string line)
    {
        var rig = AdRig.Create(admobRewarded: admob, pellixRewarded: pellix,
            first: firstLoaded ? AdRig.Quick : AdRig.NoFill, second: secondReady ? AdRig.Quick : AdRig.NoFill);
        rig.Settle();
        Assert.Equal(firstLoaded, rig.Ads.rewardedAd!.IsLoaded());
        Assert.Equal(secondReady, rig.Second!.IsReady("rewardedVideo"));
        rig.Log.Clear();

        rig.Policy.ShowRewardedVideAdGeneric(3);

        // The key is stored in every row, including those where nothing is shown.
        Assert.Equal(3, rig.Host.Preferences.GetInt(PreferenceKeys.RewardKey));
        AssertServedBy(rig, network, AdKind.RewardedVideo);
        Assert.Equal(line == "" ? Array.Empty<string>() : new[] { line }, rig.Log.Texts);
    }

    [Fact]
    public void RewardKeyIsWrittenEvenWhenNoNetworkExists()
    {
        var rig = AdRig.Create(pellixRewarded: true, networks: false);
        rig.Policy.ShowRewardedVideAdGeneric(5);
        Assert.Equal(5, rig.Host.Preferences.GetInt(PreferenceKeys.RewardKey));
        Assert.Empty(rig.Log.Texts);
    }

    [Fact]
    public void FailedFirstNetworkShowStartsALoadWhoseVideoWaitsForTheNextRequest()
    {
        // The second network never fills, so each request falls through to the first.
        var rig = AdRig.Create(pellixRewarded: true, second: AdRig.NoFill);
        rig.Settle();
        // Use up the video loaded at start, so the next request finds nothing loaded.
        rig.Policy.ShowRewardedVideAdGeneric(0);
        rig.Host.StepUntil(() => rig.Presenter.Open.Count == 0, 600);
        Assert.False(rig.Ads.rewardedAd!.IsLoaded());
        int loads = rig.First!.LoadRequestCount;

        rig.Policy.ShowRewardedVideAdGeneric(0);
        Assert.Equal(1, rig.Log.Count(FirstRewardedNotLoaded));
        // The miss itself starts exactly one new load.
        Assert.Equal(loads + 1, rig.First.LoadRequestCount);
        rig.Settle();

        Assert.True(rig.Ads.rewardedAd.IsLoaded());
        // The video that has now loaded is not shown by itself; the only presentation so far is
        // the one from the first request.
        Assert.Single(rig.Presenter.Presented);

        rig.Policy.ShowRewardedVideAdGeneric(0);
        Assert.Equal(2, rig.Presenter.Presented.Count);
        Assert.Equal(MobileAdsClient.NetworkName, rig.Presenter.Presented[1].Network);
    }

    [Fact]
    public void OnlyAdmobRewardedGoesToTheSecondNetworkOnceTheFirstVideoIsUsed()
    {
        var rig = AdRig.Create(admobRewarded: true);
        rig.Settle();
        rig.Policy.ShowRewardedVideAdGeneric(0);
        rig.Host.StepUntil(() => rig.Presenter.Open.Count == 0, 600);
        rig.Settle();

        for (int i = 0; i < 2; i++)
        {
            rig.Policy.ShowRewardedVideAdGeneric(0);
            rig.Host.StepUntil(() => rig.Presenter.Open.Count == 0, 600);
            rig.Settle();
        }

        // Once its video is used, the first network gets no new one, neither after closing nor
        // when a request passes to the second. Otherwise the second or third entry would name the
        // first network again.
        Assert.Equal(new[] { MobileAdsClient.NetworkName, GameAdsClient.NetworkName, GameAdsClient.NetworkName },
            rig.Presenter.Presented.Select(a => a.Network));
    }

    [Fact]
    public void WatchedRewardCallsTheHookAndChangesNothingButTheRewardKey()
    {
        var rig = AdRig.Create(admobRewarded: true);
        rig.Settle();
        rig.Host.Preferences.SetInt(PreferenceKeys.Earning, 1000);
        rig.Policy.ShowRewardedVideAdGeneric(0);
        // Taken after the request, which writes the reward key itself, and copied to a list so
        // later changes cannot alter it. The 1000 set above would expose a reward that paid out.
        var before = rig.Host.Preferences.Snapshot().ToList();

        rig.Host.StepUntil(() => rig.Presenter.Open.Count == 0, 600);
        rig.Host.Step();

        Assert.Equal(1, rig.Policy.RewardHookCalls);
        Assert.Equal(before, rig.Host.Preferences.Snapshot());
    }

    [Fact]
    public void FacadeAndButtonReachThePolicy()
    {
        var rig = AdRig.Create(admobInter: true, admobRewarded: true, extra: scene => scene.CreateObject("button").AddBehaviour<InterAd>());
        rig.Settle();
        // Starts from 9 so that the 0 below proves a write, since a missing key could also read as
        // 0.
        rig.Host.Preferences.SetInt(PreferenceKeys.RewardKey, 9);

        rig.Facade.showRewardedVideoAdBrontal();
        Assert.Equal(0, rig.Host.Preferences.GetInt(PreferenceKeys.RewardKey));
        Assert.Equal(AdKind.RewardedVideo, rig.Presenter.Presented.Single().Kind);
        rig.Host.StepUntil(() => rig.Presenter.Open.Count == 0, 600);
        rig.Settle();

        rig.Facade.showInterstitialAdBrontal();
        Assert.Equal(AdKind.Interstitial, rig.Presenter.Presented[^1].Kind);
        rig.Host.Step();
        rig.Settle();

        rig.Host.Scene.FindObjectOfType<InterAd>()!.ShowAd();
        Assert.Equal(3, rig.Presenter.Presented.Count);
    }

    [Fact]
    public void LaterPolicyRemovesItselfAndDoesNotRestartTheLoads()
    {
        var rig = AdRig.Create(admobInter: true);
        rig.Settle();
        InterstitialAd first = rig.Ads.interstitial!;
        admanager policy = rig.Policy;

        // Reloading the fixture scene brings in another policy and facade next to the ones kept
        // from the first load.
        rig.Host.Scene.Load("Fixture");
        rig.Host.Step(2);

        Assert.Same(policy, admanager.instance);
        Assert.Single(rig.Host.Scene.FindObjectsOfType<admanager>());
        // Still the same ad object, so the later policy did not request a replacement before
        // removing itself.
        Assert.Same(first, rig.Ads.interstitial);
        // The later facade stays beside the first, idle.
        Assert.Equal(2, rig.Host.Scene.FindObjectsOfType<BrontalAdsManager>().Count);
        Assert.True(rig.Facade.Object.KeptAcrossLoads);
    }

    private static void AssertServedBy(AdRig rig, string network, AdKind kind)
    {
        if (network == "")
        {
            Assert.Empty(rig.Presenter.Presented);
            return;
        }

        ShownAd ad = Assert.Single(rig.Presenter.Presented);
        Assert.Equal(network == "first" ? MobileAdsClient.NetworkName : GameAdsClient.NetworkName, ad.Network);
        // The kind is compared for the first network only; rows served by the second are judged by
        // network name.
        if (network == "first")
        {
            Assert.Equal(kind, ad.Kind);
        }
    }
}
