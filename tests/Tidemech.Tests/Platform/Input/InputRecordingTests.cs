/*
 * Exercises the recording of a host's input and its replay through memory, text and disk. A fixed
 * script drives a host through a recorder, the resulting recording is saved or turned into text,
 * and a second host with the same seed and fixed delta plays it back for comparison. Further tests
 * feed the parser damaged, cut and hand-written text and check which is refused, with what file,
 * line and problem, and which is read as incomplete. The last part goes through the record and
 * replay options, where the file is opened, attached to a host, fed a delta for each frame and
 * finished, in that order.
 */
using System.Numerics;
using Tidemech.Platform.Input;
using Tidemech.Platform.Shell;
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Engine;

namespace Tidemech.Tests.Platform.Input;

public sealed class InputRecordingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so the random
    /// name gives every one its own directory. Tests can then reuse plain file names, and one of
    /// them can check the directory's whole contents.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tidemech-rec-" + Guid.NewGuid().ToString("N"));

    public InputRecordingTests() => Directory.CreateDirectory(_dir);

    /// <summary>
    /// Recursive, because the tests leave their files behind and a plain delete refuses a directory
    /// that is not empty.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private const string Header = "tidemech-input 1\nseed 3\nfixed-delta 0.1\nstart-scene Main Menu\nlevel 15\n";

    /// <summary>Plays a fixed script of raw input, including a key pressed and let go within one frame.</summary>
    private sealed class Script : IInputSource
    {
        /// <summary>
        /// Chooses by frame number, so the same frames give the same input in any run that starts
        /// at frame 0. From frame 4 on no case matches and the input is left as it stands.
        /// </summary>
        public void Poll(Host host, InputState input)
        {
            long f = host.Time.FrameCount; // frames begun before this one
            switch (f)
            {
                case 0:
                    input.SetHeldKeys(new[] { "w", "left shift" });
                    input.Move = new Vector2(0.25f, 1f);
                    break;
                case 1:
                    // Press and release within one poll leave "t" out of the held keys but in the
                    // pressed ones, so a recorder that kept only held keys would lose it.
                    input.PressKey("t");
                    input.ReleaseKey("t");
                    input.Look = new Vector2(-1.5f, 0.1f);
                    break;
                case 2:
                    input.SetHeldKeys(Array.Empty<string>());
                    input.Move = Vector2.Zero;
                    input.Look = Vector2.Zero;
                    input.PointerPosition = new Vector2(640.5f, 359.25f);
                    input.PointerHeld = true;
                    input.PointerPressed = true;
                    break;
                case 3:
                    input.PointerHeld = false;
                    input.PointerReleased = true;
                    break;
            }
        }
    }

    /// <summary>
    /// Runs one frame for each delta and describes the input after it, so Seen[i] belongs to frame
    /// i. The recorder is told the seed and fixed delta that the host was made with; a replay host
    /// has to be built from the same values.
    /// </summary>
    private static (InputRecording Recording, List<string> Seen) RecordScript(float[] deltas)
    {
        var (host, _) = TestHosts.Create(fixedDelta: 0.1f, seed: 3);
        var recorder = new InputRecorder(new Script(), 3, 0.1f, "Main Menu", 15);
        host.InputSource = recorder;
        var seen = new List<string>();
        foreach (float d in deltas)
        {
            host.RunFrame(d);
            seen.Add(Describe(host.Input));
        }

        return (recorder.Finish(), seen);
    }

    /// <summary>
    /// Flattens the input to one comparable string. The keys are sorted ordinally so that the order
    /// of the key collections cannot make equal inputs differ: frame 0 starts with "left shift+w"
    /// although the script names "w" first.
    /// </summary>
    private static string Describe(InputState i) =>
        $"{string.Join('+', i.HeldKeys.OrderBy(k => k, StringComparer.Ordinal))}|{string.Join('+', i.PressedKeys.OrderBy(k => k, StringComparer.Ordinal))}|{i.Move}|{i.Look}|{i.PointerPosition}|{i.PointerHeld}{i.PointerPressed}{i.PointerReleased}";

    [Fact]
    public void RoundTripsEveryFieldAndReplaysTheExactInput()
    {
        // Eight frames against four scripted ones, so the replay also covers frames in which
        // nothing changes. One delta is shorter than the fixed delta and the last is longer.
        float[] deltas = { 0.1f, 0.1f, 0.016f, 0.1f, 0.1f, 0.1f, 0.1f, 0.5f };
        var (recording, seen) = RecordScript(deltas);
        string path = Path.Combine(_dir, "script.rec");
        recording.Save(path);
        InputRecording loaded = InputRecording.Load(path);

        Assert.Equal((3, 0.1f, "Main Menu", 15, 8), (loaded.Seed, loaded.FixedDelta, loaded.StartScene, loaded.Level, loaded.FrameCount));
        // The clamped delta is what was kept: the last frame ran 0.1 s, not 0.5 s.
        Assert.Equal(new[] { 0.1f, 0.1f, 0.016f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f }, loaded.Frames.Select(f => f.Delta));
        // Comparing the full text covers the frames' input as well, which the header and delta
        // checks above leave out.
        Assert.Equal(recording.ToString(), loaded.ToString());

        var (host, _) = TestHosts.Create(fixedDelta: 0.1f, seed: 3);
        var replay = new ReplayInputSource(loaded);
        host.InputSource = replay;
        var replayed = new List<string>();
        // The replay decides how many frames run, so the comparison with the recorded list also
        // fails if it ends early or late.
        while (!replay.IsFinished)
        {
            host.RunFrame(replay.NextDelta);
            replayed.Add(Describe(host.Input));
        }

        Assert.Equal(seen, replayed);
        Assert.Contains("|t|", replayed[1], StringComparison.Ordinal); // pressed and let go in one frame

        // One frame beyond the recording, to see what the source supplies once it has nothing
        // left.
        host.Step();
        // After the end the player lets go of everything (the pointer stays where it was).
        Assert.Equal((0, Vector2.Zero, Vector2.Zero, false), (host.Input.HeldKeys.Count, host.Input.Move, host.Input.Look, host.Input.PointerHeld));
    }

    [Fact]
    public void SteadyInputIsStoredOnceAndWrittenAsARun()
    {
        var (host, _) = TestHosts.Create(fixedDelta: 0.1f);
        var recorder = InputRecorder.For(host, null);
        host.InputSource = recorder;
        host.Step(500);
        InputRecording recording = recorder.Finish();

        Assert.Equal(500, recording.FrameCount);
        // Distinct goes by the frames' own equality: 500 entries must come down to one.
        Assert.Single(recording.Frames.Distinct());
        string[] lines = recording.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The last line but one holds the whole run: the count, a star, "." for a frame with no
        // fields to write, and eight hex digits. Empty pieces were dropped in the split, so the
        // index from the end is not shifted by the final line end.
        Assert.Matches("^500\\*\\. [0-9a-f]{8}$", lines[^2]);
        Assert.Matches("^end 500 [0-9a-f]{8}$", lines[^1]);
    }

    [Fact]
    public void KeyNamesWithSeparatorsSurviveTheFile()
    {
        // A comma separates keys and a space separates fields in a frame line, so these names
        // would fall apart if written as they are.
        var frame = new InputFrame(new[] { "a,b", "x y", "100%", "é" }, new[] { "x y" }, Vector2.Zero, Vector2.Zero, Vector2.Zero, false, false, false, 0.1f);
        var recording = new InputRecording(1, 0.1f, "", 0, new[] { frame });
        InputRecording back = InputRecording.Parse(recording.ToString(), "mem");
        // The keys come back in ordinal order, not in the order given: "100%" moves to the front
        // and "é", beyond ASCII, goes last.
        Assert.Equal(new[] { "100%", "a,b", "x y", "é" }, back.Frames[0].HeldKeys);
        Assert.Equal(new[] { "x y" }, back.Frames[0].PressedKeys);
    }

    public static TheoryData<string, int, string> BadFiles => new()
    {
        { "", 0, "the file is empty" },
        { "hello\n", 1, "not an input recording" },
        { "tidemech-input 4\n", 1, "format version 4 is newer" },
        { "tidemech-input x\n", 1, "'x' is not a positive whole number" },
        { "tidemech-input 1\nseed 3\n", 0, "the header never ends" },
        { Header + "frames 1\nspeed 4\n---\n.\n", 7, "unknown header entry 'speed'" },
        { Header + "seed 4\nframes 1\n---\n.\n", 6, "'seed' appears twice" },
        { "tidemech-input 1\nseed 3\nfixed-delta 0.1\nlevel 1\nframes 1\n---\n.\n", 0, "no 'start-scene' entry" },
        { Header.Replace("seed 3", "seed three") + "frames 1\n---\n.\n", 2, "'three' is not a whole number" },
        { Header.Replace("fixed-delta 0.1", "fixed-delta 0") + "frames 1\n---\n.\n", 3, "must be a positive number" },
        { Header + "frames -1\n---\n", 6, "cannot be negative" },
        { Header + "frames 3\n---\n.\n.\n", 0, "says 3 frames but the file holds 2" },
        { Header + "frames 2\n---\n3*.\n", 8, "more frames than the header's 2" },
        { Header + "frames 2\n---\n0*.\n", 8, "'0*' is not a repeat count" },
        { Header + "frames 1\n---\njump\n", 8, "unknown frame field 'jump'" },
        { Header.Replace("fixed-delta 0.1", "fixed-delta 1e30") + "frames 1\n---\n.\n", 3, "at most 1 (as for --fixed-dt)" },
        { Header.Replace("fixed-delta 0.1", "fixed-delta 1.01") + "frames 1\n---\n.\n", 3, "at most 1" },
        { "tidemech-input 2\nseed 3\nfixed-delta 0.1\nstart-scene\nlevel 0\n--- 00000000\n", 6, "its check does not match" },
        { "tidemech-input 2\nseed 3\nfixed-delta 0.1\nstart-scene\nlevel 0\nframes 1\n", 6, "unknown header entry 'frames'" },
        { Header + "frames 1\n---\nmove=1\n", 8, "'move' needs two numbers" },
        { Header + "frames 1\n---\nat=1,NaN\n", 8, "'NaN' in 'at' is not a finite number" },
        { Header + "frames 1\n---\ndt=-1\n", 8, "must be a number of seconds" },
        { Header + "frames 1\n---\nkeys=a,,b\n", 8, "an empty key name" },
        { Header + "frames 2\n---\n2*\n", 8, "holds no fields" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadFileNamesTheFileTheLineAndTheFault(string text, int line, string problem)
    {
        // Goes through a real file rather than Parse, so that the name in the exception is the
        // path that was loaded.
        string path = Path.Combine(_dir, "bad.rec");
        File.WriteAllText(path, text);
        var ex = Assert.Throws<InputRecordingException>(() => InputRecording.Load(path));
        Assert.Equal(path, ex.FileName);
        Assert.Equal(line, ex.Line);
        Assert.Contains(problem, ex.Problem, StringComparison.Ordinal);
        Assert.StartsWith(path + ": ", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void CommentsBlankLinesAndWindowsLineEndsAreAccepted()
    {
        // "start-scene" without a value reads as an empty name. The run "2*" gives frames 0 and 1
        // and "." gives frame 2, three in all as the header says. Frame 2 holds no keys, since a
        // frame line takes nothing over from the line before it.
        string text = "tidemech-input 1\r\n# made by hand\r\nseed 3\r\nfixed-delta 0.1\r\nstart-scene\r\nlevel 0\r\nframes 3\r\n---\r\n\r\n2*keys=w move=0,1\r\n.\r\n";
        InputRecording r = InputRecording.Parse(text, "hand.rec");
        Assert.Equal(("", 3), (r.StartScene, r.FrameCount));
        Assert.Equal(new[] { "w" }, r.Frames[1].HeldKeys);
        Assert.Empty(r.Frames[2].HeldKeys);
    }

    [Fact]
    public void AMissingOrUnwritablePathIsReportedWithTheFile()
    {
        string missing = Path.Combine(_dir, "none.rec");
        var read = Assert.Throws<InputRecordingException>(() => InputRecording.Load(missing));
        Assert.StartsWith(missing + ": cannot be read", read.Message, StringComparison.Ordinal);

        // The parent directory does not exist, which makes the write fail without depending on
        // file permissions.
        string target = Path.Combine(_dir, "no-such-dir", "out.rec");
        var recording = new InputRecording(1, 0.1f, "", 0, Array.Empty<InputFrame>());
        var write = Assert.Throws<InputRecordingException>(() => recording.Save(target));
        Assert.StartsWith(target + ": cannot be written", write.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void SavingOverAnOldRecordingReplacesItWhole()
    {
        string path = Path.Combine(_dir, "over.rec");
        // Fifty different deltas keep the frames from folding into one run, so the old file is
        // longer than the new one and any remains of it would follow the new end.
        new InputRecording(1, 0.1f, "", 0, Enumerable.Range(0, 50).Select(i => InputFrame.Idle(0.1f + i * 0.001f))).Save(path);
        new InputRecording(2, 0.1f, "", 0, new[] { InputFrame.Idle(0.1f) }).Save(path);
        Assert.Equal(2, InputRecording.Load(path).Seed);
        // The directory holds the recording alone, so saving may not leave a helper file beside
        // it.
        Assert.Equal(new[] { "over.rec" }, Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    /// <summary>
    /// Record path, replay path and the expected error, where a null error means the options are
    /// valid. A null path means the option was not given; an empty one was given without a name and
    /// is refused.
    /// </summary>
    public static TheoryData<string?, string?, string?> OptionRows => new()
    {
        { null, null, null },
        { "a.rec", null, null },
        { null, "a.rec", null },
        { "a.rec", "b.rec", "--record and --replay cannot be used together." },
        { "", null, "--record and --replay need a file name." },
    };

    [Theory]
    [MemberData(nameof(OptionRows))]
    public void OptionsAllowAtMostOneOfTheTwo(string? record, string? replay, string? error) =>
        Assert.Equal(error, new RecordReplayOptions { RecordPath = record, ReplayPath = replay }.Validate());

    [Fact]
    public void OptionsRecordARunAndReplayItWithItsDeltas()
    {
        string path = Path.Combine(_dir, "opts.rec");
        var recordOptions = new RecordReplayOptions { RecordPath = path };
        var (host, _) = TestHosts.Create(fixedDelta: 0.05f, seed: 9);
        host.InputSource = recordOptions.Attach(host, new Script(), recordOptions.LoadReplay(), "Fixture", 4);
        // Uneven deltas, one below and one above the fixed delta of 0.05, so a replay that simply
        // ran fixed steps would not follow the same course.
        foreach (float live in new[] { 0.05f, 0.02f, 0.07f, 0.05f })
        {
            host.RunFrame(recordOptions.FrameDelta(live));
        }

        // Taken after the last recorded frame and before finishing, to be compared with the second
        // host's state after as many replayed frames.
        string before = StateChecksum.ComputeHex(host);
        Assert.NotNull(recordOptions.Finish());

        var replayOptions = new RecordReplayOptions { ReplayPath = path };
        InputRecording replay = replayOptions.LoadReplay()!;
        Assert.Equal((9, 0.05f, "Fixture", 4), (replay.Seed, replay.FixedDelta, replay.StartScene, replay.Level));
        // Built only from what the file says, as a replay has to be: a different seed or fixed
        // delta could lead to another state from the same input.
        var (again, _) = TestHosts.Create(fixedDelta: replay.FixedDelta, seed: replay.Seed);
        again.InputSource = replayOptions.Attach(again, null, replay);
        int frames = 0;
        while (!replayOptions.ReplayFinished)
        {
            again.RunFrame(replayOptions.FrameDelta(0.09f)); // the live delta is ignored while replaying
            frames++;
        }

        Assert.Equal(4, frames);
        Assert.Equal(before, StateChecksum.ComputeHex(again));
        // Nothing was recorded in this run, so there is no recording to hand back.
        Assert.Null(replayOptions.Finish());
    }

    private static string WrittenScript() => RecordScript(new[] { 0.1f, 0.1f, 0.016f, 0.1f, 0.1f, 0.1f, 0.1f, 0.5f }).Recording.ToString();

    /// <summary>
    /// Writes each frame as its own line with a repeat count of 1, so two recordings compare equal
    /// by header values and frames however their runs were split. Whether the recording is complete
    /// is not part of it.
    /// </summary>
    private static string Content(InputRecording r) => $"{r.Seed} {r.FixedDelta} {r.StartScene} {r.Level} " + string.Join(";", r.Frames.Select(f => InputRecording.FrameLine(1, f, r.FixedDelta)));

    [Fact]
    public void EverySingleBitFlipIsRefusedNeverReplayedAsAnotherRun()
    {
        string text = WrittenScript();
        byte[] bytes = System.Text.Encoding.UTF8.GetBytes(text);
        string original = Content(InputRecording.Parse(text, "mem"));
        int refused = 0;
        for (int i = 0; i < bytes.Length; i++)
        {
            for (int bit = 0; bit < 8; bit++)
            {
                byte[] flipped = (byte[])bytes.Clone();
                flipped[i] ^= (byte)(1 << bit);
                try
                {
                    // A flip can break the UTF-8; decoding then puts in a replacement character
                    // instead of throwing, so the damage still reaches the parser as changed text.
                    InputRecording r = InputRecording.Parse(System.Text.Encoding.UTF8.GetString(flipped), "mem");

                    // Only the last line end may go: the end line then reads as torn off, the frames stay.
                    Assert.True(i == bytes.Length - 1 && !r.IsComplete, $"flip of bit {bit} in byte {i} read as a recording");
                    Assert.Equal(original, Content(r));
                }
                catch (InputRecordingException)
                {
                    // Only the parser's own exception counts as a refusal. Any other exception, a
                    // failed assertion included, ends the test.
                    refused++;
                }
            }
        }

        // Only the eight flips of the last byte may be read: for a text of 300 bytes, at least
        // 2392 of the 2400 flips must be refused.
        Assert.True(refused >= bytes.Length * 8 - 8);
    }

    [Fact]
    public void ARecordingCutAfterAWholeLineReadsUpToItAndSaysItIsIncomplete()
    {
        string text = WrittenScript();
        InputRecording whole = InputRecording.Parse(text, "mem");
        Assert.True(whole.IsComplete);
        string[] lines = text.Split('\n');
        // The first six lines are the header with its closing "---" line, so the shortest cut
        // holds no frames. The upper bound keeps the end line out of both the kept part and the
        // torn tail; with the largest cut, the torn line is the last frame line.
        for (int keep = 6; keep < lines.Length - 2; keep++)
        {
            string cut = string.Join('\n', lines.Take(keep)) + "\n";

            // A torn last line (the write in progress when the run was killed) is left out too.
            foreach (string tail in new[] { "", lines[keep][..(lines[keep].Length / 2)] })
            {
                InputRecording r = InputRecording.Parse(cut + tail, "cut");
                Assert.False(r.IsComplete);
                // The number of frames is taken from the cut recording, so this checks that they
                // are an unchanged beginning of the whole, not how many survived.
                Assert.Equal(whole.Frames.Take(r.FrameCount).Select(f => InputRecording.FrameLine(1, f, 0.1f)), r.Frames.Select(f => InputRecording.FrameLine(1, f, 0.1f)));
            }
        }
    }

    [Fact]
    public void ARecordingIsOnDiskAsTheRunGoesAndFinishedWhole()
    {
        string path = Path.Combine(_dir, "live.rec");
        var options = new RecordReplayOptions { RecordPath = path };
        // Creates the file before there is a host, so a recording exists from the start; Attach
        // then connects it to the run.
        options.OpenRecording();
        Assert.True(File.Exists(path));
        var (host, _) = TestHosts.Create(fixedDelta: 0.1f, seed: 3);
        host.InputSource = options.Attach(host, new Script(), null, "Main Menu", 15);
        for (int frame = 1; frame <= 300; frame++)
        {
            host.RunFrame(0.1f);
            if (frame % 50 == 0)
            {
                // What a kill at this moment would leave: the frames before the previous one, less a run held back.
                InputRecording sofar = InputRecording.Load(path);
                Assert.False(sofar.IsComplete);
                // After frame 50 at most 49 frames can be read back. The lower bound allows for
                // one run of the longest length still held in memory, which matters here because
                // the script stops changing anything after its fourth frame.
                Assert.InRange(sofar.FrameCount, frame - 1 - InputRecordingStream.LongestRun, frame - 1);
            }
        }

        // Has to come before the load: finishing is what makes the file read as complete, with the
        // frames held back until now.
        InputRecording finished = options.Finish()!;
        InputRecording loaded = InputRecording.Load(path);
        Assert.True(loaded.IsComplete);
        Assert.Equal(300, loaded.FrameCount);
        Assert.Equal(Content(finished), Content(loaded));
    }
}
