using Tidemech.Content.Scenes;
using Tidemech.Desktop.Options;
using Tidemech.Platform.Ads;
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Input;
using Tidemech.Platform.Rendering;
using Tidemech.Platform.Shell;

namespace Tidemech.Desktop.Hosting;

/// <summary>
/// A fresh host that plays a recording from its start, apart from the game's own host: the
/// recording's seed and step, the clock and preferences its stamp carries (in memory only, so nothing it does
/// reaches the player's files), its assists, a shell that opens and quits nothing, ads that close on
/// their own, the view and control options its stamp carries (<see cref="RecordedOptions"/>), and the
/// front end's options stand-in (a panel that never opens). Its input is the
/// recording; the first frame loads the scene it starts in.
/// </summary>
internal static class ReplayHost
{
    /// <param name="panel">The options stand-in: an <see cref="IOptionsPanel"/> that never opens, passing on the front end's drawn-only view choices.</param>
    public static Host Create<TPanel>(InputRecording recording, Log log, TPanel panel, AdsMode ads)
        where TPanel : IOptionsPanel, IFrameService
    {
        var host = new Host(new HostOptions
        {
            Scenes = GameSceneList.Create(),
            Preferences = DesktopGame.ReplayPreferences(recording),
            Log = log,
            Shell = new RecordingShell(),
            Device = DeviceInfo.Current(),
            Seed = recording.Seed,
            FixedDelta = recording.FixedDelta,
            RethrowBehaviourExceptions = false,
            PlayRoom = GameSceneList.PlayRoom,
        });
        if (RecordedAssists.For(recording, out _) is RecordedAssists assists)
        {
            host.AddService(assists);
        }

        host.AddService(new RecordedOptions(recording.Stamp, panel is IViewOptions view ? () => view.ReduceFlashing : () => false));
        host.AddService(panel);
        AdNetworkServices.Install(host, ads, new HeadlessAdPresenter());
        if (recording.Stamp?.Clock is RecordingClock clock)
        {
            host.Time.ContinueFrom(clock.Now, clock.UnscaledNow, clock.TimeScale);
        }

        host.Ui.Scale = recording.Stamp?.UiScale ?? 1f;
        host.InputSource = new ReplayInputSource(recording);
        host.Boot(recording.StartScene.Length == 0 ? null : recording.StartScene);
        return host;
    }

    /// <summary>The delta the host's next frame must run for: the recorded one.</summary>
    public static float NextDelta(Host host) => host.InputSource is ReplayInputSource replay ? replay.NextDelta : host.FixedDelta;

    /// <summary>The scene's checksum counted from the recording's start, as <see cref="Game.Records.MissionRecorder"/> keeps it with a best run.</summary>
    public static string SceneChecksum(Host host, InputRecording recording) =>
        StateChecksum.Format(StateChecksum.ComputeScene(host, recording.Stamp?.Clock?.Now ?? 0));

    /// <summary>Whether every recorded frame has run.</summary>
    public static bool Finished(Host host) => host.InputSource is ReplayInputSource { IsFinished: true };
}
