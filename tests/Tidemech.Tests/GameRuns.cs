using Tidemech.Content.Scenes;
using Tidemech.Game.State;
using Tidemech.Platform.Ads;
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Preferences;
using Tidemech.Tests.Game.Ads;

namespace Tidemech.Tests;

/// <summary>
/// Whole-game runs on the real scene list, headless, optionally with both ad networks behind a
/// headless presenter. Creating one resets the game's shared statics, so only tests in the
/// "Statics" collection use it.
/// </summary>
internal static class GameRuns
{
    /// <summary>Ad networks that answer fast and ads that close after a fraction of a second.</summary>
    public static readonly AdNetworkSettings QuickAds = AdRig.Quick;

    public static (Host Host, CapturingLogSink Log, HeadlessAdPresenter Presenter) Create(
        int seed = 1,
        float fixedDelta = 1f / 30f,
        AdsMode ads = AdsMode.On,
        IPreferenceStore? preferences = null,
        AdNetworkSettings? settings = null)
    {
        GameStatics.Reset();
        var (host, log) = TestHosts.Create(GameSceneList.Create(), preferences, fixedDelta, seed);
        var presenter = new HeadlessAdPresenter { InterstitialCloseAfter = 0.3f, RewardedCloseAfter = null };
        AdNetworkServices.Install(host, ads, presenter, settings ?? QuickAds);
        return (host, log, presenter);
    }
}
