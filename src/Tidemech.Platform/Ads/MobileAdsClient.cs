using Tidemech.Platform.Engine;

namespace Tidemech.Platform.Ads;

/// <summary>
/// Stand-in for the first network's client library: initialisation with an application identifier,
/// banners, interstitials and the one shared rewarded video. Loads take
/// <see cref="AdNetworkSettings.LatencySeconds"/> of real time and succeed when the settings fill;
/// every report is delivered from <see cref="Tick"/>, on the main thread, never inside the call that
/// caused it. Register it on the host as a frame service.
/// </summary>
public sealed class MobileAdsClient : IFrameService
{
    public const string NetworkName = "MobileAds";

    private readonly ReportQueue _reports = new();

    public MobileAdsClient(AdNetworkSettings settings, AdScreen screen)
    {
        Settings = settings;
        Screen = screen;
        RewardedVideo = new RewardedVideo(this);
    }

    public AdNetworkSettings Settings { get; }

    public AdScreen Screen { get; }

    /// <summary>The library's single rewarded-video object; every caller gets the same one.</summary>
    public RewardedVideo RewardedVideo { get; }

    public string? ApplicationId { get; private set; }

    public bool IsInitialized => ApplicationId != null;

    public int InitializeCount { get; private set; }

    /// <summary>Load requests of every kind received so far.</summary>
    public int LoadRequestCount { get; private set; }

    /// <summary>Reports waiting for their time or for the next frame.</summary>
    public int PendingReports => _reports.PendingCount;

    public void Initialize(string applicationId)
    {
        ApplicationId = applicationId;
        InitializeCount++;
    }

    public BannerView CreateBanner(string adUnit, AdSize size, AdPosition position) => new(this, adUnit, size, position);

    public InterstitialAd CreateInterstitial(string adUnit) => new(this, adUnit);

    public void Tick(Host host) => _reports.Deliver(host.Time.UnscaledDeltaTime);

    internal void Report(Action report) => _reports.Enqueue(0f, report);

    /// <summary>Runs <paramref name="loaded"/> or <paramref name="failed"/> once the simulated latency has passed.</summary>
    internal void Load(Action loaded, Action<string> failed)
    {
        LoadRequestCount++;
        if (Settings.Fill)
        {
            _reports.Enqueue(Settings.LatencySeconds, loaded);
        }
        else
        {
            string message = Settings.FailMessage;
            _reports.Enqueue(Settings.LatencySeconds, () => failed(message));
        }
    }
}
