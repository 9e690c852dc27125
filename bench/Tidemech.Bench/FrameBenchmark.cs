using System.Diagnostics;
using Tidemech.Content.Levels;
using Tidemech.Content.Rig;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Input;

namespace Tidemech.Bench;

/// <summary>
/// The game's logic step (host.RunFrame on the fixed delta, everything but drawing) while the
/// autoplayer plays the three densest levels (most objects once loaded) and level 15, against the 16.7 ms frame
/// a 60 Hz display gives: ratio = the worst level's median step / 16.7 ms. Prints per level the
/// median, 99th, 99.9th percentile and the slowest step, and the bytes the game allocates per frame
/// in steady play (the autoplayer's own time and bytes are measured apart and left out; target 0),
/// then each frame that allocated: its number (counted from the end of the warm-up, so the same
/// seed and level replay it), its bytes and whether the level had ended (a closing dialog showing,
/// game time stopped) or was still being played; and the worst level's bytes a frame before its end.
/// A steady game keeps its 99.9th percentile within 6 medians in one play as it comes, with
/// whatever the machine does meanwhile (the target); within 4 medians on each frame's fastest of
/// five replays of that play, printed beside it, which leaves the machine out. Each level is measured over one
/// attempt: the frames end when the level is won, left or loaded again after a failure (the retry's
/// load and its warm-up are the <c>load</c> benchmark's). The attempt is played five times on fresh
/// hosts; the same seed makes them the same play frame for frame, so each frame's fastest time of
/// the five is what the game itself spent on it, with what the machine did meanwhile (another
/// process on the core, an interrupt: tens to hundreds of microseconds, against a step of tens)
/// left out. The spread is judged on the first attempt's own times, the fastest-of-five printed
/// beside them. Every level's warm-up is played once
/// before any is measured, and the runtime given a second to finish compiling what it found hot,
/// so each level is measured on the code a session runs after its first seconds, not the first
/// level on the first-call code the others then no longer see.
/// </summary>
public sealed class FrameBenchmark : IBenchmark
{
    private const double BudgetMs = 1000.0 / 60.0;
    private const int DensestCount = 3;
    private const int WarmUpFrames = 600;
    private const int SettleFrames = 30;
    private const int MeasuredFrames = 6_000;
    private const int ListedFrames = 12;
    private const int Replays = 5;
    private const int ListedSlowFrames = 8;

    public string Name => "frame";

    public void Run()
    {
        double worstMedian = 0;
        double worstSpread = 0;
        double worstRawSpread = 0;
        double worstPlayBytes = 0;
        List<(int Level, int Objects)> levels = DensestLevels();
        WarmUpAsTheGameDoes(levels[0].Level);
        foreach ((int level, _) in levels)
        {
            Play(level).Step(WarmUpFrames);
        }

        Thread.Sleep(1000);
        foreach ((int level, int objects) in levels)
        {
            var attempts = new List<Attempt>(Replays);
            for (int replay = 0; replay < Replays; replay++)
            {
                attempts.Add(MeasureAttempt(level));
            }

            Attempt first = attempts[0];
            double[] sorted = Sorted(first.Steps);
            double median = MissionBench.Percentile(sorted, 0.5);
            double p999 = MissionBench.Percentile(sorted, 0.999);
            long largestFrameBytes = first.Allocating.Count == 0 ? 0 : first.Allocating.Max(f => f.Bytes);
            worstMedian = Math.Max(worstMedian, median);
            worstRawSpread = Math.Max(worstRawSpread, p999 / median);
            Report.Figure(
                $"level {level} ({objects} objects), {sorted.Length} played frames",
                $"median {median:0.000} ms, 99th {MissionBench.Percentile(sorted, 0.99):0.000} ms, 99.9th {p999:0.000} ms, max {sorted[^1]:0.000} ms; "
                + $"{(double)first.Allocated / sorted.Length:0.0} bytes a frame, allocated in {first.Allocating.Count} of {sorted.Length} frames (the most {largestFrameBytes} B) ({first.Collections} gen-0 collections); autoplayer apart {first.InputMs / sorted.Length:0.000} ms a frame");
            worstPlayBytes = Math.Max(worstPlayBytes, ReportAllocatingFrames(level, first.Allocating, sorted.Length));
            worstSpread = Math.Max(worstSpread, ReportFastestOfReplays(level, attempts));
        }

        Report.Figure("bytes a frame in play (before the level ended), worst level", $"{worstPlayBytes:0.0} (target 0)");

        Report.Figure("99.9th percentile / median, worst level, one attempt as played", $"{worstRawSpread:0.0} (target <= 6)");
        Report.Figure($"99.9th percentile / median, worst level, each frame's fastest of {Replays} replays", $"{worstSpread:0.0} (<= 4 without the machine's interruptions)");
        Report.Result(Name, worstMedian / BudgetMs, 0.02);
    }

    /// <summary>
    /// Plays one attempt at the level on a fresh host and times each of its steps (the
    /// autoplayer's own time and bytes left out).
    /// </summary>
    private static Attempt MeasureAttempt(int level)
    {
        var player = new Autoplayer { StopAfterLevel = level };
        var input = new TimedInput(player);
        Host host = Play(level, input);
        host.Step(WarmUpFrames - SettleFrames);

        var steps = new List<double>(MeasuredFrames);
        var allocating = new List<AllocatingFrame>(MeasuredFrames);
        UImanager? referee = host.Scene.FindObjectOfType<UImanager>();

        // The collection clears the way for counting bytes, and also leaves the processor's caches
        // cold, which no frame of play meets (play collects nothing); the last frames of the
        // warm-up bring them back.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        host.Step(SettleFrames);
        int collections = GC.CollectionCount(0);
        long ticksBefore = input.Ticks;
        long inputBytesBefore = input.Bytes;
        int loads = host.Scene.LoadCount;
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        long allocatedAfter = allocatedBefore;
        long inputBytesAfter = inputBytesBefore;
        for (int i = 0; i < MeasuredFrames && !player.Finished && host.Scene.CurrentName == SceneNames.Mission; i++)
        {
            long inputTicks = input.Ticks;
            long start = Stopwatch.GetTimestamp();
            host.RunFrame(host.FixedDelta);
            long ticks = Stopwatch.GetTimestamp() - start - (input.Ticks - inputTicks);
            if (host.Scene.LoadCount != loads)
            {
                break;
            }

            steps.Add(ticks * 1000.0 / Stopwatch.Frequency);
            long frameBytes = GC.GetAllocatedBytesForCurrentThread() - allocatedAfter - (input.Bytes - inputBytesAfter);
            if (frameBytes > 0)
            {
                allocating.Add(new AllocatingFrame(i, frameBytes, MissionBench.ClosingDialog(referee)));
            }

            allocatedAfter = GC.GetAllocatedBytesForCurrentThread();
            inputBytesAfter = input.Bytes;
        }

        long allocated = allocatedAfter - allocatedBefore - (inputBytesAfter - inputBytesBefore);
        double inputMs = (input.Ticks - ticksBefore) * 1000.0 / Stopwatch.Frequency;
        return new Attempt(steps.ToArray(), allocating, allocated, GC.CollectionCount(0) - collections, inputMs);
    }

    /// <summary>
    /// The same seed replays an attempt frame for frame, so each frame's fastest time over the
    /// replays is its own cost with what the machine did meanwhile (another process on the core,
    /// an interrupt) left out. Prints the level's figures from those times and its slowest frames by number; returns the
    /// 99.9th percentile over the median, or infinity when the replays differ in length (then not the same play).
    /// </summary>
    private static double ReportFastestOfReplays(int level, List<Attempt> attempts)
    {
        int frames = attempts[0].Steps.Length;
        if (attempts.Any(a => a.Steps.Length != frames))
        {
            Report.Figure($"level {level} replays", $"differ in length ({string.Join(", ", attempts.Select(a => a.Steps.Length))} frames): not the same play");
            return double.PositiveInfinity;
        }

        var fastest = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            fastest[i] = attempts.Min(a => a.Steps[i]);
        }

        double[] sorted = Sorted(fastest);
        double median = MissionBench.Percentile(sorted, 0.5);
        double p999 = MissionBench.Percentile(sorted, 0.999);
        string slowest = string.Join(", ", Enumerable.Range(0, frames).OrderByDescending(i => fastest[i]).Take(ListedSlowFrames).Select(i => $"{i} ({fastest[i]:0.000})"));
        Report.Figure(
            $"level {level}, each frame's fastest of {attempts.Count} replays",
            $"median {median:0.000} ms, 99th {MissionBench.Percentile(sorted, 0.99):0.000} ms, 99.9th {p999:0.000} ms ({p999 / median:0.0} medians), max {sorted[^1]:0.000} ms; slowest frames (ms): {slowest}");
        return p999 / median;
    }

    private static double[] Sorted(double[] steps)
    {
        double[] sorted = (double[])steps.Clone();
        Array.Sort(sorted);
        return sorted;
    }

    /// <summary>One measured attempt: each step's time, the frames that allocated, the bytes in all, the gen-0 collections and the autoplayer's own time.</summary>
    private sealed record Attempt(double[] Steps, List<AllocatingFrame> Allocating, long Allocated, int Collections, double InputMs);

    /// <summary>
    /// Prints the level's allocating frames, those while it was played apart from those once it
    /// had ended, the first <see cref="ListedFrames"/> by number; returns the bytes a frame of play
    /// before the end.
    /// </summary>
    private static double ReportAllocatingFrames(int level, List<AllocatingFrame> allocating, int frames)
    {
        long playBytes = 0;
        int playFrames = 0;
        int endedFrames = 0;
        int firstEnded = frames;
        foreach (AllocatingFrame f in allocating)
        {
            if (f.Ended == null)
            {
                playBytes += f.Bytes;
                playFrames++;
            }
            else
            {
                endedFrames++;
                firstEnded = Math.Min(firstEnded, f.Frame);
            }
        }

        // Frames up to the first that allocated with the level over count as play.
        int played = Math.Max(1, Math.Min(frames, firstEnded));
        string listed = allocating.Count == 0
            ? "none"
            : string.Join(", ", allocating.Take(ListedFrames).Select(f => $"{f.Frame} ({f.Bytes} B, {f.Ended ?? "in play"})"))
                + (allocating.Count > ListedFrames ? $" and {allocating.Count - ListedFrames} more" : "");
        Report.Figure(
            $"level {level} allocating frames",
            $"in play {playFrames} ({(double)playBytes / played:0.0} bytes a frame), once it had ended {endedFrames}; frame (bytes, state): {listed}");
        return (double)playBytes / played;
    }

    /// <summary>A measured frame that allocated: its number from the end of the warm-up, its bytes, and the closing dialog showing (null while in play).</summary>
    private readonly record struct AllocatingFrame(int Frame, long Bytes, string? Ended);

    /// <summary>
    /// The game has its code compiled ahead on a background thread while its splash screens show
    /// (<see cref="MissionWarmUp"/>); the same is done here, waiting for it to finish, so no frame
    /// measured below is one a player never meets: the first call of a method compiling it.
    /// </summary>
    private static void WarmUpAsTheGameDoes(int level)
    {
        MissionWarmUp warmUp = MissionWarmUp.Create();
        Host host = MissionBench.CreateHost(level: level);
        host.AddService(warmUp);
        host.Boot(SceneNames.Mission);
        for (int frame = 0; !warmUp.IsFinished && frame < 3_000; frame++)
        {
            host.Step();
            Thread.Sleep(5);
        }

        Report.Figure("the game's warm-up", warmUp.IsFinished ? $"{warmUp.PreparedMethods} methods compiled ahead in {warmUp.Duration.TotalMilliseconds:0} ms" : "not finished: the figures below include first calls");
    }

    /// <summary>A host on the mission at the level, played by the autoplayer (through <paramref name="input"/> when given).</summary>
    private static Host Play(int level, IInputSource? input = null)
    {
        Host host = MissionBench.CreateHost(level: level);
        host.InputSource = input ?? new Autoplayer { StopAfterLevel = level };
        host.Boot(SceneNames.Mission);
        return host;
    }

    /// <summary>The levels with the most objects right after loading, most first, then level 15.</summary>
    private static List<(int Level, int Objects)> DensestLevels()
    {
        var counts = new List<(int Level, int Objects)>();
        for (int level = 1; level <= LevelLibrary.Count; level++)
        {
            Host host = MissionBench.CreateHost(level: level);
            host.Boot(SceneNames.Mission);
            host.Step();
            counts.Add((level, host.Scene.ObjectCount));
        }

        // The densest by objects, and level 15 (the densest in soldiers and vehicles) whatever its count.
        var chosen = counts.OrderByDescending(c => c.Objects).ThenByDescending(c => c.Level).Take(DensestCount).ToList();
        if (chosen.All(c => c.Level != MissionBench.DensestLevel))
        {
            chosen.Add(counts[MissionBench.DensestLevel - 1]);
        }

        return chosen;
    }
}
