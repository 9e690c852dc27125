/*
 * Runs the benchmarks named on the command line, one after another in this process. Main first
 * looks for two child commands, which run a part of LoadBenchmark or MemoryBenchmark and return,
 * then checks the names against the table before running any, so a misspelt one stops the run at
 * its start. It returns 0 after a run and 2 after the usage message; the load child supplies its
 * own exit code.
 */
using System.Globalization;
using Tidemech.Bench.Desktop;

namespace Tidemech.Bench;

public static class Program
{
    /// <summary>Every benchmark, one line each, in the order "all" runs them.</summary>
    private static readonly IBenchmark[] Benchmarks =
    {
        new FrameBenchmark(),
        new LoadBenchmark(),
        new SchedulerBenchmark(),
        new DispatchBenchmark(),
        new CrowdBenchmark(),
        new PathfindBenchmark(),
        new BroadphaseBenchmark(),
        new RaycastBenchmark(),
        new LevelParseScalingBenchmark(),
        new SoundBankBuildBenchmark(),
        FpsBenchmark.Default(),
        FpsBenchmark.High(),
        new FreeRoamBenchmark(),
        new DensityBenchmark(),
        new MemoryBenchmark(),
        new RenderBenchmark(),
        new LimitBenchmark(),
        new PacingBenchmark(),
        new BatchingBenchmark(),
        new StartupBenchmark(),
        new SaveBenchmark(),
        new AimCostBenchmark(),
        new GuideBenchmark(),
    };

    public static int Main(string[] args)
    {
        // Set ahead of the child branches, so figures formatted there without a culture also print
        // 1.5 and not 1,5.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        if (args.Length == 2 && args[0] == LoadBenchmark.ChildCommand)
        {
            return LoadBenchmark.RunChild(args[1]);
        }

        if (args.Length == 1 && args[0] == MemoryBenchmark.ChildCommand)
        {
            MemoryBenchmark.RunChild();
            return 0;
        }

        // The comparison is case-sensitive: "save" is known, "Save" is refused.
        string[] unknown = args.Where(a => a != "all" && Benchmarks.All(b => b.Name != a)).ToArray();
        if (args.Length == 0 || unknown.Length > 0)
        {
            foreach (string name in unknown)
            {
                Console.Error.WriteLine($"unknown benchmark '{name}'");
            }

            Console.Error.WriteLine("usage: Tidemech.Bench NAME [NAME...] | all");
            Console.Error.WriteLine("benchmarks: " + string.Join(", ", Benchmarks.Select(b => b.Name)));
            return 2;
        }

        // An "all" anywhere runs the whole table once in its order; otherwise the typed order
        // holds and a repeated name runs again.
        foreach (IBenchmark b in args.Contains("all") ? Benchmarks : args.Select(a => Benchmarks.First(b => b.Name == a)))
        {
            b.Run();
        }

        return 0;
    }
}
