using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Tidemech.Content.Levels;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;

namespace Tidemech.Bench;

/// <summary>
/// Entering the densest mission (level 15) up to the end of its first frame of play (the level
/// message dismissed, so every agent, the navigation grid and the first physics step have run),
/// against a 400 ms budget: ratio = median first entry / 400 ms. Each case runs in a fresh
/// process, as a player meets it: the first mission after the game has started, shown its splash
/// screens and its menu (with the game's <see cref="MissionWarmUp"/> running meanwhile, as it does
/// for a player), the same without the warm-up for comparison, and a retry of that mission. The
/// load and the first frame of play are printed apart, with the methods the main thread still had
/// to compile, and the frame that builds the main menu (which the warm-up must never hold up).
/// </summary>
public sealed class LoadBenchmark : IBenchmark
{
    /// <summary>The hidden command a child process of this benchmark runs: "load-case first|retry".</summary>
    public const string ChildCommand = "load-case";

    private const double BudgetMs = 400.0;
    private const int Processes = 7;
    private const int MenuFrames = 30;
    private const int MaxSplashFrames = 600;

    public string Name => "load";

    public void Run()
    {
        var first = Cases("first");
        var cold = Cases("first-cold");
        var retry = Cases("retry");
        if (first == null || cold == null || retry == null)
        {
            return;
        }

        Report.Figure("first mission after start, median", Describe(first));
        Report.Figure("the same without the warm-up, median", Describe(cold));
        Report.Figure("warm-up", $"done {Median(first, c => c.WarmUp):0} ms after the first frame (median, worst {first.Max(c => c.WarmUp):0} ms), before the press in {first.Count(c => c.WarmUp >= 0)} of {Processes} processes");
        Report.Figure("the frame that builds the main menu, median", $"{Median(first, c => c.MenuBuild):0.0} ms (without the warm-up {Median(cold, c => c.MenuBuild):0.0} ms)");
        Report.Figure("retry, median", Describe(retry));
        Report.Result(Name, Median(first, c => c.Load + c.FirstFrame) / BudgetMs, 0.25);
    }

    /// <summary>
    /// Runs one case in this (fresh) process and prints its figures for the parent: the game starts
    /// as a player's does (its warm-up begun, unless the case is "first-cold"), shows its two splash
    /// screens and then the menu for half a second, at 60 frames a second of real time, and the
    /// menu's press loads the mission.
    /// </summary>
    public static int RunChild(string kind)
    {
        if (kind is not ("first" or "first-cold" or "retry"))
        {
            Console.Error.WriteLine($"unknown load case '{kind}'");
            return 2;
        }

        MissionWarmUp? warmUp = kind == "first-cold" ? null : MissionWarmUp.Create();
        Host host = MissionBench.CreateHost();
        if (warmUp != null)
        {
            host.AddService(warmUp);
        }

        var clock = new FrameClock();
        host.Boot();
        double menuBuild = 0;
        for (int frame = 0; host.Scene.CurrentName != SceneNames.MainMenu; frame++)
        {
            if (frame > MaxSplashFrames)
            {
                Console.Error.WriteLine("the splash screens never handed over to the main menu");
                return 1;
            }

            menuBuild = clock.Step(host);
        }

        for (int frame = 0; frame < MenuFrames; frame++)
        {
            clock.Step(host);
        }

        double warmedUp = warmUp is { IsFinished: true } ? warmUp.Duration.TotalMilliseconds : -1;
        host.Scene.Load(SceneNames.Mission);
        if (kind == "retry")
        {
            host.Step();
            MissionBench.StartPlaying(host);
            host.Step(120);
            host.Scene.Load(SceneNames.Mission);
        }

        long compiled = JitInfo.GetCompiledMethodCount(currentThread: true);
        TimeSpan compiling = JitInfo.GetCompilationTime(currentThread: true);
        long start = Stopwatch.GetTimestamp();
        host.Step();
        double load = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        MissionBench.StartPlaying(host);
        start = Stopwatch.GetTimestamp();
        host.Step();
        double firstFrame = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        compiled = JitInfo.GetCompiledMethodCount(currentThread: true) - compiled;
        double compileMs = (JitInfo.GetCompilationTime(currentThread: true) - compiling).TotalMilliseconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{load:0.000} {firstFrame:0.000} {host.Scene.ObjectCount} {warmedUp:0.0} {compiled} {compileMs:0.000} {menuBuild:0.000}"));
        return 0;
    }

    private static List<LoadCase>? Cases(string kind)
    {
        var results = new List<LoadCase>();
        for (int i = 0; i < Processes; i++)
        {
            (int exit, string output, string errors) = ChildProcess.Run(ChildCommand, kind);
            string[] parts = output.Trim().Split(' ');
            if (exit != 0 || parts.Length != 7)
            {
                Console.WriteLine($"load: the {kind} case failed (exit {exit}): {errors.Trim()}");
                return null;
            }

            double[] v = parts.Select(p => double.Parse(p, CultureInfo.InvariantCulture)).ToArray();
            results.Add(new LoadCase(v[0], v[1], (int)v[2], v[3], (int)v[4], v[5], v[6]));
        }

        return results;
    }

    private static string Describe(List<LoadCase> cases) =>
        $"{Median(cases, c => c.Load + c.FirstFrame):0.0} ms to the first frame of play (load {Median(cases, c => c.Load):0.0} ms, first frame {Median(cases, c => c.FirstFrame):0.0} ms; "
        + $"worst {cases.Max(c => c.Load + c.FirstFrame):0.0} ms; {Processes} processes; {cases[0].Objects} objects; "
        + $"the main thread compiled {Median(cases, c => c.Compiled):0} methods in {Median(cases, c => c.CompileMs):0.0} ms of it)";

    private static double Median<T>(List<T> items, Func<T, double> value)
    {
        double[] sorted = items.Select(value).OrderBy(v => v).ToArray();
        return MissionBench.Percentile(sorted, 0.5);
    }

    private readonly record struct LoadCase(double Load, double FirstFrame, int Objects, double WarmUp, int Compiled, double CompileMs, double MenuBuild);
}
