/*
 * Takes a snapshot of a host's counts so that long runs can be compared round by round. As a
 * record struct it is equal to another when every field matches, so SoakTests needs one assertion
 * per snapshot and its message prints all the values.
 */
using Tidemech.Platform.Ads;
using Tidemech.Platform.Engine;

namespace Tidemech.Tests.Content.Scenes;

/// <summary>Everything a long run must not pile up, taken at one moment.</summary>
internal readonly record struct SoakCounts(
    string Scene,
    int Objects,
    int Roots,
    int Scheduled,
    int AudioSources,
    int FirstNetworkReports,
    int SecondNetworkReports,
    int SecondNetworkListeners,
    int OpenAds,
    int Banners,
    int Services,
    bool InputBlocked)
{
    public static SoakCounts Of(Host host)
    {
        // A run without ads may lack these services; a missing one counts as 0 instead of
        // throwing.
        var first = host.GetService<MobileAdsClient>();
        var second = host.GetService<GameAdsClient>();
        var screen = host.GetService<AdScreen>();
        var presenter = screen?.Presenter as HeadlessAdPresenter;
        return new SoakCounts(
            host.Scene.CurrentName,
            host.Scene.ObjectCount,
            host.Scene.Roots.Count,
            host.Scheduler.PendingCount,
            host.Audio.Sources.Count,
            first?.PendingReports ?? 0,
            second?.PendingReports ?? 0,
            second?.Listeners.Count ?? 0,
            screen?.OpenCount ?? 0,
            presenter?.Banners.Count ?? 0,
            host.Services.Count,
            host.Input.Blocked);
    }
}
