using Tidemech.Platform.Ads;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Shell;

namespace Tidemech.Desktop.Hosting;

/// <summary>
/// The services a front end installs before the first scene, the same kinds in a window and
/// headless: an options panel (the window's, or <see cref="HeadlessOptionsPanel"/>) and the ad
/// networks with their presenter. Scenes look at these while they are built, so installing the
/// same set in both front ends is what makes a scene, and a recording's checksum, the same in both.
/// </summary>
internal static class FrontEndServices
{
    public static void Install<TPanel>(Host host, RunSetup run, TPanel panel, IAdPresenter presenter)
        where TPanel : IOptionsPanel, IFrameService
    {
        host.AddService(panel);
        AdNetworkServices.Install(host, run.Options.Ads, run.AdsCloseThemselves ? new HeadlessAdPresenter() : presenter);
    }
}
