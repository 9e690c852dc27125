/*
 * Replays recorded input through a real host and compares state checksums, which shows that the
 * attract run is repeatable and does not disturb the game beside it. AttractMode is driven by
 * calling Update once a frame with whether it may play and whether there was input. Timing tests
 * use a tiny reel made on the spot, while the replay and loop tests use the shipped one. The reel
 * and the game share GameStatics, so the tests reset, capture or restore these around a run.
 */
using Tidemech.Content.Attract;
using Tidemech.Content.Levels;
using Tidemech.Desktop.Hosting;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Input;
using Tidemech.Tests.Platform.Preferences;

namespace Tidemech.Tests.Desktop;

/// <summary>
/// The attract run behind the main menu: the shipped reel still replays to the checksum it was
/// recorded with, it starts only after the idle wait, loops, and leaves the game's own run exactly
/// as it would have been without it; a reel gone astray or unreadable turns the mode off.
/// </summary>
[Collection("Statics")]
public sealed class AttractModeTests : IDisposable
{
    private const float Step = 1f / 60f;
    /// <summary>
    /// Rounded up, so a wait that is not a whole number of frames still counts as complete after
    /// this many updates.
    /// </summary>
    private static readonly int IdleFrames = (int)Math.Ceiling(AttractMode.IdleSeconds / Step);
    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        GameStatics.Reset();
        _folder.Dispose();
    }

    [Fact]
    public void TheShippedReelReplaysToTheChecksumItWasRecordedWith()
    {
        // The replay must begin from fresh statics, or state left by another test could change the
        // checksum.
        GameStatics.Reset();
        InputRecording reel = AttractReel.Load();
        (Host host, ReplayInputSource replay) = AttractHost.ForReplay(reel);
        replay.RunToEnd(host);

        Assert.True(StateChecksum.ComputeHex(host) == AttractReel.Checksum,
            "The main menu's attract reel no longer replays to its recorded checksum: the game has changed under it. "
            + "Record it again from the checkout's root with `dotnet run --project src/Tidemech.Desktop -- --record-attract src/Tidemech.Content/Attract` and commit both files.");
        Assert.Equal(AttractReel.Level, reel.Level);
        // The count of targets is a static, so it still holds the replay's final value here. A
        // matching checksum alone would not show that the level was won.
        Assert.True(UImanager.targetacheved >= LevelLibrary.Shared.Get(AttractReel.Level).Targets, "the reel ends before its level is won");
    }

    [Fact]
    public void TheBuildStepRecordsAReelThatReplaysToTheChecksumItWritesBesideIt()
    {
        var output = new StringWriter();
        Assert.Equal(0, AttractRecordCommand.Run(_folder.Path, output, output));
        InputRecording reel = InputRecording.Load(_folder.File(AttractReel.RecordingFile));
        string written = File.ReadAllText(_folder.File(AttractReel.ChecksumFile)).Trim();

        // Recording has just run the game in this process, so its statics are cleared before the
        // replay.
        GameStatics.Reset();
        (Host host, ReplayInputSource replay) = AttractHost.ForReplay(reel);
        replay.RunToEnd(host);

        Assert.Equal(written, StateChecksum.ComputeHex(host));
        Assert.Contains("checksum " + written, output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void TheBuildStepRefusesAFolderThatIsNotThere()
    {
        var errors = new StringWriter();
        // The command reports a missing folder by exit code 2 and a message, not by an exception.
        Assert.Equal(2, AttractRecordCommand.Run(_folder.File("missing"), TextWriter.Null, errors));
        Assert.Contains("does not exist", errors.ToString(), StringComparison.Ordinal);
    }

    /// <summary>Frames of leaving the scene alone, an input (or a covered scene) at one frame, and the frame the reel must start at (-1: never).</summary>
    [Theory]
    [InlineData(-1, true, 0)]
    [InlineData(300, true, 301)]
    [InlineData(-1, false, -1)]
    public void TheReelStartsOnlyOnceTheSceneHasBeenLeftAloneForTheIdleWait(int inputAt, bool allowed, int startsAfter)
    {
        var (mode, _) = Tiny(out _);
        int started = -1;
        // The 400 spare frames leave room for the row with input at frame 300, whose reel starts
        // 301 frames later than an undisturbed one.
        for (int frame = 0; frame < IdleFrames + 400 && started < 0; frame++)
        {
            mode.Update(Step, allowed, input: frame == inputAt);
            if (mode.Playing != null)
            {
                started = frame;
            }
        }

        // Frames count from 0, so an undisturbed wait ends on frame IdleFrames - 1. Input at frame
        // 300 clears the wait, counting resumes at 301, and the start is 301 + IdleFrames - 1.
        Assert.Equal(startsAfter < 0 ? -1 : startsAfter + IdleFrames - 1, started);
    }

    [Fact]
    public void AnyInputEndsTheReelAtOnceAndTheWaitBeginsAgain()
    {
        var (mode, _) = Tiny(out _);
        Run(mode, IdleFrames + 5);
        Assert.NotNull(mode.Playing);

        Assert.True(mode.Dismiss());
        Assert.Null(mode.Playing);
        Assert.Equal(0, mode.Idle);
        // Dismiss tells whether it ended a reel, so a second call with nothing playing returns
        // false.
        Assert.False(mode.Dismiss());
        // Together with the two updates below this makes one full wait. Stopping two short shows
        // that no idle time was kept from before.
        Run(mode, IdleFrames - 2);
        Assert.Null(mode.Playing);
        Run(mode, 2);
        Assert.NotNull(mode.Playing);
    }

    [Fact]
    public void AWholeLoopOfTheReelLeavesTheGamesOwnRunAsItWouldHaveBeenAndPlaysAgain()
    {
        // Long enough for the wait, one whole play and 60 frames more, so the run ends inside the
        // second play with one loop counted.
        int frames = IdleFrames + AttractReel.Load().FrameCount + 60;
        string alone = MenuRun(frames, null, out _);

        var log = new Log();
        var mode = AttractMode.Shipped(log);
        string beside = MenuRun(frames, mode, out int statics);

        Assert.Equal(alone, beside);
        // One count for each frame, so the statics were intact after every update and not only at
        // the end.
        Assert.Equal(frames, statics);
        Assert.Equal(1, mode.Loops);
        Assert.True(mode.Enabled);
        Assert.NotNull(mode.Playing);
    }

    [Theory]
    [InlineData("astray")]
    [InlineData("unreadable")]
    public void AReelThatGoesAstrayOrCannotBeReadTurnsTheModeOffWithAWarning(string fault)
    {
        var warnings = new CapturingLogSink();
        var log = new Log();
        log.AddSink(warnings);
        InputRecording tiny = TinyReel(out _);
        // The astray reel is sound but is paired with a checksum that is not its own. The
        // unreadable one is parsed inside the delegate, so its failure arises when the mode asks
        // for the reel and not while the test sets up.
        AttractMode mode = fault == "astray"
            ? new AttractMode(() => tiny, "0123456789abcdef", log)
            : new AttractMode(() => InputRecording.Parse("tidemech-input 2\nseed x\n", "the reel"), "", log);

        // The checksum can be judged only when the reel has played out, so its length is added to
        // the wait.
        Run(mode, IdleFrames + tiny.FrameCount + 5);

        Assert.False(mode.Enabled);
        Assert.Null(mode.Playing);
        string line = Assert.Single(warnings.Lines, l => l.Level == LogLevel.Warning).Text;
        Assert.StartsWith("The main menu's attract run is off for this run: ", line, StringComparison.Ordinal);
        Assert.Contains(fault == "astray" ? "--record-attract" : "cannot be read", line, StringComparison.Ordinal);
    }

    // The main menu for some frames, with the attract mode (if any) run before each frame as the
    // window runs it; counts the frames after which the game's statics were its own again.
    private static string MenuRun(int frames, AttractMode? mode, out int staticsKept)
    {
        // The fixed seed and step make two runs comparable, leaving the attract mode as the only
        // difference between them.
        var (host, _, _) = GameRuns.Create(seed: 3, fixedDelta: Step);
        host.Boot(SceneNames.MainMenu);
        host.Step();
        staticsKept = 0;
        for (int i = 0; i < frames; i++)
        {
            GameStatics.Saved before = GameStatics.Capture();
            mode?.Update(Step, allowed: true, input: false);
            // Only the mode's update lies between the two captures. The host's own frame comes
            // after, as it may change the statics rightly.
            staticsKept += GameStatics.Capture() == before ? 1 : 0;
            host.RunFrame(Step);
        }

        return StateChecksum.ComputeHex(host);
    }

    private static void Run(AttractMode mode, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            mode.Update(Step, allowed: true, input: false);
        }
    }

    private static (AttractMode Mode, CapturingLogSink Log) Tiny(out InputRecording reel)
    {
        reel = TinyReel(out string checksum);
        var sink = new CapturingLogSink();
        var log = new Log();
        log.AddSink(sink);
        // A lambda cannot capture an out parameter, so the reel is copied to a local first.
        InputRecording shown = reel;
        return (new AttractMode(() => shown, checksum, log), sink);
    }

    // A few idle frames of the main menu: quick to play, and a reel like any other.
    private static InputRecording TinyReel(out string checksum)
    {
        var reel = new InputRecording(5, Step, SceneNames.MainMenu, 0, Enumerable.Repeat(InputFrame.Idle(Step), 30));
        // Making the reel plays a host on the shared statics, so the caller's are put aside. They
        // are put back only after the checksum is taken, while the replay's state is still in
        // place.
        GameStatics.Saved saved = GameStatics.Capture();
        (Host host, ReplayInputSource replay) = AttractHost.ForReplay(reel);
        replay.RunToEnd(host);
        checksum = StateChecksum.ComputeHex(host);
        GameStatics.Restore(saved);
        return reel;
    }
}
