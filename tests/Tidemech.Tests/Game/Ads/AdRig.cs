using Tidemech.Game.Ads;
using Tidemech.Game.State;
using Tidemech.Platform.Ads;
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Engine;

namespace Tidemech.Tests.Game.Ads;

/// <summary>
/// A host with both stand-in networks (each with its own settings), a headless presenter and the
/// three ad components on one object each, as the first scene holds them.
/// </summary>
internal sealed class AdRig
{
    /// <summary>Fast networks without the interstitial cap, so every request the game makes can show.</summary>
    public static readonly AdNetworkSettings Quick = new()
    {
        LatencySeconds = 0.5f,
        InitializationDelaySeconds = 0.25f,
        InterstitialSeconds = 0f,
        RewardedSeconds = 2f,
        InterstitialIntervalSeconds = 0f,
        InterstitialGraceSeconds = 0f,
    };

    private AdRig(Host host, CapturingLogSink log, HeadlessAdPresenter presenter, MobileAdsClient? first, GameAdsClient? second)
    {
        Host = host;
        Log = log;
        Presenter = presenter;
        First = first;
        Second = second;
    }

    public Host Host { get; }

    public CapturingLogSink Log { get; }

    public HeadlessAdPresenter Presenter { get; }

    public MobileAdsClient? First { get; }

    public GameAdsClient? Second { get; }

    public AdmobAds Ads => AdmobAds.instance!;

    public admanager Policy => admanager.instance!;

    public BrontalAdsManager Facade => BrontalAdsManager.instance!;

    /// <summary>Builds the rig and runs its first frame; <paramref name="networks"/> false leaves ads off.</summary>
    public static AdRig Create(
        bool admobInter = false,
        bool pellixInter = false,
        bool admobRewarded = false,
        bool pellixRewarded = false,
        AdNetworkSettings? first = null,
        AdNetworkSettings? second = null,
        bool networks = true,
        Action<Scene>? extra = null)
    {
        GameStatics.Reset();
        void Build(Scene scene)
        {
            scene.CreateObject("AdmobAds").AddBehaviour<AdmobAds>();
            scene.CreateObject("admanager").Add(new admanager
            {
                AdmobPriorityInter = admobInter,
                PellixPriorityInter = pellixInter,
                AdmobPriorityRewarded = admobRewarded,
                PellixPriorityRewarded = pellixRewarded,
            });
            scene.CreateObject("BrontalAdsManager").AddBehaviour<BrontalAdsManager>();
            extra?.Invoke(scene);
        }

        var (host, log) = TestHosts.Create(new SceneList().Add("Fixture", Build).Add("Other", _ => { }));
        var presenter = new HeadlessAdPresenter();
        MobileAdsClient? firstClient = null;
        GameAdsClient? secondClient = null;
        if (networks)
        {
            var screen = new AdScreen(host, presenter);
            host.AddService(screen);
            firstClient = new MobileAdsClient(first ?? Quick, screen);
            secondClient = new GameAdsClient(second ?? Quick, screen);
            host.AddService(firstClient);
            host.AddService(secondClient);
        }

        host.Boot();
        host.Step();
        return new AdRig(host, log, presenter, firstClient, secondClient);
    }

    /// <summary>Lets every start-up load and the second network's initialisation report.</summary>
    public void Settle() => Host.StepSeconds(2.0);

    public static AdNetworkSettings NoFill => Quick with { Fill = false, FailMessage = "no fill" };
}
