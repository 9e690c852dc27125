using Tidemech.Platform.Engine;

namespace Tidemech.Platform.Ads;

/// <summary>
/// Stand-in for the second network's client library. <see cref="Initialize"/> reports the network
/// initialised after <see cref="AdNetworkSettings.InitializationDelaySeconds"/> of real time; then
/// each placement fills after the latency (ready report) or fails (error report), and refills on
/// its own after every show. <see cref="DefaultPlacement"/> serves skippable interstitials, every
/// other placement rewarded videos; while the screen's <see cref="InterstitialCap"/> holds, the
/// default placement reads not ready. Reports reach the listeners from <see cref="Tick"/> only.
/// </summary>
public sealed class GameAdsClient : IFrameService
{
    public const string NetworkName = "GameAds";

    /// <summary>The placement that <see cref="IsReady()"/> and <see cref="Show()"/> use.</summary>
    public const string DefaultPlacement = "video";

    /// <summary>The placement the game's rewarded videos use unless configured otherwise.</summary>
    public const string RewardedPlacement = "rewardedVideo";

    private readonly ReportQueue _reports = new();
    private readonly List<IGameAdsListener> _listeners = new();
    private readonly Dictionary<string, bool> _ready = new(StringComparer.Ordinal);
    private readonly string[] _placements;
    private bool _initializing;

    public GameAdsClient(AdNetworkSettings settings, AdScreen screen, IReadOnlyList<string>? placements = null)
    {
        Settings = settings;
        Screen = screen;
        _placements = (placements ?? new[] { DefaultPlacement, RewardedPlacement }).ToArray();
        foreach (string p in _placements)
        {
            _ready[p] = false;
        }

        Banner = new GameAdsBanner(this);
    }

    public AdNetworkSettings Settings { get; }

    public AdScreen Screen { get; }

    public GameAdsBanner Banner { get; }

    public string? GameId { get; private set; }

    public bool TestMode { get; private set; }

    public bool IsInitialized { get; private set; }

    public int InitializeCount { get; private set; }

    public IReadOnlyList<IGameAdsListener> Listeners => _listeners;

    /// <summary>Reports queued and not yet delivered (diagnostics; a long run checks it stays bounded).</summary>
    public int PendingReports => _reports.PendingCount;

    public void Initialize(string gameId, bool testMode)
    {
        InitializeCount++;
        if (_initializing || IsInitialized)
        {
            return;
        }

        GameId = gameId;
        TestMode = testMode;
        _initializing = true;
        _reports.Enqueue(Settings.InitializationDelaySeconds, () =>
        {
            _initializing = false;
            IsInitialized = true;
            foreach (string p in _placements)
            {
                Refill(p);
            }
        });
    }

    public void AddListener(IGameAdsListener listener)
    {
        if (!_listeners.Contains(listener))
        {
            _listeners.Add(listener);
        }
    }

    public void RemoveListener(IGameAdsListener listener) => _listeners.Remove(listener);

    public bool IsReady() => IsReady(DefaultPlacement);

    public bool IsReady(string placement) => IsFilled(placement) && (placement != DefaultPlacement || Screen.Cap.Allows);

    public void Show() => Show(DefaultPlacement);

    /// <summary>Shows a ready placement; one that is not ready ends at once as failed.</summary>
    public void Show(string placement)
    {
        if (!IsFilled(placement) || (placement == DefaultPlacement && !Screen.Cap.TryTake()))
        {
            Report(l => l.OnFinish(placement, ShowResult.Failed));
            return;
        }

        _ready[placement] = false;
        bool rewarded = placement != DefaultPlacement;
        Report(l => l.OnStart(placement));
        Screen.Open(
            NetworkName,
            rewarded ? AdKind.RewardedVideo : AdKind.Interstitial,
            placement,
            rewarded ? Settings.RewardedSeconds : Settings.InterstitialSeconds,
            (_, completed) =>
            {
                Report(l => l.OnFinish(placement, completed ? ShowResult.Finished : ShowResult.Skipped));
                Refill(placement);
            });
    }

    public void Tick(Host host) => _reports.Deliver(host.Time.UnscaledDeltaTime);

    private bool IsFilled(string placement) => IsInitialized && _ready.TryGetValue(placement, out bool ready) && ready;

    internal void Enqueue(float delay, Action report) => _reports.Enqueue(delay, report);

    private void Refill(string placement)
    {
        if (Settings.Fill)
        {
            _reports.Enqueue(Settings.LatencySeconds, () =>
            {
                _ready[placement] = true;
                Notify(l => l.OnReady(placement));
            });
        }
        else
        {
            string message = Settings.FailMessage;
            _reports.Enqueue(Settings.LatencySeconds, () => Notify(l => l.OnError(message)));
        }
    }

    private void Report(Action<IGameAdsListener> report) => _reports.Enqueue(0f, () => Notify(report));

    private void Notify(Action<IGameAdsListener> report)
    {
        // A listener may remove itself from inside its report.
        for (int i = 0; i < _listeners.Count; i++)
        {
            IGameAdsListener listener = _listeners[i];
            report(listener);
            if (i < _listeners.Count && _listeners[i] != listener)
            {
                i--;
            }
        }
    }
}
