/*
 * Plays the real menus with scripted clicks while an InputRecorder captures the input, then feeds
 * the saved recording to a fresh host and compares state checksums. Record makes the run and its
 * file, and Replay boots a second host with the recording's own seed and step. The hosts share
 * static game state, which Dispose resets after each test.
 */
using Tidemech.Game.State;
using Tidemech.Platform.Input;
using Tidemech.Platform.Shell;
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Engine;

namespace Tidemech.Tests.Platform.Input;

/// <summary>A player's run through the real menus, recorded, saved, loaded and replayed on a fresh host, ends in the same state.</summary>
[Collection("Statics")]
public sealed class RecordReplayTests : IDisposable
{
    /// <summary>
    /// The seed warning test looks for the literal texts "seed 7" and "seed 8", so they must change
    /// along with this value.
    /// </summary>
    private const int Seed = 7;
    private const float Delta = 1f / 30f;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tidemech-replay-" + Guid.NewGuid().ToString("N"));

    public RecordReplayTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        GameStatics.Reset();
        Directory.Delete(_dir, recursive: true);
    }

    // Boots from build index 0 and plays through the menus into the mission as a player would,
    // choosing the model by pressing the right arrow `rights` times.
    private (InputRecording Recording, string Checksum) Record(int rights, string file)
    {
        var (host, log, _) = GameRuns.Create(Seed, Delta);
        var clicks = new PlayerClicks();
        InputRecorder recorder = InputRecorder.For(host, clicks);
        // The recorder wraps the clicks and must be in place before Boot, so that the recording
        // covers every frame the host counts; the frame count check below relies on this.
        host.InputSource = recorder;
        host.Boot();

        host.StepUntilScene(SceneNames.MainMenu, 200);
        clicks.Click("Play");
        host.StepUntilScene(SceneNames.VehicleSelection, 200);
        for (int i = 0; i < rights; i++)
        {
            clicks.Click("RighBtn");
        }

        clicks.Click("Select");
        host.StepUntilScene(SceneNames.LevelSelection, 200);
        clicks.Click("1");
        host.StepUntilScene(SceneNames.Mission, 200);
        host.StepSeconds(2.0);
        // A click still waiting here means a button was never reached, and the run would not be
        // the one intended.
        Assert.True(clicks.Idle, $"still waiting to click '{clicks.Waiting}'");
        // The stored vehicle equals the number of right presses, so the selection starts from 0.
        Assert.Equal(rights, host.Preferences.GetInt(PreferenceKeys.Vehicle));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);

        InputRecording recording = recorder.Save(Path.Combine(_dir, file));
        Assert.Equal((int)host.Time.FrameCount, recording.FrameCount);
        return (recording, StateChecksum.ComputeHex(host));
    }

    private static (string Checksum, Host Host, ReplayInputSource Replay) Replay(InputRecording recording)
    {
        var (host, log, _) = GameRuns.Create(recording.Seed, recording.FixedDelta);
        var replay = new ReplayInputSource(recording);
        host.InputSource = replay;
        // An empty start scene stands for a boot without a scene name, as Record does, so it is
        // passed on as null.
        host.Boot(recording.StartScene.Length == 0 ? null : recording.StartScene);
        replay.RunToEnd(host);
        // Stricter than Record: warnings fail too, since a seed mismatch is reported only as a
        // warning.
        Assert.DoesNotContain(log.Lines, l => l.Level is LogLevel.Error or LogLevel.Warning);
        return (StateChecksum.ComputeHex(host), host, replay);
    }

    [Fact]
    public void AReplayedRunEndsWithTheSameChecksum()
    {
        string path = Path.Combine(_dir, "run.rec");
        var (recorded, checksum) = Record(rights: 1, "run.rec");
        InputRecording loaded = InputRecording.Load(path);

        // Seed and step are compared exactly, so the file must keep the float step without
        // rounding.
        Assert.Equal((Seed, Delta, "", recorded.FrameCount), (loaded.Seed, loaded.FixedDelta, loaded.StartScene, loaded.FrameCount));
        // Shows that the clicks reached the file as pointer input; without them the replay could
        // not leave the main menu.
        Assert.Contains(loaded.Frames, f => f.PointerPressed);

        var (replayed, host, replay) = Replay(loaded);
        Assert.True(replay.IsFinished);
        Assert.Equal(SceneNames.Mission, host.Scene.CurrentName);
        Assert.Equal(1, host.Preferences.GetInt(PreferenceKeys.Vehicle));
        Assert.Equal(checksum, replayed);
    }

    [Fact]
    public void ADifferentChoiceGivesADifferentChecksum()
    {
        var (_, first) = Record(rights: 1, "one.rec");
        var (_, second) = Record(rights: 2, "two.rec");
        Assert.NotEqual(first, second);

        // The same file replayed twice agrees with itself, so the difference is the input's.
        InputRecording two = InputRecording.Load(Path.Combine(_dir, "two.rec"));
        Assert.Equal(second, Replay(two).Checksum);
        Assert.Equal(second, Replay(two).Checksum);
    }

    [Fact]
    public void AReplayOnAnotherSeedSaysSo()
    {
        // One idle frame is enough, as only the seeds matter: 7 in the recording against 8 in the
        // host.
        var recording = new InputRecording(Seed, Delta, "", 0, new[] { InputFrame.Idle(Delta) });
        var (host, log, _) = GameRuns.Create(seed: Seed + 1, fixedDelta: Delta);
        host.InputSource = new ReplayInputSource(recording);
        host.Boot();
        host.Step(3);
        // Exactly one match is required after three steps, so a warning repeated on each frame
        // would fail.
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("seed 7", StringComparison.Ordinal) && l.Text.Contains("seed 8", StringComparison.Ordinal));
    }
}
