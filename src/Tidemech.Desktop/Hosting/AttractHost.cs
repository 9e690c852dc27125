using Tidemech.Content.Levels;
using Tidemech.Content.Scenes;
using Tidemech.Content.Templates;
using Tidemech.Game.State;
using Tidemech.Platform.Ads;
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Input;
using Tidemech.Platform.Preferences;
using Tidemech.Platform.Shell;

namespace Tidemech.Desktop.Hosting;

/// <summary>
/// The host an attract run plays on, made the same way for the build step that records the reel,
/// for the menu's backdrop that replays it and for the test that checks it: the game's scene list
/// on fresh preferences held in memory (the player's progress, money and records are never seen
/// nor written), the level stored as <c>--level</c> stores it, the headless options panel, no ads
/// and no sound output, a shell that opens nothing, and the recording's seed and step. Its log is
/// its own; warnings and errors are handed on to <c>forward</c> with a word saying whose they are.
/// </summary>
internal static class AttractHost
{
    /// <summary>Builds the host and asks for its first scene; it loads at the host's first frame.</summary>
    public static Host Create(int seed, float fixedDelta, string startScene, int level, IInputSource? input, Log? forward = null)
    {
        var log = new Log();
        if (forward != null)
        {
            log.AddSink(new ForwardedLines(forward));
        }

        var preferences = new MemoryPreferenceStore();
        if (level != 0)
        {
            preferences.SetInt(PreferenceKeys.Levelno, level);
        }

        var host = new Host(new HostOptions
        {
            Scenes = GameSceneList.Create(),
            Preferences = preferences,
            Log = log,
            Shell = new RecordingShell(),
            Seed = seed,
            FixedDelta = fixedDelta,
            RethrowBehaviourExceptions = false,
            PlayRoom = GameSceneList.PlayRoom,
        });
        StoredProgressRepair.Apply(host.Preferences, host.Log, startScene == SceneNames.Mission, LevelLibrary.Count, PlayerModelCatalog.Count);
        host.AddService(new HeadlessOptionsPanel());
        AdNetworkServices.Install(host, AdsMode.Off, new HeadlessAdPresenter());
        host.InputSource = input;
        host.Boot(startScene.Length == 0 ? null : startScene);
        return host;
    }

    /// <summary>A host that replays <paramref name="recording"/> from its start, and the replay feeding it.</summary>
    public static (Host Host, ReplayInputSource Replay) ForReplay(InputRecording recording, Log? forward = null)
    {
        var replay = new ReplayInputSource(recording);
        Host host = Create(recording.Seed, recording.FixedDelta, recording.StartScene, recording.Level, replay, forward);
        return (host, replay);
    }

    private sealed class ForwardedLines(Log to) : ILogSink
    {
        public void Write(LogLevel level, string text)
        {
            if (level != LogLevel.Information)
            {
                to.Write(level, "Attract run: " + text);
            }
        }
    }
}
