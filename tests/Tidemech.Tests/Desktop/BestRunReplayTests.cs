using Tidemech.Desktop.Hosting;
using Tidemech.Desktop.Options;
using Tidemech.Game.Records;
using Tidemech.Game.State;
using Tidemech.Platform.Ads;
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Input;
using Tidemech.Tests.Platform.Preferences;

namespace Tidemech.Tests.Desktop;

/// <summary>
/// A mission played in the middle of a run (menus first), kept as the best run, and replayed on a
/// fresh host: at every speed it reaches the checksum the run left, and --replay takes it too,
/// while a recording of another version or of a changed level file is refused.
/// </summary>
[Collection("Statics")]
public sealed class BestRunReplayTests : IDisposable
{
    private const float Step = 1f / 30f;
    private static readonly RunKey Level1 = new(1, 0);
    private readonly TempFolder _data = new();

    public void Dispose()
    {
        GameStatics.Reset();
        _data.Dispose();
    }

    private (int Exit, string Output, string Errors) Run(params string[] args)
    {
        GameStatics.Reset();
        var output = new StringWriter();
        var (exit, errors) = ConsoleErrors.Capture(() => new DesktopGame(OptionsParser.Parse(args), _data.Path).Run(output));
        return (exit, output.ToString(), errors);
    }

    // The autoplayer from the splash through the menus into level 1 and past its end.
    private RunResult PlayLevel1()
    {
        var (exit, _, errors) = Run("--headless", "--autoplay", "--seed", "77", "--fixed-dt", "0.0333333", "--frames", "4000");
        Assert.True(exit == 0, errors);
        RunResult? best = new RecordStore(_data.Path).Best(Level1);
        Assert.NotNull(best);
        return best!.Value;
    }

    private InputRecording BestRecording()
    {
        Assert.True(new RecordStore(_data.Path).TryLoadRecording(Level1, out InputRecording? recording, out string problem), problem);
        return recording!;
    }

    [Fact]
    public void TheBestRunReplaysToItsChecksumAtEverySpeed()
    {
        RunResult best = PlayLevel1();
        InputRecording recording = BestRecording();
        Assert.Equal(SceneNames.Mission, recording.StartScene);
        Assert.Equal(1, recording.Level);
        Assert.NotNull(recording.Stamp!.Preferences);
        Assert.True(best.SecondsLeft > 0 && best.Kills > 0);

        foreach (float speed in ReplayPace.Speeds)
        {
            GameStatics.Reset();
            var log = new Log();
            Host host = ReplayHost.Create(recording, log, new HeadlessOptionsPanel(), AdsMode.On);
            var pace = new ReplayPace();
            pace.SetSpeed(speed);
            int realFrames = 0;
            while (!ReplayHost.Finished(host))
            {
                // A pause on the way changes nothing but when the end comes.
                pace.Paused = realFrames is >= 20 and < 30;
                for (int i = pace.FramesThisFrame(); i > 0 && !ReplayHost.Finished(host); i--)
                {
                    host.RunFrame(ReplayHost.NextDelta(host));
                }

                realFrames++;
            }

            Assert.Equal((best.Kills, best.SecondsLeft), (Tidemech.Game.Mission.UImanager.targetacheved, (int)Math.Round(Tidemech.Game.Mission.UImanager.leveltime, MidpointRounding.ToEven)));
            Assert.Equal(best.Checksum, ReplayHost.SceneChecksum(host, recording));
            Assert.Equal(recording.FrameCount, (int)host.Time.FrameCount);
            Assert.InRange(realFrames, (int)(recording.FrameCount / speed) + 9, (int)(recording.FrameCount / speed) + 12);
        }
    }

    [Fact]
    public void ReplayAskedOnTheCommandLineTakesTheBestRunAndLeavesTheFilesAlone()
    {
        PlayLevel1();
        string recordingFile = Directory.GetFiles(Path.Combine(_data.Path, RecordStore.ReplaysFolderName), "level01-*.rec").Single();
        string[] files = { Path.Combine(_data.Path, "preferences.txt"), Path.Combine(_data.Path, RecordStore.FileName), recordingFile };
        byte[][] before = files.Select(File.ReadAllBytes).ToArray();

        var (exit, output, errors) = Run("--headless", "--replay", recordingFile);
        Assert.True(exit == 0, errors);
        Assert.StartsWith("checksum ", output, StringComparison.Ordinal);
        Assert.Equal(before, files.Select(File.ReadAllBytes).ToArray());
    }

    public static TheoryData<string, string> Refusals => new()
    {
        { "version", $"recorded with Tidemech 0.0.1; this is {GameVersion.Number}." },
        { "level", "level 1's file has changed since it was recorded, so it would not play out the same." },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ARecordingOfAnotherVersionOrLevelFileIsRefusedWithItsReason(string changed, string message)
    {
        string file = _data.File("old.rec");
        var (recordExit, _, _) = Run("--headless", "--autoplay", "--record", file, "--fixed-dt", "0.0333333", "--scene", SceneNames.Mission, "--level", "1", "--frames", "60");
        Assert.Equal(0, recordExit);
        InputRecording recorded = InputRecording.Load(file);
        Assert.Equal((GameVersion.Number, Tidemech.Content.Levels.LevelHash.Of(1)), (recorded.Stamp!.GameVersion, recorded.Stamp.LevelHash));

        RecordingStamp stamp = changed == "version" ? recorded.Stamp with { GameVersion = "0.0.1" } : recorded.Stamp with { LevelHash = "0123456789abcdef" };
        new InputRecording(recorded.Seed, recorded.FixedDelta, recorded.StartScene, recorded.Level, recorded.Frames, stamp: stamp).Save(file);
        var (exit, output, errors) = Run("--headless", "--replay", file);
        Assert.Equal(2, exit);
        Assert.Equal("", output);
        Assert.Equal($"The recording cannot be replayed: {file}: {message}", errors.Trim());
    }

    [Fact]
    public void ARecordingWithoutAStampStillReplaysWithAWarning()
    {
        string file = _data.File("older.rec");
        Run("--headless", "--autoplay", "--record", file, "--fixed-dt", "0.0333333", "--scene", SceneNames.Mission, "--level", "1", "--frames", "60");
        InputRecording recorded = InputRecording.Load(file);
        new InputRecording(recorded.Seed, recorded.FixedDelta, recorded.StartScene, recorded.Level, recorded.Frames).Save(file);
        var (exit, output, _) = Run("--headless", "--replay", file);
        Assert.Equal(0, exit);
        Assert.StartsWith("checksum ", output, StringComparison.Ordinal);
        Assert.Contains("was made before recordings carried the game version", File.ReadAllText(Path.Combine(_data.Path, "tidemech.log")), StringComparison.Ordinal);
    }
}
