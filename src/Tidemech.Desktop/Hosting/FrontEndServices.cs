using Tidemech.Content.Ghost;
using Tidemech.Desktop.Settings;
using Tidemech.Game.Records;
using Tidemech.Platform.Ads;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Shell;

namespace Tidemech.Desktop.Hosting;

/// <summary>
/// The services a front end installs before the first scene, the same kinds in a window and
/// headless: an options panel (the window's, or <see cref="HeadlessOptionsPanel"/>), the ghost's
/// service (<see cref="GhostService"/>) and the ad networks with their presenter. Scenes look at these while they are built, so installing the
/// same set in both front ends is what makes a scene, and a recording's checksum, the same in both.
/// </summary>
internal static class FrontEndServices
{
    public static void Install<TPanel>(Host host, RunSetup run, TPanel panel, IAdPresenter presenter)
        where TPanel : IOptionsPanel, IFrameService
    {
        host.AddService(panel);

        // The window's "Ghost" option shows the ghost (a ghost means a completed level, when the option
        // is on unless the player chose); the ghost of a best run comes from the records beside its recording.
        if (panel is DesktopOptionsPanel options)
        {
            options.AnyCompletion = () => host.GetService<IRunRecords>()?.All().Count > 0;
        }

        host.AddService(new GhostService(
            () => panel is not DesktopOptionsPanel window || (window.Settings.Ghost ?? true),
            (level, model) => host.GetService<IRunRecords>()?.Companion(new RunKey(level, model), GhostService.Companion)));
        AdNetworkServices.Install(host, run.Options.Ads, run.AdsCloseThemselves ? new HeadlessAdPresenter() : presenter);
    }
}
