/*
 * Installs the front end's services on a test host and reads the ghost service back from it, to
 * check when the ghost is shown and which track it finds. For the window's side, a record store, a
 * settings object and an options panel are joined on one host, so a test changes one of them and
 * sees the effect through another. The store is added before the services are installed; the
 * headless test adds none.
 */
using System.Numerics;
using Tidemech.Content.Ghost;
using Tidemech.Desktop.Ads;
using Tidemech.Desktop.Hosting;
using Tidemech.Desktop.Options;
using Tidemech.Desktop.Settings;
using Tidemech.Game.Records;
using Tidemech.Game.State;
using Tidemech.Platform.Ads;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Input;
using Tidemech.Tests.Platform.Preferences;

namespace Tidemech.Tests.Desktop;

/// <summary>
/// What the front end hands the ghost: the window's "Ghost" option, read as it changes, and the
/// track the records keep beside the best run of exactly that level and model.
/// </summary>
public sealed class GhostWiringTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void TheWindowsOptionAndTheBestRunsTrackReachTheGhost()
    {
        var settings = new DesktopSettings { Ghost = false };
        var (host, store, panel) = Window(settings);
        GhostService ghosts = Assert.IsType<GhostService>(host.GetService<GhostService>());

        Assert.False(ghosts.Shown);
        // Changed after the services are installed, so the ghost has to read the setting on each
        // look and not keep its first value.
        settings.Ghost = true;
        Assert.True(ghosts.Shown);
        Assert.Null(ghosts.Best(1, 0, host.Log));

        var track = new GhostTrack();
        track.Add(new GhostPose(0.1f, new Vector3(1, 0, 2), 90f, false, 0));
        var recording = new InputRecording(1, 1f / 60f, SceneNames.Mission, 1, new[] { InputFrame.Idle(1f / 60f) });
        // The encoded track is stored under the ghost's companion name next to the input
        // recording, and is compared pose by pose once the ghost service has read it back.
        Assert.True(store.Submit(Completed, recording, new Dictionary<string, byte[]> { [GhostService.Companion] = track.Encode() }));

        Assert.Equal(track.Poses, ghosts.Best(1, 0, host.Log)!.Poses);
        // The run was level 1 with model 0, so neither another model on that level nor another
        // level with that model may borrow its track.
        Assert.Null(ghosts.Best(1, 1, host.Log));
        Assert.Null(ghosts.Best(2, 0, host.Log));
    }

    /// <summary>The player's choice (none, on, off), and the option as it reads before and after the first completed level.</summary>
    [Theory]
    [InlineData(null, false, true)]
    [InlineData(true, true, true)]
    [InlineData(false, false, false)]
    public void TheOptionIsOnFromTheFirstCompletionUnlessThePlayerChose(bool? chosen, bool before, bool after)
    {
        var settings = new DesktopSettings { Ghost = chosen };
        var (_, store, panel) = Window(settings);
        // With null stored, the panel's answer depends on whether a completed run is in the store;
        // a stored true or false decides alone.
        Assert.Equal(before, panel.GhostOn);

        store.Submit(Completed, new InputRecording(1, 1f / 60f, SceneNames.Mission, 1, new[] { InputFrame.Idle(1f / 60f) }));
        Assert.Equal(after, panel.GhostOn);

        // Turning it over is the player's choice from then on.
        OptionRow row = DesktopOptionRows.Table.Single(r => r.Name == "Ghost");
        row.Change(panel, 1);
        // In the null case the option reads true by now, so one change stores false: the row turns
        // over the value shown, not the one stored.
        Assert.Equal(!after, settings.Ghost);
        Assert.Equal(!after, panel.GhostOn);
    }

    private static readonly RunResult Completed = new(1, 0, 30, 3, 300, DateTime.UnixEpoch);

    private (Host Host, RecordStore Store, DesktopOptionsPanel Panel) Window(DesktopSettings settings)
    {
        var (host, _) = TestHosts.Create();
        var store = new RecordStore(_folder.Path, host.Log);
        host.AddService(store);
        var panel = new DesktopOptionsPanel(settings, _ => { });
        // Ads are off because only the ghost matters here.
        var run = new RunSetup(new DesktopOptions { Ads = AdsMode.Off }, new RecordReplayOptions(), null);
        FrontEndServices.Install(host, run, panel, new DesktopAdPresenter());
        return (host, store, panel);
    }

    [Fact]
    public void WithoutAWindowTheGhostIsAlwaysShownAndWithoutRecordsThereIsNone()
    {
        var (host, _) = TestHosts.Create();
        var run = new RunSetup(new DesktopOptions { Ads = AdsMode.Off, Headless = true }, new RecordReplayOptions(), null);
        FrontEndServices.Install(host, run, new HeadlessOptionsPanel(), new HeadlessAdPresenter());
        GhostService ghosts = Assert.IsType<GhostService>(host.GetService<GhostService>());

        Assert.True(ghosts.Shown);
        Assert.Null(ghosts.Best(1, 0, host.Log));
    }
}
