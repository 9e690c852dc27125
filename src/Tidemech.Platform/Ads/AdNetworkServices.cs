using Tidemech.Platform.Engine;

namespace Tidemech.Platform.Ads;

/// <summary>Puts the two stand-in networks on a host according to the run's ads mode.</summary>
public static class AdNetworkServices
{
    /// <summary>
    /// Off installs nothing, so every ad request of the game does nothing. On installs the screen and
    /// both networks with <paramref name="settings"/>; fail does the same but no load ever fills.
    /// The interstitial cap reads <paramref name="clock"/> (seconds), by default the host's real
    /// time as its frame loop counts it, so a replayed run is capped as the recorded one was.
    /// </summary>
    public static void Install(Host host, AdsMode mode, IAdPresenter presenter, AdNetworkSettings? settings = null, Func<double>? clock = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(presenter);
        if (mode == AdsMode.Off)
        {
            return;
        }

        settings ??= new AdNetworkSettings();
        if (mode == AdsMode.Fail)
        {
            settings = settings with { Fill = false };
        }

        // The screen ticks first, so an ad its presenter ends is reported by the networks in the same frame.
        var cap = new InterstitialCap(settings.InterstitialIntervalSeconds, settings.InterstitialGraceSeconds, clock ?? (() => host.Time.UnscaledNow));
        var screen = new AdScreen(host, presenter, cap);
        host.AddService(screen);
        host.AddService(new MobileAdsClient(settings, screen));
        host.AddService(new GameAdsClient(settings, screen));
    }

    /// <summary>Reads an ads mode as the command line writes it: "on", "off" or "fail".</summary>
    public static bool TryParseMode(string? text, out AdsMode mode)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "on":
                mode = AdsMode.On;
                return true;
            case "off":
                mode = AdsMode.Off;
                return true;
            case "fail":
                mode = AdsMode.Fail;
                return true;
            default:
                mode = AdsMode.On;
                return false;
        }
    }
}
