using Tidemech.Content.Rig;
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

    /// <summary>
    /// Ad overlays are closed by hand outside the game's input, so a run that must replay the same
    /// way (and the autoplayer, which cannot press an overlay's close button) gets ads that close on
    /// their own.
    /// </summary>
    public bool AdsCloseThemselves => Options.Autoplay || RecordReplay.IsRecording || RecordReplay.IsReplaying;

    /// <summary>The input the host reads: the autoplayer or <paramref name="live"/>, recorded or replaced by a replay.</summary>
    public IInputSource? Input(Host host, IInputSource? live) =>
        RecordReplay.Attach(host, Options.Autoplay ? new Autoplayer() : live, Replay, StartScene, Level);
}
