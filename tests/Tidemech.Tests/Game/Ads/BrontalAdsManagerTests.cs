/*
 * Checks the BrontalAdsManager facade: what its callback handlers log, the two availability flags
 * they set, which facade stays shared across scene loads, and what requests do when no policy
 * exists. The handlers and flags are not public, so the Invoke and Flag helpers reach them by name
 * through reflection. Tests that compare log text clear the log after building the rig, so only
 * the handler's own lines remain.
 */
using System.Reflection;
using Tidemech.Game.Ads;
using Tidemech.Game.State;

namespace Tidemech.Tests.Game.Ads;

/// <summary>
/// Shares its collection with the other classes that use the static game state, because xUnit does
/// not run classes of one collection in parallel.
/// </summary>
[Collection("Statics")]
public sealed class BrontalAdsManagerTests : IDisposable
{
    public void Dispose() => GameStatics.Reset();

    [Theory]
    [InlineData("BannerAdLoadedEvent", "BrontalAdsManager --> Callback: BannerAdLoadedEvent()")]
    [InlineData("BannerAdClickedEvent", "BrontalAdsManager --> Callback: BannerAdClickedEvent()")]
    [InlineData("BannerAdScreenPresentedEvent", "BrontalAdsManager --> Callback: BannerAdScreenPresentedEvent()")]
    [InlineData("BannerAdScreenDismissedEvent", "BrontalAdsManager --> Callback: BannerAdScreenDismissedEvent()")]
    [InlineData("BannerAdLeftApplicationEvent", "BrontalAdsManager --> Callback: BannerAdLeftApplicationEvent()")]
    [InlineData("InterstitialAdShowSucceededEvent", "BrontalAdsManager --> Callback: InterstitialAdShowSucceededEvent()")]
    [InlineData("InterstitialAdClickedEvent", "BrontalAdsManager --> Callback: InterstitialAdClickedEvent()")]
    [InlineData("InterstitialAdClosedEvent", "BrontalAdsManager --> Callback: InterstitialAdClosedEvent()")]
    [InlineData("InterstitialAdReadyEvent", "BrontalAdsManager --> Callback: InterstitialAdReadyEvent()")]
    [InlineData("InterstitialAdOpenedEvent", "BrontalAdsManager --> Callback: InterstitialAdOpenedEvent()")]
    [InlineData("RewardedVideoAdOpenedEvent", "BrontalAdsManager --> Callback: RewardedVideoAdOpenedEvent()")]
    [InlineData("RewardedVideoAdClosedEvent", "BrontalAdsManager --> Callback: RewardedVideoAdClosedEvent()")]
    [InlineData("RewardedVideoAdStartedEvent", "BrontalAdsManager --> Callback: RewardedVideoAdStartedEvent()")]
    [InlineData("RewardedVideoAdEndedEvent", "BrontalAdsManager --> Callback: RewardedVideoAdEndedEvent()")]
    [InlineData("RewardedVideoAdRewardedEvent", null)]
    [InlineData("RewardedVideoAdShowFailedEvent", null)]
    public void MediationHandlerWritesItsLine(string handler, string? line)
    {
        var rig = AdRig.Create();
        rig.Log.Clear();
        Invoke(rig.Facade, handler);
        // A null line in the data means the handler must write nothing at all; otherwise its line
        // must be the only one in the log.
        Assert.Equal(line == null ? Array.Empty<string>() : new[] { line }, rig.Log.Texts);
    }

    [Theory]
    [InlineData(true, "BrontalAdsManager --> Callback: RewardedVideoAvailabilityChangedEvent() available:True")]
    [InlineData(false, "BrontalAdsManager --> Callback: RewardedVideoAvailabilityChangedEvent() available:False")]
    public void AvailabilityHandlerKeepsTheLastAnswer(bool available, string line)
    {
        var rig = AdRig.Create();
        rig.Log.Clear();
        // The opposite value goes in first, so the flag must really change. Without it, the false
        // row would pass on a field that merely kept its default.
        Invoke(rig.Facade, "RewardedVideoAvailabilityChangedEvent", !available);
        Invoke(rig.Facade, "RewardedVideoAvailabilityChangedEvent", available);
        Assert.Equal(line, rig.Log.Texts.Last());
        Assert.Equal(available, Flag(rig.Facade, "_isRewardedAvailable"));
    }

    [Fact]
    public void BannerLoadedHandlerSetsTheFlag()
    {
        var rig = AdRig.Create();
        Assert.False(Flag(rig.Facade, "_isBannerAvailable"));
        Invoke(rig.Facade, "BannerAdLoadedEvent");
        Assert.True(Flag(rig.Facade, "_isBannerAvailable"));
    }

    [Fact]
    public void FirstFacadeStaysSharedAndEveryFacadeSurvivesLoads()
    {
        var rig = AdRig.Create();
        BrontalAdsManager first = rig.Facade;
        // Created while the first facade already holds the shared instance, so it must neither
        // take that place nor be destroyed, now or by the load that follows.
        var later = rig.Host.Scene.CreateObject("later").AddBehaviour<BrontalAdsManager>();
        rig.Host.Scene.Load("Other");
        rig.Host.Step();
        Assert.Same(first, BrontalAdsManager.instance);
        Assert.False(later.IsDestroyed);
        Assert.False(first.IsDestroyed);
    }

    [Fact]
    public void RequestsWithoutAPolicyDoNothing()
    {
        // The interstitial switch is on and loads have settled, so an empty result below comes
        // from the missing policy and not from an ad that was unavailable.
        var rig = AdRig.Create(admobInter: true);
        rig.Settle();
        admanager.instance = null;
        rig.Facade.showInterstitialAdBrontal();
        rig.Facade.showRewardedVideoAdBrontal();
        Assert.Empty(rig.Presenter.Presented);
        // The policy writes the reward key on each rewarded request, so a missing key shows that
        // the request never got that far.
        Assert.False(rig.Host.Preferences.HasKey(PreferenceKeys.RewardKey));
    }

    /// <summary>
    /// Looks up non-public instance methods only. A handler that is renamed or made public is no
    /// longer found and fails with its name in the exception. An exception thrown inside the
    /// handler arrives wrapped in TargetInvocationException.
    /// </summary>
    private static void Invoke(BrontalAdsManager facade, string name, params object[] args)
    {
        MethodInfo method = typeof(BrontalAdsManager).GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic)
            ?? throw new InvalidOperationException(name);
        method.Invoke(facade, args);
    }

    // Nothing in the game reads the two flags, so the facade offers no way to; the tests look in.
    private static bool Flag(BrontalAdsManager facade, string name) =>
        (bool)(typeof(BrontalAdsManager).GetField(name, BindingFlags.Instance | BindingFlags.NonPublic)
            ?? throw new InvalidOperationException(name)).GetValue(facade)!;
}
