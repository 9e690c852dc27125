/*
 * Plays the game headless in a temporary data folder, keeps the best run it leaves there, and
 * checks that the recording replays to the same checksum. PlayLevel1 drives a whole DesktopGame
 * through Run and writes the records and the recording; BestRecording and LevelSelection then read
 * that same folder, so a test plays first and reads after. Replays go three ways: a loop over
 * ReplayHost, the --replay option, and the BestRunTheatre behind the Watch button. Part of the
 * game state is static, so GameStatics.Reset comes before each new game or replay host; a result
 * left from the run before could otherwise pass for the replay's own.
 */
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
    /// <summary>
    /// Step length of the host LevelSelection builds; the command-line runs give theirs as text
    /// instead.
    /// </summary>
    private const float Step = 1f / 30f;
    /// <summary>
    /// Best and TryLoadRecording are asked with this one key, so the result and the recording
    /// compared belong to the same run.
    /// </summary>
    private static readonly RunKey Level1 = new(1, 0);
    private readonly TempFolder _data = new();

    /// <summary>
    /// The statics outlive the test object, so they are cleared here too, for whichever test of the
    /// collection comes next.
    /// </summary>
    public void Dispose()
    {
        GameStatics.Reset();
        _data.Dispose();
    }

    private (int Exit, string Output, string Errors) Run(params string[] args) => Run(null, args);

    /// <summary>
    /// Runs one game to its end and returns its exit code, what it wrote to the given writer and
    /// what it wrote to the console's error stream. The data folder is the same for every call
    /// within a test, so a later call finds the files of an earlier one.
    /// </summary>
    private (int Exit, string Output, string Errors) Run(Action<Host>? ready, params string[] args)
    {
        GameStatics.Reset();
        var output = new StringWriter();
        var (exit, errors) = ConsoleErrors.Capture(() => new DesktopGame(OptionsParser.Parse(args), _data.Path) { HostReady = ready }.Run(output));
        return (exit, output.ToString(), errors);
    }

    // The autoplayer from the splash through the menus into level 1 and past its end, its UI at
    // a scale (a window's), which moves the buttons its clicks land on.
    private RunResult PlayLevel1(float uiScale = 1f, Action<Host>? ready = null)
    {
        // The scale is set before the caller's hook runs. The seed and step are fixed, and 4000
        // frames of 0.0333333 s allow about 133 seconds of game time for the menus and the mission
        // together.
        var (exit, _, errors) = Run(h => { h.Ui.Scale = uiScale; ready?.Invoke(h); }, "--headless", "--autoplay", "--seed", "77", "--fixed-dt", "0.0333333", "--frames", "4000");
        Assert.True(exit == 0, errors);
        // A new store has only the files to go by, so this also proves that the run was written to
        // disk.
        RunResult? best = new RecordStore(_data.Path).Best(Level1);
        Assert.NotNull(best);
        return best!.Value;
    }

    /// <summary>
    /// Needs PlayLevel1 earlier in the same test; when loading fails, the store's own reason
    /// becomes the assertion message.
    /// </summary>
    private InputRecording BestRecording()
    {
        Assert.True(new RecordStore(_data.Path).TryLoadRecording(Level1, out InputRecording? recording, out string problem), problem);
        return recording!;
    }

    /// <summary>
    /// The two scales put the menu buttons in different places, so the clicks before the mission
    /// differ while the replay must still match its own run.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(1.25f)]
    public void TheBestRunReplaysToItsChecksumAtEverySpeed(float uiScale)
    {
        RunResult best = PlayLevel1(uiScale);
        InputRecording recording = BestRecording();
        // The game began at the splash, yet the recording begins at the mission: the menu frames
        // are not part of it, and what the mission took from them has to come from the stamp.
        Assert.Equal(SceneNames.Mission, recording.StartScene);
        Assert.Equal(1, recording.Level);
        Assert.NotNull(recording.Stamp!.Preferences);
        // Zero kills or zero seconds could match statics that were just reset, so the comparison
        // below needs a run with both.
        Assert.True(best.SecondsLeft > 0 && best.Kills > 0);

        foreach (float speed in ReplayPace.Speeds)
        {
            // Each speed starts from clean statics, as the kills and time left are read from
            // static fields after the loop.
            GameStatics.Reset();
            var log = new Log();
            Host host = ReplayHost.Create(recording, log, new HeadlessOptionsPanel(), AdsMode.On);
            var pace = new ReplayPace();
            pace.SetSpeed(speed);
            // Counts passes of the outer loop, which stand for frames of the window, not frames of
            // the game.
            int realFrames = 0;
            while (!ReplayHost.Finished(host))
            {
                // A pause on the way changes nothing but when the end comes.
                pace.Paused = realFrames is >= 20 and < 30;
                // One pass may play several game frames. The end is tested inside the batch as
                // well, because the recording can run out in the middle of it and a further frame
                // would change the state being checked.
                for (int i = pace.FramesThisFrame(); i > 0 && !ReplayHost.Finished(host); i--)
                {
                    host.RunFrame(ReplayHost.NextDelta(host));
                }

                realFrames++;
            }

            // The static time is a fraction while the record holds whole seconds, so it is rounded
            // half to even: 42.5 becomes 42 and 43.5 becomes 44.
            Assert.Equal((best.Kills, best.SecondsLeft), (Tidemech.Game.Mission.UImanager.targetacheved, (int)Math.Round(Tidemech.Game.Mission.UImanager.leveltime, MidpointRounding.ToEven)));
            Assert.Equal(best.Checksum, ReplayHost.SceneChecksum(host, recording));
            Assert.Equal(recording.FrameCount, (int)host.Time.FrameCount);
            // The pause covers passes 20 to 29 and so adds ten. With 900 recorded frames at speed
            // 2 the expected count is 450 + 10 = 460, and 459 to 462 are accepted to leave room
            // for rounding.
            Assert.InRange(realFrames, (int)(recording.FrameCount / speed) + 9, (int)(recording.FrameCount / speed) + 12);
        }
    }

    // Played with a wider view, a little shake and aim assist, the run's robot aims elsewhere than
    // with the defaults: the replay takes the options from the recording, not from its own host.
    [Fact]
    public void TheRunsViewAndControlOptionsReplayOnAHostWithTheDefaults()
    {
        // The hook adds the options while the host is being made ready, before the mission is
        // played with them.
        RunResult best = PlayLevel1(ready: h => h.AddService(new PlayedOptions()));
        InputRecording recording = BestRecording();
        Assert.Equal((95f, 0.25f, true), (recording.Stamp!.FieldOfView, recording.Stamp.ShakeScale, recording.Stamp.AimAssist));
        Assert.True(best.AssistsOn);

        Assert.Equal(best.Checksum, Replayed(recording));
        // Despite its name this copy still has a stamp; only the view and control options in it
        // are taken back. The input frames are the same, so a different checksum proves that the
        // options matter and that the match above is no accident.
        var unstamped = new InputRecording(recording.Seed, recording.FixedDelta, recording.StartScene, recording.Level, recording.Frames, stamp: recording.Stamp with { FieldOfView = null, ShakeScale = 1f, AimAssist = false });
        Assert.NotEqual(best.Checksum, Replayed(unstamped));

        // --replay plays with them too, headless, where the host has no view options at all.
        string stamped = Path.Combine(_data.Path, "stamped.rec");
        string bare = Path.Combine(_data.Path, "bare.rec");
        recording.Save(stamped);
        unstamped.Save(bare);
        // The stamped file is played twice on purpose: equal output shows that a replay repeats
        // itself, so the different output of the third can only come from its options.
        string[] outputs = new[] { stamped, stamped, bare }.Select(file =>
        {
            var (exit, output, errors) = Run("--headless", "--replay", file);
            Assert.True(exit == 0, errors);
            return output;
        }).ToArray();
        Assert.Equal(outputs[0], outputs[1]);
        Assert.NotEqual(outputs[0], outputs[2]);
    }

    /// <summary>
    /// Plays a recording one game frame per pass on a new host and returns the checksum of the
    /// scene at its end. It resets the statics first, so a caller must have read what it needs from
    /// them.
    /// </summary>
    private static string Replayed(InputRecording recording)
    {
        GameStatics.Reset();
        Host host = ReplayHost.Create(recording, new Log(), new HeadlessOptionsPanel(), AdsMode.On);
        while (!ReplayHost.Finished(host))
        {
            host.RunFrame(ReplayHost.NextDelta(host));
        }

        return ReplayHost.SceneChecksum(host, recording);
    }

    // A window's options that are not the defaults.
    private sealed class PlayedOptions : Tidemech.Platform.Rendering.IViewOptions, IControlOptions, IFrameService
    {
        public float FieldOfView => 95f;

        public float ShakeScale => 0.25f;

        public bool AimToggles => false;

        public bool MapHeld => false;

        public bool AimAssist => true;

        /// <summary>
        /// The options are constants, so there is nothing to update from frame to frame.
        /// </summary>
        public void Tick(Host host)
        {
        }
    }

    [Fact]
    public void ReplayAskedOnTheCommandLineTakesTheBestRunAndLeavesTheFilesAlone()
    {
        PlayLevel1();
        // Single throws unless exactly one file matches, so this also checks that one recording is
        // kept for the level.
        string recordingFile = Directory.GetFiles(Path.Combine(_data.Path, RecordStore.ReplaysFolderName), "level01-*.rec").Single();
        string[] files = { Path.Combine(_data.Path, "preferences.txt"), Path.Combine(_data.Path, RecordStore.FileName), recordingFile };
        // Whole contents are compared, not times or sizes, so a rewrite with the same bytes would
        // pass.
        byte[][] before = files.Select(File.ReadAllBytes).ToArray();

        var (exit, output, errors) = Run("--headless", "--replay", recordingFile);
        Assert.True(exit == 0, errors);
        Assert.StartsWith("checksum ", output, StringComparison.Ordinal);
        Assert.Equal(before, files.Select(File.ReadAllBytes).ToArray());
    }

    // The game as the window has it on the level selection: the data folder's preferences and
    // records, and the theatre that plays a best run back.
    private (Host Host, BestRunTheatre Theatre) LevelSelection()
    {
        // Expects PlayLevel1 to have filled the data folder. The services are added before Boot,
        // so the scene has them from its first frame, and the theatre builds a separate host with
        // its own log for each replay. Tests call theatre.Update themselves to move a replay on.
        GameStatics.Reset();
        var log = new Log();
        var host = new Host(new HostOptions
        {
            Scenes = Tidemech.Content.Scenes.GameSceneList.Create(),
            Preferences = GameHostFactory.CreatePreferences(_data.Path, log),
            Log = log,
            FixedDelta = Step,
            PlayRoom = Tidemech.Content.Scenes.GameSceneList.PlayRoom,
        });
        var records = new RecordStore(_data.Path, log);
        var theatre = new BestRunTheatre(records, log, r => ReplayHost.Create(r, new Log(), new HeadlessOptionsPanel(), AdsMode.On));
        host.AddService(records);
        host.AddService(theatre);
        host.AddService(new HeadlessOptionsPanel());
        host.Boot(SceneNames.LevelSelection);
        host.Step(3);
        return (host, theatre);
    }

    /// <summary>
    /// Logs are left out because starting the game may add to them. Directory.GetFiles promises no
    /// order, so the names are sorted to make two listings comparable.
    /// </summary>
    private string[] DataFiles() =>
        Directory.GetFiles(_data.Path, "*", SearchOption.AllDirectories).Where(f => !f.EndsWith(".log", StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void WatchingTheBestRunFromItsCardPlaysItToItsEndAndLeavesEveryFileAsItWas()
    {
        RunResult best = PlayLevel1();
        string[] files = DataFiles();
        byte[][] before = files.Select(File.ReadAllBytes).ToArray();
        var (host, theatre) = LevelSelection();

        // Level cards are found by the level number as their name: 1 has just been played, while
        // 15 has no run and so must not offer Watch.
        SceneObject card = host.Find("1");
        Assert.True(card.FindChild("Completed")!.ActiveSelf);
        Assert.Equal(Tidemech.Content.Ui.LevelCard.RecordText(new Tidemech.Game.Menus.LevelRecord(best.SecondsLeft, best.Kills)), card.FindChild("Record")!.GetBehaviour<Tidemech.Platform.UI.Label>()!.Text);
        Assert.False(host.Find("15").FindChild("Watch")!.ActiveSelf);

        // The keyboard and pad reach the button by the focus; confirming it starts no level.
        var focus = new Tidemech.Desktop.Input.MenuFocus();
        Tidemech.Platform.UI.Button? on = null;
        // Moves right at most four times; the null-conditional access lets the first pass run
        // while nothing has the focus yet.
        for (int i = 0; i < 4 && on?.Object.Name != "Watch"; i++)
        {
            on = focus.Move(host, new System.Numerics.Vector2(1, 0));
        }

        Assert.Equal(("Watch", "1"), (on!.Object.Name, on.Object.Parent!.Name));
        Assert.True(focus.Press(host));
        host.Step();
        // A pending load here would mean that the press had reached the card beneath and started
        // the level.
        Assert.Null(host.Scene.PendingLoadName);

        // The button only asks for the replay; Playing is set once the theatre is updated.
        theatre.Update();
        Host replay = theatre.Playing!;
        Assert.Equal(SceneNames.Mission, replay.Scene.CurrentName);
        theatre.Apply(ReplayControl.Double);
        theatre.Apply(ReplayControl.PauseResume);
        theatre.Update();
        // The one frame comes from the first Update; the second, made while paused, adds none.
        Assert.Equal(1, theatre.Frames.Played);
        theatre.Apply(ReplayControl.PauseResume);
        int realFrames = 0;
        // The bound turns a replay that never ends into a failed assertion instead of a hang.
        while (!theatre.AtEnd && realFrames++ < 100_000)
        {
            theatre.Update();
        }

        Assert.True(theatre.ReachedRecordedEnd);
        // At double speed 900 frames take about 450 passes; two either way cover the frame already
        // played and an odd total.
        Assert.InRange(realFrames, theatre.Frames.Total / 2 - 2, theatre.Frames.Total / 2 + 2);
        Assert.Contains("end of the run", theatre.Status(), StringComparison.Ordinal);

        // Again from the start, then out: the player's screen is as it was, and so is every file.
        theatre.Apply(ReplayControl.Restart);
        theatre.Update();
        Assert.False(theatre.AtEnd);
        theatre.Apply(ReplayControl.Exit);
        Assert.Null(theatre.Playing);
        host.Step(5);
        // Forces out any preference change still held in memory, which the file comparison below
        // would otherwise miss.
        host.Preferences.FlushNow();
        Assert.Equal(SceneNames.LevelSelection, host.Scene.CurrentName);
        Assert.Equal(files, DataFiles());
        Assert.Equal(before, files.Select(File.ReadAllBytes).ToArray());
    }

    [Fact]
    public void ABestRunThatCannotBeReadIsRefusedWithANoticeAndNothingStarts()
    {
        PlayLevel1();
        string recordingFile = Directory.GetFiles(Path.Combine(_data.Path, RecordStore.ReplaysFolderName), "level01-*.rec").Single();
        // One extra character is enough to spoil the recording, while the record itself stays, so
        // the card still offers Watch.
        File.AppendAllText(recordingFile, "x");
        var (host, theatre) = LevelSelection();
        host.Press("Watch");
        theatre.Update();
        Assert.Null(theatre.Playing);
        Assert.Contains("is damaged", theatre.TakeNotice(), StringComparison.Ordinal);
        // Taking the notice clears it, so it is shown once.
        Assert.Null(theatre.TakeNotice());
    }

    /// <summary>
    /// The first value picks the stamp field to alter, the second is the exact reason expected. The
    /// current version is read from GameVersion, so a new release needs no change here.
    /// </summary>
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
        // The true stamp is checked first, so the refusal below can only come from the one field
        // that is altered.
        Assert.Equal((GameVersion.Number, Tidemech.Content.Levels.LevelHash.Of(1)), (recorded.Stamp!.GameVersion, recorded.Stamp.LevelHash));

        RecordingStamp stamp = changed == "version" ? recorded.Stamp with { GameVersion = "0.0.1" } : recorded.Stamp with { LevelHash = "0123456789abcdef" };
        // Saved over the same file with the same frames, so nothing but the stamp differs from a
        // recording that would play.
        new InputRecording(recorded.Seed, recorded.FixedDelta, recorded.StartScene, recorded.Level, recorded.Frames, stamp: stamp).Save(file);
        var (exit, output, errors) = Run("--headless", "--replay", file);
        // A refusal has its own exit code and prints no checksum; the reason goes to the error
        // stream with the file's name.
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
        // Leaving out the stamp argument gives a recording without one, which is accepted, unlike
        // a stamp that does not match.
        new InputRecording(recorded.Seed, recorded.FixedDelta, recorded.StartScene, recorded.Level, recorded.Frames).Save(file);
        var (exit, output, _) = Run("--headless", "--replay", file);
        Assert.Equal(0, exit);
        Assert.StartsWith("checksum ", output, StringComparison.Ordinal);
        // The warning is looked for in the data folder's log, since the output must still begin
        // with the checksum.
        Assert.Contains("was made before recordings carried the game version", File.ReadAllText(Path.Combine(_data.Path, "tidemech.log")), StringComparison.Ordinal);
    }
}
