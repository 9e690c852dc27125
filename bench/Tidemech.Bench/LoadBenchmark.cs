using System.Diagnostics;
using System.Globalization;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;

namespace Tidemech.Bench;

/// <summary>
/// Entering the densest mission (level 15) up to the end of its first frame of play (the level
/// message dismissed, so every agent, the navigation grid and the first physics step have run),
/// against a 400 ms budget: ratio = median first entry / 400 ms. Each case runs in a fresh
/// process, as a player meets it: the first mission after the game has started and shown its
/// menu, and a retry of that mission. The load and the first frame of play are printed apart.
/// </summary>
public sealed class LoadBenchmark : IBenchmark
{
    /// <summary>The hidden command a child process of this benchmark runs: "load-case first|retry".</summary>
    public const string ChildCommand = "load-case";

    private const double BudgetMs = 400.0;
    private const int Processes = 7;

    public string Name => "load";

    public void Run()
    {
        var first = Cases("first");
        var retry = Cases("retry");
        if (first == null || retry == null)
        {
            return;
        }

        Report.Figure("first mission after start, median", Describe(first));
        Report.Figure("retry, median", Describe(retry));
        Report.Result(Name, Median(first, c => c.Load + c.FirstFrame) / BudgetMs, 0.25);
    }

    /// <summary>Runs one case in this (fresh) process and prints its figures for the parent.</summary>
    public static int RunChild(string kind)
    {
        Host host = MissionBench.CreateHost();
        host.Boot(SceneNames.MainMenu);
        host.Step(30);
        host.Scene.Load(SceneNames.Mission);
        if (kind == "retry")
        {
            host.Step();
            MissionBench.StartPlaying(host);
            host.Step(120);
            host.Scene.Load(SceneNames.Mission);
        }
        else if (kind != "first")
        {
            Console.Error.WriteLine($"unknown load case '{kind}'");
            return 2;
        }

        long start = Stopwatch.GetTimestamp();
        host.Step();
        double load = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        MissionBench.StartPlaying(host);
        start = Stopwatch.GetTimestamp();
        host.Step();
        double firstFrame = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{load:0.000} {firstFrame:0.000} {host.Scene.ObjectCount}"));
        return 0;
    }

    private static List<(double Load, double FirstFrame, int Objects)>? Cases(string kind)
    {
        var results = new List<(double, double, int)>();
        for (int i = 0; i < Processes; i++)
        {
            (int exit, string output, string errors) = ChildProcess.Run(ChildCommand, kind);
            string[] parts = output.Trim().Split(' ');
            if (exit != 0 || parts.Length != 3)
            {
                Console.WriteLine($"load: the {kind} case failed (exit {exit}): {errors.Trim()}");
                return null;
            }

            results.Add((double.Parse(parts[0], CultureInfo.InvariantCulture), double.Parse(parts[1], CultureInfo.InvariantCulture), int.Parse(parts[2], CultureInfo.InvariantCulture)));
        }

        return results;
    }

    private static string Describe(List<(double Load, double FirstFrame, int Objects)> cases) =>
        $"{Median(cases, c => c.Load + c.FirstFrame):0.0} ms to the first frame of play (load {Median(cases, c => c.Load):0.0} ms, first frame {Median(cases, c => c.FirstFrame):0.0} ms; "
        + $"worst {cases.Max(c => c.Load + c.FirstFrame):0.0} ms; {Processes} processes; {cases[0].Objects} objects)";

    private static double Median<T>(List<T> items, Func<T, double> value)
    {
        double[] sorted = items.Select(value).OrderBy(v => v).ToArray();
        return MissionBench.Percentile(sorted, 0.5);
    }
}
