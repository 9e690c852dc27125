/*
 * Checks the bounds on input recordings from both sides: text and paths given to InputRecording,
 * and recordings an InputRecorder writes while a test host steps. Recorder tests install a Wander
 * source behind the recorder, step the host, then inspect the log and what was kept. Refusals are
 * matched on parts of the exception text, so rewording a message can break these tests.
 */
using System.Numerics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Input;
using Tidemech.Tests.Platform.Preferences;

namespace Tidemech.Tests.Platform.Input;

/// <summary>What a recording may hold and where it may come from, for the reader and the recorder alike.</summary>
public sealed class RecordingLimitsTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>Walks a little every frame, a different amount each time, so no two frames share a line.</summary>
    private sealed class Wander : IInputSource
    {
        /// <summary>
        /// The second component runs from 0 to 96/97 and wraps every 97 frames, so neighbouring
        /// frames always differ.
        /// </summary>
        public void Poll(Host host, InputState input) => input.Move = new Vector2(0.5f, (host.Time.FrameCount % 97) / 97f);
    }

    [Theory]
    [InlineData("tidemech-input 2\n", 2)]
    [InlineData("tidemech-input 1\nseed 3\n", 3)]
    [InlineData("", 1)]
    public void ALineLongerThanAnyRecordingHoldsIsRefusedNamingIt(string before, int line)
    {
        string text = before + new string('x', InputRecording.MaxLineLength + 1) + "\n";
        InputRecordingException e = Assert.Throws<InputRecordingException>(() => InputRecording.Parse(text, "long.rec"));
        Assert.Equal(line, e.Line);
        Assert.Contains("longer than", e.Problem, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("named pipe")]
    [InlineData("/dev/zero")]
    [InlineData("/dev/urandom")]
    [InlineData("folder")]
    public async Task OnlyARegularFileIsReplayedAndNothingWaitsOnOne(string what)
    {
        string path = what.StartsWith('/') ? what : _folder.File("run.rec");
        if (!what.StartsWith('/'))
        {
            NonRegularEntries.Make(what, path, _folder.File("outside"));
        }

        // Opening a pipe nobody writes to can block and /dev/zero has no end, so Load runs on a
        // pool thread and a hang becomes a TimeoutException after 20 seconds.
        InputRecordingException e = await Task.Run(() => Assert.Throws<InputRecordingException>(() => InputRecording.Load(path))).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Contains("not a regular file", e.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void TheRecorderStopsAtItsFrameLimitWithOneWarningAndThePlayGoesOn()
    {
        var (host, log) = TestHosts.Create(fixedDelta: 0.1f);
        var recorder = new InputRecorder(new Wander(), host.Seed, host.FixedDelta, frameLimit: 5);
        host.InputSource = recorder;
        // Nine steps against a limit of five leave four frames that must add nothing to the
        // recording and log no second warning, yet still advance the host.
        host.Step(9);

        InputRecording recording = recorder.Finish();
        Assert.Equal(5, recording.FrameCount);
        Assert.True(recorder.ReachedLimit);
        Assert.Single(log.Lines, l => l.Text.Contains("the 5 frames a recording may hold", StringComparison.Ordinal));
        Assert.Equal(9, host.Time.FrameCount);
    }

    [Theory]
    [InlineData(InputRecording.MaxFrames, true)]
    [InlineData(InputRecording.MaxFrames + 1, false)]
    public void TheReaderTakesAsManyFramesAsTheRecorderMayWriteAndNoMore(int frames, bool read)
    {
        var text = new StringWriter();
        var lines = new CheckedLineWriter(text);
        InputRecording.WriteHeader(lines, 1, 0.1f, "", 0, null);
        // One line carries the whole frame count, so the limit is reached without writing
        // MaxFrames lines. Parse accepts the text although no end line follows.
        lines.Checked(InputRecording.FrameLine(frames, InputFrame.Idle(0.1f), 0.1f));
        Exception? e = Record.Exception(() => InputRecording.Parse(text.ToString(), "long.rec"));
        Assert.Equal(read, e == null);
        if (!read)
        {
            Assert.Contains($"more than {InputRecording.MaxFrames} frames", e!.Message, StringComparison.Ordinal);
        }
    }

    [SkippableTheory]
    [InlineData(0, "The recording could not begin")]
    [InlineData(20, "The recording stopped at frame")]
    public void AFullDiskEndsTheRecordingWithAWarningAndLeavesItReplayable(int framesBefore, string warning)
    {
        using SmallDisk disk = SmallDisk.Mount(64);
        string file = disk.File("run.rec");
        var options = new RecordReplayOptions { RecordPath = file };
        options.OpenRecording();
        // The file is already open here, so filling the disk now stops the very first write and
        // leaves an empty file; with 20 frames stepped first, the recording begins and fails
        // later.
        if (framesBefore == 0)
        {
            disk.Fill();
        }

        var (host, log) = TestHosts.Create(fixedDelta: 0.1f);
        host.InputSource = options.Attach(host, new Wander(), null);
        host.Step(framesBefore);
        disk.Fill();
        host.Step(3000);

        Assert.Equal(framesBefore + 3000, host.Time.FrameCount);
        Assert.Single(log.Lines, l => l.Text.StartsWith(warning, StringComparison.Ordinal));
        InputRecordingException e = Assert.Throws<InputRecordingException>(() => options.Finish());
        Assert.Contains("cut short", e.Problem, StringComparison.Ordinal);

        File.Delete(disk.File("filler"));
        if (framesBefore == 0)
        {
            Assert.Contains("empty", Assert.Throws<InputRecordingException>(() => InputRecording.Load(file)).Problem, StringComparison.Ordinal);
            return;
        }

        InputRecording kept = InputRecording.Load(file);
        Assert.False(kept.IsComplete);
        // With 3020 frames stepped, the upper bound of 3019 demands that at least one was lost,
        // and the lower bound that something written before the failure still reads.
        Assert.InRange(kept.FrameCount, 1, framesBefore + 2999);
    }
}
