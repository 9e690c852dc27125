/*
 * Plays level 1 with an autoplayer on a headless host and checks what a MissionRecorder leaves in
 * a RecordStore. The recorder wraps the autoplayer as the host's input source, so it sees the
 * input of the run it records. Play switches the assists or the field of view in mid-run and
 * returns the store, host and log for the tests to read. The game's statics outlive a host, so
 * they are reset after each test and between two plays within one.
 */
using Tidemech.Content.Rig;
using Tidemech.Game.Mission;
using Tidemech.Game.Records;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Input;
using Tidemech.Platform.Preferences;
using Tidemech.Tests.Platform.Preferences;

namespace Tidemech.Tests.Game.Records;

/// <summary>The mission recorder: what it keeps of a completed mission, and the runs it leaves out.</summary>
[Collection("Statics")]
public sealed class MissionRecorderTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test, so a best run from one
    /// test cannot stand in the way of another's.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        GameStatics.Reset();
        _folder.Dispose();
    }

    private sealed class SwitchedAssists : IAssistOptions, IFrameService
    {
        /// <summary>
        /// Settable, while the interface below only reads: a change made between two steps is what
        /// the next read through IAssistOptions returns.
        /// </summary>
        public AssistSettings Assists { get; set; } = AssistSettings.Off;

        AssistSettings IAssistOptions.Assists => Assists;

        public void Tick(Host host)
        {
        }
    }

    private sealed class SwitchedView : Tidemech.Platform.Rendering.IViewOptions, IFrameService
    {
        public float FieldOfView { get; set; } = 70f;

        public void Tick(Host host)
        {
        }
    }

    // Level 1 played by the autoplayer from the mission's start until it is complete, the assists
    // switched to `later` half-way through (and the view's field of view, when given).
    private (RecordStore Store, Host Host, Tidemech.Platform.Diagnostics.CapturingLogSink Log) Play(AssistSettings first, AssistSettings later, float? laterFieldOfView = null)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PreferenceKeys.Levelno, 1);
        var (host, log, _) = GameRuns.Create(seed: 3, fixedDelta: 1f / 30f, preferences: prefs);
        var assists = new SwitchedAssists { Assists = first };
        host.AddService(assists);
        var view = new SwitchedView();
        host.AddService(view);
        var store = new RecordStore(_folder.Path);
        var autoplayer = new Autoplayer { StopAfterLevel = 1 };
        // Stamp and clock are fixed values, so a test can compare them exactly with what comes
        // back from the store.
        host.InputSource = new MissionRecorder(autoplayer, store, _ => new RecordingStamp("test", "hash"), () => new DateTime(2027, 1, 3, 12, 0, 0, DateTimeKind.Utc));
        host.Boot(SceneNames.Mission);
        // At 1/30 s a step this is 5 s of play. The switch below has to fall inside the mission,
        // or the run would not count as changed.
        host.Step(150);
        // When `later` equals `first` the run counts as unchanged, which is how the tests of kept
        // runs call this.
        assists.Assists = later;
        view.FieldOfView = laterFieldOfView ?? view.FieldOfView;
        // The limit of 6000 steps (200 s) turns a mission that never completes into a failed
        // assertion instead of an endless loop.
        Assert.True(host.StepUntil(() => autoplayer.Finished, 6000));
        host.Step(5);
        return (store, host, log);
    }

    [Fact]
    public void ACompletedMissionIsKeptWithItsResultAndAStampedRecording()
    {
        var (store, host, _) = Play(AssistSettings.Off, AssistSettings.Off);
        // The preferences hold no chosen vehicle, so the run is filed under model 0.
        RunResult best = Assert.IsType<RunResult>(store.Best(new RunKey(1, 0)));
        // Money is what the mission earned: 100 a kill and 100 for completing it.
        Assert.Equal((1, 0, 100 * (best.Kills + 1)), (best.Level, best.Model, best.Money));
        Assert.True(best.Kills >= 3 && best.SecondsLeft > 0 && !best.AssistsOn);
        Assert.Equal(new DateTime(2027, 1, 3, 12, 0, 0, DateTimeKind.Utc), best.CompletedAt);
        Assert.True(store.TryLoadRecording(new RunKey(1, 0), out InputRecording? recording, out _));
        Assert.Equal(("test", "hash", 1, SceneNames.Mission), (recording!.Stamp!.GameVersion, recording.Stamp.LevelHash, recording.Level, recording.StartScene));
        Assert.Contains(recording.Stamp.Preferences!, p => p.Key == PreferenceKeys.Levelno && p.Value == 1);
        // The recording carries a seed other than the host's, so a replay has to take it from the
        // recording.
        Assert.NotEqual(host.Seed, recording.Seed);
    }

    [Fact]
    public void ARunWithAssistsOnIsMarkedAndOneWhoseAssistsChangedIsNotKept()
    {
        var slower = new AssistSettings { EnemyDamagePercent = 50 };
        // Assists that are on but stay the same do not cost the run its record; they only mark it.
        var (kept, _, _) = Play(slower, slower);
        RunResult best = Assert.IsType<RunResult>(kept.Best(new RunKey(1, 0)));
        Assert.True(best.AssistsOn);
        Assert.True(kept.TryLoadRecording(new RunKey(1, 0), out InputRecording? recording, out _));
        Assert.Equal(slower.ToText(), recording!.Stamp!.Assists);

        // The second play needs a clean start: with the first run still in the folder, Best would
        // find it and the null check below would fail.
        GameStatics.Reset();
        Directory.Delete(_folder.Path, recursive: true);
        Directory.CreateDirectory(_folder.Path);
        var (changed, _, log) = Play(AssistSettings.Off, slower);
        Assert.Null(changed.Best(new RunKey(1, 0)));
        Assert.Contains(log.Texts, t => t == "The run of level 1 is not kept as a record: its assists changed during the mission, so its replay would not play out the same.");
    }

    [Fact]
    public void ARunWhoseFieldOfViewChangedIsNotKept()
    {
        // Only the view changes here, from 70 to 90, so the logged reason has to name the view
        // options and not the assists.
        var (changed, _, log) = Play(AssistSettings.Off, AssistSettings.Off, laterFieldOfView: 90f);
        Assert.Null(changed.Best(new RunKey(1, 0)));
        Assert.Contains(log.Texts, t => t == "The run of level 1 is not kept as a record: its view or control options changed during the mission, so its replay would not play out the same.");
    }
}
