using System.Diagnostics;

namespace Tidemech.Bench.Desktop;

/// <summary>
/// From starting the game's process to its first drawn frame: the built game runs
/// "--frames 1 --screenshot FILE" on an X server of the benchmark's own (<see cref="PrivateDisplay"/>)
/// and is timed until it exits, against a 2000 ms budget (ratio = median / 2000 ms). The server is
/// started once and stopped at the end, so the figure is the game's own start and nothing shares
/// its display.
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
        string game = Path.Combine(AppContext.BaseDirectory, "Tidemech.dll");
        if (!File.Exists(game))
        {
            Console.WriteLine($"{Name}: skipped, the game was not built next to the benchmarks ({game})");
            return;
        }

        string dotnet = Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
        long serverStart = Stopwatch.GetTimestamp();
        using PrivateDisplay? display = PrivateDisplay.Start(Name, 1280, 720);
        if (display == null)
        {
            return;
        }

        double serverMs = Stopwatch.GetElapsedTime(serverStart).TotalMilliseconds;
        string folder = Path.Combine(Path.GetTempPath(), "tidemech-startup-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string shot = Path.Combine(folder, "first-frame.png");
            string[] gameArgs = { game, "--frames", "1", "--screenshot", shot, "--data-dir", folder, "--ads", "off", "--seed", "1" };

            // The first start fills the disk cache and the JIT's profile; a player's first start after
            // a reboot is slower, every later one is like these.
            (double warm, int warmExit, string warmErrors) = Time(dotnet, gameArgs, display.Name);
            if (warmExit != 0 || !File.Exists(shot))
            {
                Console.WriteLine($"{Name}: the game did not draw its first frame (exit {warmExit}): {warmErrors.Trim()}");
                return;
            }

            var starts = new double[Rounds];
            for (int i = 0; i < Rounds; i++)
            {
                File.Delete(shot);
                (starts[i], int exit, string errors) = Time(dotnet, gameArgs, display.Name);
                if (exit != 0 || !File.Exists(shot))
                {
                    Console.WriteLine($"{Name}: round {i} failed (exit {exit}): {errors.Trim()}");
                    return;
                }
            }

            Array.Sort(starts);
            double median = starts[Rounds / 2];
            Report.Figure("X server", $"Xvfb on display {display.Name}, ready in {serverMs:0} ms (not in the figures)");
            Report.Figure("first start", $"{warm:0} ms");
            Report.Figure("start to first drawn frame and exit, median", $"{median:0} ms (best {starts[0]:0}, worst {starts[^1]:0}; {Rounds} runs)");
            Report.Result(Name, median / BudgetMs, 1);
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static (double Ms, int Exit, string Errors) Time(string dotnet, IEnumerable<string> command, string display)
    {
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["DISPLAY"] = display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        foreach (string arg in command)
        {
            start.ArgumentList.Add(arg);
        }

        long begin = Stopwatch.GetTimestamp();
        using Process process = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
        Task<string> errors = process.StandardError.ReadToEndAsync();
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        process.WaitForExit();
        double ms = Stopwatch.GetElapsedTime(begin).TotalMilliseconds;
        output.Wait();
        return (ms, process.ExitCode, errors.Result);
    }
}
