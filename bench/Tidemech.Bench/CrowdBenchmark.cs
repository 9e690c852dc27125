using System.Diagnostics;
using System.Reflection;
using System.Reflection.Emit;
using System.Text;
using Tidemech.Content.Levels;
using Tidemech.Content.Scenes;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Navigation;
using Tidemech.Platform.Preferences;

namespace Tidemech.Bench;

/// <summary>
/// Crowds: level 15's map with 30, 60, 120 and 240 soldiers spread over its open ground, every one
/// of them chasing the robot from the start (the level's chase ranges set past the map's size),
/// then standing round it and shooting; headless on the fixed step, no autoplayer (the robot
/// stands at its start point; its health is topped up between steps, outside the timing, so the
/// level runs on). The same map without soldiers is measured too, for what a frame costs before
/// any soldier. After a warm-up in which the soldiers plan their routes and close in, each logic
/// step (host.RunFrame) is timed; per size the median, 99th percentile and slowest step, and the
/// soldiers' share of the median: (median - the empty map's median) / soldiers. Ratio = that
/// share at 240 / at 30, so at most 1.5 means a soldier costs about the same in a crowd as in a
/// squad (target 1.5); each size's 99th percentile must also stay within 3 medians. Every size is
/// played three times on fresh hosts (the same play each time) and the figures are the median
/// of the three; the frames over 3 medians are listed with the gen-0 collections in them.
/// </summary>
public sealed class CrowdBenchmark : IBenchmark
{
    private static readonly int[] Sizes = { 0, 30, 60, 120, 240 };
    private const int WarmUpFrames = 900;
    private const int WarmUpFramesASoldier = 10;
    private const int MeasuredFrames = 1_800;
    private const int Plays = 3;
    private const int ListedSlowFrames = 10;
    private const float ChaseRange = 1000f;

    public string Name => "crowd";

    public void Run()
    {
        Action<UImanager, float> setPower = PowerSetter();

        // Everything compiled and settled before the first measured size.
        Play(Sizes[^1], setPower, WarmUpFrames, 1);
        Thread.Sleep(1000);

        var medians = new Dictionary<int, double>();
        double worstSpread = 0;
        foreach (int size in Sizes)
        {
            var plays = new List<Played>();
            for (int play = 0; play < Plays; play++)
            {
                plays.Add(Play(size, setPower, WarmUpFrames + (WarmUpFramesASoldier * size), MeasuredFrames));
            }

            Played typical = plays.OrderBy(p => p.Median).ElementAt(Plays / 2);
            medians[size] = typical.Median;
            double spread = typical.P99 / typical.Median;
            if (size > 0)
            {
                worstSpread = Math.Max(worstSpread, spread);
            }

            double share = size == 0 ? 0 : (typical.Median - medians[0]) / size * 1000;
            Report.Figure(
                $"{size} soldiers ({typical.Standing} standing, {typical.Routed} with a route at the end)",
                $"median {typical.Median:0.000} ms, 99th {typical.P99:0.000} ms ({spread:0.0} medians), max {typical.Max:0.000} ms; "
                + (size == 0 ? "" : $"{share:0.00} µs a soldier over the empty map ({typical.Median * 1000 / size:0.00} µs a soldier in all); ")
                + $"plays' medians {string.Join(", ", plays.Select(p => p.Median.ToString("0.000")))} ms");
            Report.Figure($"{size} soldiers, steps over 3 medians", typical.SlowFrames);
        }

        double shareAt30 = (medians[30] - medians[0]) / 30;
        double shareAt240 = (medians[240] - medians[0]) / 240;
        Report.Figure("99th percentile / median, worst size", $"{worstSpread:0.0} (target <= 3)");
        Report.Result(Name, shareAt240 / shareAt30, 1.5);
    }

    /// <summary>One play: the warm-up, then <paramref name="frames"/> timed steps.</summary>
    private static Played Play(int soldiers, Action<UImanager, float> setPower, int warmUp, int frames)
    {
        Host host = CreateHost(soldiers);
        host.Boot(SceneNames.Mission);
        host.Step();
        MissionBench.StartPlaying(host);
        UImanager referee = host.Scene.FindObjectOfType<UImanager>()!;
        for (int i = 0; i < warmUp; i++)
        {
            setPower(referee, 1f);
            host.RunFrame(host.FixedDelta);
        }

        var steps = new double[frames];
        var collections = new int[frames];
        for (int i = 0; i < frames; i++)
        {
            setPower(referee, 1f);
            int gcBefore = GC.CollectionCount(0);
            long start = Stopwatch.GetTimestamp();
            host.RunFrame(host.FixedDelta);

            steps[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            collections[i] = GC.CollectionCount(0) - gcBefore;
        }

        if (host.Scene.CurrentName != SceneNames.Mission || host.Time.TimeScale == 0f)
        {
            throw new InvalidOperationException($"the crowd of {soldiers} stopped playing (scene {host.Scene.CurrentName}, time scale {host.Time.TimeScale})");
        }

        int standing = 0;
        int routed = 0;
        foreach (NavAgent agent in host.Scene.FindObjectsOfType<NavAgent>())
        {
            standing += agent.Velocity.LengthSquared() < 1e-6f ? 1 : 0;
            routed += agent.HasPath ? 1 : 0;
        }

        return new Played(steps, collections, standing, routed);
    }

    /// <summary>The game's scene list with level 15 replaced by its crowd.</summary>
    private static Host CreateHost(int soldiers)
    {
        var levels = LevelLibrary.Shared.All().ToArray();
        levels[MissionBench.DensestLevel - 1] = LevelParser.Parse(CrowdText(soldiers), "crowd.txt");
        var preferences = new MemoryPreferenceStore();
        Host reference = MissionBench.CreateHost(preferences: preferences);
        return new Host(new HostOptions
        {
            Scenes = new SceneList().Add(SceneNames.Mission, scene => MissionScene.Build(scene, levels), capturesPointer: true),
            Preferences = preferences,
            FixedDelta = reference.FixedDelta,
            Seed = reference.Seed,
            RethrowBehaviourExceptions = true,
            PlayRoom = GameSceneList.PlayRoom,
        });
    }

    /// <summary>Level 15's text with its soldiers taken off and <paramref name="soldiers"/> put evenly over its open ground, every one chasing from the start.</summary>
    internal static string CrowdText(int soldiers)
    {
        string[] lines = LevelLibrary.ReadText(MissionBench.DensestLevel).Replace("\r", "").Split('\n');
        int mapAt = Array.IndexOf(lines, "map:") + 1;
        int mapEnd = mapAt;
        while (mapEnd < lines.Length && lines[mapEnd].Length > 0 && !lines[mapEnd].Contains(' '))
        {
            mapEnd++;
        }

        var open = new List<(int Row, int Column)>();
        for (int row = mapAt; row < mapEnd; row++)
        {
            char[] cells = lines[row].Replace('S', '.').Replace('s', '.').ToCharArray();
            lines[row] = new string(cells);
            for (int column = 0; column < cells.Length; column++)
            {
                if (cells[column] == '.')
                {
                    open.Add((row, column));
                }
            }
        }

        if (soldiers > open.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(soldiers), soldiers, $"the map has {open.Count} open cells");
        }

        for (int i = 0; i < soldiers; i++)
        {
            (int row, int column) = open[(int)((long)i * open.Count / soldiers)];
            char[] cells = lines[row].ToCharArray();
            cells[column] = 'S';
            lines[row] = new string(cells);
        }

        var text = new StringBuilder();
        foreach (string line in lines)
        {
            text.Append(line.StartsWith("soldier-range:", StringComparison.Ordinal) ? $"soldier-range: {ChaseRange}"
                : line.StartsWith("long-range:", StringComparison.Ordinal) ? $"long-range: {ChaseRange}"
                : line).Append('\n');
        }

        return text.ToString();
    }

    /// <summary>Sets the referee's health without boxing (the game keeps it to itself).</summary>
    private static Action<UImanager, float> PowerSetter()
    {
        FieldInfo field = typeof(UImanager).GetField("power", BindingFlags.Instance | BindingFlags.NonPublic)
            ?? throw new InvalidOperationException("UImanager has no health field 'power'");
        var method = new DynamicMethod("SetPower", null, new[] { typeof(UImanager), typeof(float) }, typeof(CrowdBenchmark).Module, skipVisibility: true);
        ILGenerator il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Stfld, field);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<UImanager, float>>();
    }

    /// <summary>One play's timed steps and what it did.</summary>
    private sealed class Played
    {
        public Played(double[] steps, int[] collections, int standing, int routed)
        {
            double[] sorted = (double[])steps.Clone();
            Array.Sort(sorted);
            Median = MissionBench.Percentile(sorted, 0.5);
            P99 = MissionBench.Percentile(sorted, 0.99);
            Max = sorted[^1];
            Standing = standing;
            Routed = routed;
            double over = 3 * Median;
            int[] slow = Enumerable.Range(0, steps.Length).Where(i => steps[i] > over).ToArray();
            SlowFrames = slow.Length == 0 ? "none"
                : $"{slow.Length} of {steps.Length} ({slow.Count(i => collections[i] > 0)} with a collection); slowest (frame: ms): "
                  + string.Join(", ", slow.OrderByDescending(i => steps[i]).Take(ListedSlowFrames).Select(i => $"{i}: {steps[i]:0.000}"));
        }

        public double Median { get; }
        public double P99 { get; }
        public double Max { get; }
        public int Standing { get; }
        public int Routed { get; }
        public string SlowFrames { get; }
    }
}
