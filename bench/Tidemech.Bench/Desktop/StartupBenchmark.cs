/*
 * Runs the built game as a child process several times and reports the median time against a fixed
 * budget. Run skips with a message when xvfb-run or the game's assembly is missing, then makes one
 * warm start before the measured rounds. Each round pairs a game run with a run of an empty
 * program, both timed by Time. A failed game run ends the benchmark without a result line.
 */
using System.Diagnostics;

namespace Tidemech.Bench.Desktop;

/// <summary>
/// From starting the game's process to its first drawn frame: the built game runs
/// "--frames 1 --screenshot FILE" under xvfb-run and is timed until it exits, against a 2000 ms
/// budget (ratio = median / 2000 ms). The time xvfb-run takes to start and stop an X server
/// around a program that does nothing is measured alongside, since it is part of every figure.
/// </summary>
public sealed class StartupBenchmark : IBenchmark
{
    private const double BudgetMs = 2000.0;
    /// <summary>
    /// Odd, so index Rounds / 2 of a sorted array is the true middle: 5 / 2 = 2, the third of five.
    /// </summary>
    private const int Rounds = 5;

    public string Name => "startup";

    public void Run()
    {
        string? xvfbRun = FindOnPath("xvfb-run");
        if (xvfbRun == null)
        {
            Console.WriteLine($"{Name}: skipped, xvfb-run is not installed (apt-get install xvfb)");
            return;
        }

        string game = Path.Combine(AppContext.BaseDirectory, "Tidemech.dll");
        if (!File.Exists(game))
        {
            Console.WriteLine($"{Name}: skipped, the game was not built next to the benchmarks ({game})");
            return;
        }

        // Reuses the dotnet host this process runs under, if there is one; started through an
        // executable of its own, the benchmark leaves the system to find "dotnet".
        string dotnet = Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
        string folder = Path.Combine(Path.GetTempPath(), "tidemech-startup-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string shot = Path.Combine(folder, "first-frame.png");
            string[] gameArgs = { dotnet, game, "--frames", "1", "--screenshot", shot, "--data-dir", folder, "--ads", "off", "--seed", "1" };

            // The first start fills the disk cache and the JIT's profile; a player's first start after
            // a reboot is slower, every later one is like these.
            (double warm, int warmExit, string warmErrors) = Time(xvfbRun, gameArgs);
            if (warmExit != 0 || !File.Exists(shot))
            {
                Console.WriteLine($"{Name}: the game did not draw its first frame (exit {warmExit}): {warmErrors.Trim()}");
                return;
            }

            var starts = new double[Rounds];
            var servers = new double[Rounds];
            for (int i = 0; i < Rounds; i++)
            {
                // Otherwise the previous round's picture would pass the File.Exists check below
                // even if this run drew nothing.
                File.Delete(shot);
                (starts[i], int exit, string errors) = Time(xvfbRun, gameArgs);
                if (exit != 0 || !File.Exists(shot))
                {
                    Console.WriteLine($"{Name}: round {i} failed (exit {exit}): {errors.Trim()}");
                    return;
                }

                servers[i] = Time(xvfbRun, new[] { "true" }).Ms;
            }

            // The two arrays are sorted apart, so the difference printed below is between two
            // medians, not within one round.
            Array.Sort(starts);
            Array.Sort(servers);
            double median = starts[Rounds / 2];
            double server = servers[Rounds / 2];
            Report.Figure("first start", $"{warm:0} ms");
            Report.Figure("start to first drawn frame and exit, median", $"{median:0} ms (best {starts[0]:0}, worst {starts[^1]:0}; {Rounds} runs)");
            Report.Figure("of which xvfb-run around a program doing nothing", $"{server:0} ms");
            Report.Figure("the game alone (difference)", $"{median - server:0} ms");
            // The ratio still includes the X server's share: a 900 ms median gives 900 / 2000 =
            // 0.45, even if xvfb-run took 300 ms of it.
            Report.Result(Name, median / BudgetMs, 1);
        }
        finally
        {
            // Reached on the early returns as well; an IOException here leaves the folder behind
            // and does not fail the benchmark.
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static (double Ms, int Exit, string Errors) Time(string xvfbRun, IEnumerable<string> command)
    {
        var start = new ProcessStartInfo(xvfbRun)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("-a");
        start.ArgumentList.Add("-s");
        // A single list entry, so its spaces survive and -s receives the whole text as one value.
        start.ArgumentList.Add("-screen 0 1280x720x24");
        foreach (string arg in command)
        {
            start.ArgumentList.Add(arg);
        }

        long begin = Stopwatch.GetTimestamp();
        using Process process = Process.Start(start) ?? throw new InvalidOperationException("xvfb-run did not start");
        // Both pipes are read while the process runs: if one filled up, the child would block
        // writing and WaitForExit would not return.
        Task<string> errors = process.StandardError.ReadToEndAsync();
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        process.WaitForExit();
        double ms = Stopwatch.GetElapsedTime(begin).TotalMilliseconds;
        output.Wait();
        return (ms, process.ExitCode, errors.Result);
    }

    /// <summary>
    /// Returns the first match in PATH order, or null when no directory has the file or PATH is
    /// unset.
    /// </summary>
    private static string? FindOnPath(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
