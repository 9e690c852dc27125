using System.Diagnostics;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;

namespace Tidemech.Bench;

/// <summary>
/// Loading the mission scene for the densest level (15) up to the end of its first frame, against
/// a 400 ms budget: ratio = median load / 400 ms. Measured from a fresh host (the way the game
/// enters a mission from the menus) and as a retry (reloading the mission over itself).
/// </summary>
public sealed class LoadBenchmark : IBenchmark
{
    private const double BudgetMs = 400.0;
    private const int Rounds = 15;

    public string Name => "load";

    public void Run()
    {
        // The first load builds the shared sound bank and level library and compiles everything;
        // that is start-up work, not a mission load.
        double firstEver = FreshLoad();
        FreshLoad();

        var fresh = new double[Rounds];
        for (int i = 0; i < Rounds; i++)
        {
            fresh[i] = FreshLoad();
        }

        Host host = MissionBench.CreateHost();
        host.Boot(SceneNames.Mission);
        host.Step();
        var retry = new double[Rounds];
        for (int i = 0; i < Rounds; i++)
        {
            host.Scene.Load(SceneNames.Mission);
            long start = Stopwatch.GetTimestamp();
            host.Step();
            retry[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        Array.Sort(fresh);
        Array.Sort(retry);
        double median = MissionBench.Percentile(fresh, 0.5);
        Report.Figure("first load in the process", $"{firstEver:0.00} ms (builds the shared sounds and levels)");
        Report.Figure("load from the menus, median", $"{median:0.00} ms (worst {fresh[^1]:0.00} ms)");
        Report.Figure("retry load, median", $"{MissionBench.Percentile(retry, 0.5):0.00} ms (worst {retry[^1]:0.00} ms; the game is frozen behind the level message then, so its first frame moves nothing)");
        Report.Figure("objects after the first frame", host.Scene.ObjectCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Report.Result(Name, median / BudgetMs, 0.25);
    }

    private static double FreshLoad()
    {
        Host host = MissionBench.CreateHost();
        host.Boot(SceneNames.Mission);
        long start = Stopwatch.GetTimestamp();
        host.Step();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
}
