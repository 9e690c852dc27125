using Tidemech.Content.Rig;
using Tidemech.Game.Mission;
using Tidemech.Game.Records;
using Tidemech.Desktop.Options;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Input;

namespace Tidemech.Desktop.Hosting;

/// <summary>
/// What one run was asked to do once a replay has been applied: the options it plays with, its
/// recording or replay, and what follows from them for input and ads.
/// </summary>
internal sealed record RunSetup(DesktopOptions Options, RecordReplayOptions RecordReplay, InputRecording? Replay)
{
    /// <summary>A stop asked for from outside (a signal); the run ends after the current frame.</summary>
    public StopSignals? Stop { get; init; }

    public bool StopRequested => Stop is { Requested: true };

    public string StartScene => Options.Scene ?? "";

    public int Level => Options.Level ?? 0;

    /// <summary>The player's best runs; a run that plays (not a recording or a replay) offers its completed missions to them.</summary>
    public RecordStore? Records { get; init; }

    /// <summary>
    /// Ad overlays are closed by hand outside the game's input, so a run that must replay the same
    /// way (and the autoplayer, which cannot press an overlay's close button) gets ads that close on
    /// their own.
    /// </summary>
    public bool AdsCloseThemselves => Options.Autoplay || RecordReplay.IsRecording || RecordReplay.IsReplaying;

    /// <summary>
    /// The input the host reads: the autoplayer or <paramref name="live"/>, its missions recorded
    /// for the records, or recorded whole for --record, or replaced by a replay.
    /// </summary>
    public IInputSource? Input(Host host, IInputSource? live)
    {
        IInputSource? played = Options.Autoplay ? new Autoplayer() : live;
        if (Records != null && !RecordReplay.IsRecording && !RecordReplay.IsReplaying)
        {
            played = new MissionRecorder(played, Records, ReplayCompatibility.StampFor);
        }

        string assists = host.GetService<IAssistOptions>()?.Assists is { AnyOn: true } on ? on.ToText() : "";
        return RecordReplay.Attach(host, played, Replay, StartScene, Level, (ReplayCompatibility.StampFor(Level) with { Assists = assists, UiScale = host.Ui.Scale }).WithOptionsOf(host));
    }
}
