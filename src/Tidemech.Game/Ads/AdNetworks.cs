using Tidemech.Platform.Ads;
using Tidemech.Platform.Engine;

namespace Tidemech.Game.Ads;

/// <summary>Finds the network clients on the host; with ads off there are none and every ad request does nothing.</summary>
public static class AdNetworks
{
    public static MobileAdsClient? First(Host host) => host.GetService<MobileAdsClient>();

    public static GameAdsClient? Second(Host host) => host.GetService<GameAdsClient>();

    public static bool AnyInstalled(Host host) => First(host) != null || Second(host) != null;
}
