/*
 * Plays whole game runs in-process and checks what they leave behind: the exit status, the text
 * written to the output, and the files in a temporary data folder. A test usually records a run
 * through Run, loads the saved file to check its header or frames, replays it in the same folder
 * and compares the two lines that Checksum extracts. The remaining tests pass recordings or paths
 * that cannot be used and expect status 2, with evidence that the run was refused early or, on a
 * full disk, ended with a warning. The game keeps static state, so Run clears it before each run
 * and the class belongs to the "Statics" collection.
 */
using Tidemech.Desktop.Hosting;
using Tidemech.Desktop.Options;
using Tidemech.Game.State;
using Tidemech.Platform.Input;
using Tidemech.Platform.Shell;
using Tidemech.Platform.Preferences;
using Tidemech.Tests.Platform.Preferences;

namespace Tidemech.Tests.Desktop;

/// <summary>Headless desktop runs with --record and --replay, through the same run method the program calls.</summary>
[Collection("Statics")]
public sealed class RecordReplayRunTests : IDisposable
{
    /// <summary>
    /// Serves as the game's data folder as well as the place for recordings. xUnit builds a new
    /// instance of the class for each test case, so files are shared between the runs of one case
    /// but not between cases.
    /// </summary>
    private readonly TempFolder _data = new();

    public void Dispose()
    {
        // Clears what the last run left in the statics, which would otherwise outlive this
        // instance and reach the next test in the collection.
        GameStatics.Reset();
        _data.Dispose();
    }

    /// <summary>
    /// Goes through the real option parser, so a test exercises the same switches a player types.
    /// The exit status is returned rather than asserted, because several tests expect a refusal.
    /// </summary>
    private (int Exit, string Output) Run(params string[] args)
    {
        // Without this a replay could match simply by inheriting state from the recording run
        // before it.
        GameStatics.Reset();
        DesktopOptions options = OptionsParser.Parse(args);
        var output = new StringWriter();
        int exit = new DesktopGame(options, _data.Path).Run(output);
        return (exit, output.ToString());
    }

    /// <summary>
    /// Requires the output to be exactly one non-empty line of the checksum form, so a run that
    /// printed nothing, or anything extra, fails here instead of comparing equal by accident.
    /// </summary>
    private static string Checksum(string output)
    {
        string line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Matches("^checksum [0-9a-f]{16}$", line);
        return line;
    }

    [Fact]
    public void AnAutoplayedMissionRecordedHeadlessReplaysToTheSameChecksum()
    {
        string file = _data.File("run.rec");
        var (recordExit, recorded) = Run("--headless", "--autoplay", "--record", file, "--seed", "5", "--fixed-dt", "0.0333333", "--scene", SceneNames.Mission, "--level", "2", "--frames", "240");
        Assert.Equal(0, recordExit);

        InputRecording recording = InputRecording.Load(file);
        // The header has to carry the seed, step, scene, level and length, because the replay
        // below is given nothing but the file.
        Assert.Equal((5, 0.0333333f, SceneNames.Mission, 2, 240), (recording.Seed, recording.FixedDelta, recording.StartScene, recording.Level, recording.FrameCount));
        // Guards against a hollow pass: if autoplay had recorded no movement, matching checksums
        // would say little about replayed input.
        Assert.Contains(recording.Frames, f => f.Move != System.Numerics.Vector2.Zero);

        var (replayExit, replayed) = Run("--headless", "--replay", file);
        Assert.Equal(0, replayExit);
        Assert.Equal(Checksum(recorded), Checksum(replayed));
    }

    [Fact]
    public void AWallClockRunReplaysItsRecordedFrameTimes()
    {
        // No fixed step: every frame runs for whatever time passed, and the recording must carry it.
        string file = _data.File("clock.rec");
        var (_, recorded) = Run("--headless", "--record", file, "--frames", "90");
        InputRecording recording = InputRecording.Load(file);
        Assert.Equal(90, recording.FrameCount);

        var (exit, replayed) = Run("--headless", "--replay", file);
        Assert.Equal(0, exit);
        Assert.Equal(Checksum(recorded), Checksum(replayed));
    }

    [Fact]
    public void ADifferentRecordingGivesADifferentChecksum()
    {
        // The two runs share seed, step, scene and length and differ in level, 1 against 4, so the
        // level alone must change the checksum.
        var (_, one) = Run("--headless", "--autoplay", "--record", _data.File("a.rec"), "--seed", "1", "--fixed-dt", "0.05", "--scene", SceneNames.Mission, "--level", "1", "--frames", "120");
        var (_, two) = Run("--headless", "--autoplay", "--record", _data.File("b.rec"), "--seed", "1", "--fixed-dt", "0.05", "--scene", SceneNames.Mission, "--level", "4", "--frames", "120");
        Assert.NotEqual(Checksum(one), Checksum(two));
        // Replaying the second file must give the second checksum again, which ties the difference
        // to the recording and not to chance between runs.
        Assert.Equal(Checksum(two), Checksum(Run("--headless", "--replay", _data.File("b.rec")).Output));
    }

    [Fact]
    public void RecordingAndReplayingLeaveThePlayersSavedProgressAlone()
    {
        // This is the preference file inside the folder that Run hands to the game, so the runs
        // below could reach it.
        string prefsPath = _data.File(FilePreferenceStore.DefaultFileName);
        var saved = new FilePreferenceStore(prefsPath);
        saved.SetInt(PreferenceKeys.Levelno, 9);
        saved.SetInt(PreferenceKeys.Unlock, 9);
        saved.Flush();
        // Taken after Flush, so it holds the saved 9s. Comparing raw bytes at the end also catches
        // a rewrite that keeps the same values.
        byte[] before = File.ReadAllBytes(prefsPath);

        string file = _data.File("p.rec");
        var (_, recorded) = Run("--headless", "--autoplay", "--record", file, "--fixed-dt", "0.05", "--scene", SceneNames.Mission, "--frames", "60");
        // No --level was given, and the recording says 0 although the saved progress says 9.
        Assert.Equal(0, InputRecording.Load(file).Level);
        Assert.Equal(Checksum(recorded), Checksum(Run("--headless", "--replay", file).Output));
        Assert.Equal(before, File.ReadAllBytes(prefsPath));
    }

    [Fact]
    public void APlainRunPrintsNoChecksum()
    {
        var (exit, output) = Run("--headless", "--frames", "5", "--fixed-dt", "0.05");
        Assert.Equal(0, exit);
        Assert.Equal("", output);
    }

    /// <summary>
    /// A null content means the file is never created. The others stop after the seed, promise 9
    /// frames over a single body line, or name a scene that the run does not accept.
    /// </summary>
    [Theory]
    [InlineData("missing.rec", null)]
    [InlineData("broken.rec", "tidemech-input 1\nseed 1\n")]
    [InlineData("cut.rec", "tidemech-input 1\nseed 1\nfixed-delta 0.05\nstart-scene\nlevel 0\nframes 9\n---\n3*.\n")]
    [InlineData("scene.rec", "tidemech-input 1\nseed 1\nfixed-delta 0.05\nstart-scene Nowhere\nlevel 0\nframes 1\n---\n.\n")]
    public void AnUnusableRecordingStopsTheRunBeforeAnythingStarts(string name, string? contents)
    {
        string file = _data.File(name);
        if (contents != null)
        {
            File.WriteAllText(file, contents);
        }

        var (exit, output) = Run("--headless", "--replay", file);
        Assert.Equal(2, exit);
        Assert.Equal("", output);
        // The log file's absence is the evidence that the run stopped before the host was set up.
        Assert.DoesNotContain(GameHostFactory.LogFileName, _data.Names());
    }

    [Fact]
    public void ARecordingThatCannotBeWrittenIsRefusedBeforeTheRunStarts()
    {
        // The parent folder does not exist, so the file cannot be created, and the run must find
        // that out before playing its 3 frames.
        string file = Path.Combine(_data.Path, "no-such-folder", "x.rec");
        var (exit, output) = Run("--headless", "--record", file, "--frames", "3", "--fixed-dt", "0.05");
        Assert.Equal(2, exit);
        Assert.Equal("", output);
        Assert.False(File.Exists(file));
        Assert.False(File.Exists(Path.Combine(_data.Path, FilePreferenceStore.DefaultFileName)));
    }

    [Theory]
    [InlineData(99)]
    [InlineData(16)]
    [InlineData(-1)]
    public void ARecordingWithALevelTheCommandLineRefusesIsRefusedToo(int level)
    {
        string file = _data.File("level.rec");
        // Written by the real Save with one idle frame, so the file is well formed and the level
        // is what gets it refused.
        new InputRecording(1, 0.05f, "", level, new[] { InputFrame.Idle(0.05f) }).Save(file);
        var (exit, output) = Run("--headless", "--replay", file);
        Assert.Equal(2, exit);
        Assert.Equal("", output);
    }

    [SkippableFact]
    public void ARecordingOnAFullDiskEndsWithAWarningAndStatusTwoNotACrash()
    {
        using SmallDisk disk = SmallDisk.Mount(64);
        string file = disk.File("run.rec");
        // The file is created while there is still room. The path is therefore usable at the
        // start, and the failure comes later, when the recorded data needs space.
        File.WriteAllText(file, "");
        disk.Fill();
        ((int exit, _), string errors) = ConsoleErrors.Capture(() => Run("--headless", "--autoplay", "--record", file, "--seed", "5", "--fixed-dt", "0.05", "--frames", "200"));

        Assert.Equal(2, exit);
        Assert.Contains("The recording could not be saved", errors, StringComparison.Ordinal);
        Assert.Contains("No space left", errors, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first two cases put something other than a regular file at the picture's path; the third
    /// puts the path beneath a regular file, where no folder can exist.
    /// </summary>
    [Theory]
    [InlineData("folder")]
    [InlineData("named pipe")]
    [InlineData("under a file")]
    public void AScreenshotPathThatCannotTakeAPictureStopsTheRunBeforeItStarts(string what)
    {
        string path = _data.File("shot.png");
        if (what == "under a file")
        {
            File.WriteAllText(_data.File("plain"), "x");
            path = Path.Combine(_data.File("plain"), "shot.png");
        }
        else
        {
            NonRegularEntries.Make(what, path, _data.File("outside"));
        }

        ((int exit, _), string errors) = ConsoleErrors.Capture(() => Run("--screenshot", path, "--frames", "1"));

        Assert.Equal(2, exit);
        Assert.Contains($"The screenshot {path} cannot be written", errors, StringComparison.Ordinal);
        Assert.False(File.Exists(_data.File(GameHostFactory.LogFileName)));
    }
}
