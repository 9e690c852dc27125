/*
 * Plays a level twice on separate hosts, first with a recorder wrapped around the autoplayer and
 * then from the saved file alone. Seed, step, level and start scene of the second run are read
 * back from the recording, so the file format is tested along with the simulation.
 */
using Tidemech.Content.Levels;
using Tidemech.Content.Rig;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Input;
using Tidemech.Platform.Shell;
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Preferences;
using Tidemech.Tests.Platform.Preferences;

namespace Tidemech.Tests.Content.Rig;

/// <summary>
/// The autoplayer's first stretch of every level, recorded to a file and replayed on a fresh host:
/// a mission that depends on anything but its seed, step and input (a stray clock, iteration over
/// a hash set, a static left over from the last run) ends with another checksum.
/// </summary>
[Collection("Statics")]
public sealed class AutoplayerReplayTests : IDisposable
{
    private const float Delta = 1f / 30f;
    /// <summary>
    /// 40 seconds at 30 frames a second, 1200 frames.
    /// </summary>
    private const int Frames = 40 * 30;
    private readonly TempFolder _folder = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so statics and files are cleared after every
    /// level.
    /// </summary>
    public void Dispose()
    {
        GameStatics.Reset();
        _folder.Dispose();
    }

    public static TheoryData<int> Levels() => AutoplayerTests.Levels();

    private static MemoryPreferenceStore StartingPreferences(int level)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PreferenceKeys.Levelno, level);
        prefs.SetInt(PreferenceKeys.Unlock, level);
        // Spreads the models over the levels: level 1 uses 1, level 3 uses 0.
        prefs.SetInt(PreferenceKeys.Vehicle, level % 3);
        return prefs;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheAutoplayersRunReplaysToTheSameChecksum(int level)
    {
        int seed = 1000 + level;
        var (host, log, _) = GameRuns.Create(seed, Delta, preferences: StartingPreferences(level));
        var recorder = InputRecorder.For(host, new Autoplayer { StopAfterLevel = level }, SceneNames.Mission, level);
        host.InputSource = recorder;
        host.Boot(SceneNames.Mission);
        host.Step(Frames);
        string path = _folder.File($"level{level}.rec");
        recorder.Save(path);
        string recorded = StateChecksum.ComputeHex(host);
        // The counter is static and the second run overwrites it, so it is copied before the fresh
        // host exists.
        int kills = UImanager.targetacheved;
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);

        InputRecording recording = InputRecording.Load(path);
        Assert.Equal(Frames, recording.FrameCount);
        // A recording without any input would replay equally well and prove little.
        Assert.Contains(recording.Frames, f => f.PointerPressed || f.PressedKeys.Count > 0 || f.HeldKeys.Count > 0);

        var (fresh, replayLog, _) = GameRuns.Create(recording.Seed, recording.FixedDelta, preferences: StartingPreferences(recording.Level));
        var replay = new ReplayInputSource(recording);
        fresh.InputSource = replay;
        fresh.Boot(recording.StartScene);
        replay.RunToEnd(fresh);

        // Shows that the replay ran its full length, so the checksums describe the same frame.
        Assert.Equal(Frames, (int)fresh.Time.FrameCount);
        Assert.Equal(kills, UImanager.targetacheved);
        Assert.Equal(recorded, StateChecksum.ComputeHex(fresh));
        // Stricter than the recorded run: warnings fail here too.
        Assert.DoesNotContain(replayLog.Lines, l => l.Level is LogLevel.Error or LogLevel.Warning);
    }
}
