/*
 * Each test here first has the autoplayer play level 1 with no best run to race, and takes the
 * ghost track and state checksum that run leaves behind. RecordedRun does this through Mission,
 * the helper that also builds the second run with that track handed back as the best one. Because
 * both runs share the same settings, frame length and input source, any difference between them
 * comes from the ghost alone. The tests then compare poses, split, checksum and log lines. Mission
 * must finish its setup before it boots the scene.
 */
using Tidemech.Content.Ghost;
using Tidemech.Content.Rig;
using Tidemech.Content.Templates;
using Tidemech.Game.Records;
using Tidemech.Game.State;
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Input;
using Tidemech.Platform.Preferences;
using Tidemech.Platform.UI;

namespace Tidemech.Tests.Content.Ghost;

/// <summary>
/// Racing the best run: the autoplayer's first stretch of level 1 recorded with its ghost track,
/// then played again the same way with the ghost of that track. Frame for frame the ghost stands
/// where the robot stands (the same run), the split reads level, and the ghost, shown or hidden
/// by the option, leaves the state checksum as it is without one.
/// </summary>
[Collection("Statics")]
public sealed class GhostRaceTests : IDisposable
{
    private const float Delta = 1f / 30f;
    /// <summary>
    /// 40 seconds at 30 frames a second, which is 1200 frames. The recorded run and the checksum
    /// run must step this same number, or their checksums would describe different moments.
    /// </summary>
    private const int Frames = 40 * 30;
    private const int Level = 1;
    private const int Model = 1;

    /// <summary>
    /// xunit makes a new instance for each test case and disposes it afterwards, so the game's
    /// static state is reset after every case, including each row of the theory.
    /// </summary>
    public void Dispose() => GameStatics.Reset();

    [Fact]
    public void TheGhostStandsWhereTheRecordedRunStoodFrameForFrameAndTheSplitReadsLevel()
    {
        (string _, byte[] track) = RecordedRun();
        var (host, _, service) = Mission(track, shown: true);
        GhostRunner? runner = null;
        GhostSplit? split = null;
        int compared = 0;
        for (int frame = 0; frame < Frames; frame++)
        {
            host.Step();
            // Both objects are searched for again on each frame until they exist, then kept, so
            // the loop does not depend on the frame in which they appear.
            runner ??= host.Scene.FindObjectOfType<GhostRunner>();
            split ??= host.Scene.FindObjectOfType<GhostSplit>();
            SceneObject? player = host.Scene.FindWithTag(Tags.Player);
            // Frames in which the clock stands still, such as while the level message is up, are
            // not compared. They also do not count towards the minimum checked after the loop.
            if (runner == null || player == null || host.Time.DeltaTime <= 0f)
            {
                continue;
            }

            // The positions are compared exactly, with no tolerance: the second run has to repeat
            // the first to the last bit.
            Assert.True(player.Position == runner.Object.Position, $"frame {frame}: the ghost stands at {runner.Object.Position}, the robot at {player.Position}");
            Assert.Equal(player.EulerAngles.Y, runner.Pose.Yaw);
            Assert.Equal(player.GetChild(PlayerModelBuilder.DolphinChild).ActiveSelf, runner.Pose.Dolphin);
            Assert.Equal(0, split!.Split);
            compared++;
        }

        // The level is won well before the stretch ends; from then on the clock stands still.
        Assert.True(compared > 300, "the ghost raced for only " + compared + " frames");
        // The label is checked after the loop, so it must still show the level split once the
        // clock has stopped.
        Assert.Equal(GhostSplit.Text(0), split!.Label!.Text);
        Assert.True(runner!.Robot!.ActiveSelf || runner.Dolphin!.ActiveSelf);
        Assert.Equal((Level, Model), service.Recording);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheGhostShownOrHiddenLeavesTheChecksumAsItIsWithoutOne(bool shown)
    {
        (string alone, byte[] track) = RecordedRun();
        // The service asks for the option through a callback that reads this object, so changing
        // Shown later in the test reaches the running mission without a new boot.
        var option = new Option { Shown = shown };
        var (host, _, _) = Mission(track, option);
        host.Step(Frames);

        GhostRunner runner = Assert.IsType<GhostRunner>(host.Scene.FindObjectOfType<GhostRunner>());
        SceneObject plate = host.Scene.AllObjects().Single(o => o.Name == "Ghost Split");
        Assert.Equal(shown, runner.Robot!.ActiveSelf || runner.Dolphin!.ActiveSelf);
        Assert.Equal(shown, plate.ActiveSelf);
        // The run without a ghost and this one have stepped equally often, so equal checksums show
        // that neither a visible nor a hidden ghost feeds into the game state.
        Assert.Equal(alone, StateChecksum.ComputeHex(host));

        // The option takes effect at once, either way.
        option.Shown = !shown;
        host.Step();
        Assert.Equal(!shown, runner.Robot.ActiveSelf || runner.Dolphin!.ActiveSelf);
        Assert.Equal(!shown, plate.ActiveSelf);
    }

    [Fact]
    public void TheTrackGoesToTheRecordsOnlyForTheRunItWasRecordedIn()
    {
        (_, byte[] track) = RecordedRun(out GhostService service);
        var result = new RunResult(Level, Model, 30, 3, 300, DateTime.UnixEpoch);
        IRunCompanionWriter writer = service;

        Assert.Equal(GhostService.Companion, writer.CompanionName);
        Assert.Equal(track, writer.ContentFor(result, new InputRecording(1, Delta, "", Level, Array.Empty<InputFrame>())));
        // The track was recorded with model 1, so a result for model 0 on the same level gets null
        // rather than another model's track.
        Assert.Null(writer.ContentFor(result with { Model = 0 }, new InputRecording(1, Delta, "", Level, Array.Empty<InputFrame>())));
    }

    [Fact]
    public void ADamagedTrackShowsNoGhostAndSaysWhy()
    {
        (_, byte[] track) = RecordedRun();
        // Flipping the lowest bit of the last byte keeps the length as it was, so the track is
        // refused for its changed content and not for being cut short.
        track[^1] ^= 1;
        var (host, log, _) = Mission(track, shown: true);
        host.Step(5);

        Assert.Null(host.Scene.FindObjectOfType<GhostRunner>());
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text == "The ghost of level 1's best run is not shown: it was changed after it was written.");
    }

    private static (string Checksum, byte[] Track) RecordedRun() => RecordedRun(out _);

    /// <summary>The "Ghost" option, as a test turns it.</summary>
    private sealed class Option
    {
        public bool Shown { get; set; }
    }

    /// <summary>
    /// The track is read only after all frames have run. The service is handed out too, for the
    /// test that asks it for the companion content.
    /// </summary>
    private static (string Checksum, byte[] Track) RecordedRun(out GhostService service)
    {
        var (host, _, ghosts) = Mission(null, shown: true);
        host.Step(Frames);
        service = ghosts;
        return (StateChecksum.ComputeHex(host), ghosts.TrackOf(Level, Model)!);
    }

    private static (Host Host, CapturingLogSink Log, GhostService Service) Mission(byte[]? best, bool shown) => Mission(best, new Option { Shown = shown });

    private static (Host Host, CapturingLogSink Log, GhostService Service) Mission(byte[]? best, Option option)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PreferenceKeys.Levelno, Level);
        prefs.SetInt(PreferenceKeys.Unlock, Level);
        prefs.SetInt(PreferenceKeys.Vehicle, Model);
        var (host, log, _) = GameRuns.Create(7, Delta, preferences: prefs);
        // The lookup returns the given track only for the level and model under test. With a null
        // track there is no ghost to race, which is how the recording run is made.
        var service = new GhostService(() => option.Shown, (level, model) => level == Level && model == Model ? best : null);
        host.AddService(service);
        host.InputSource = new Autoplayer { StopAfterLevel = Level };
        // Preferences, service and input source are all in place before this call, so the mission
        // starts on the right level and model and its first frame is already played by the
        // autoplayer.
        host.Boot(SceneNames.Mission);
        return (host, log, service);
    }
}
