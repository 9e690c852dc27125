using System.Diagnostics;
using System.Globalization;
using Tidemech.Desktop.Hosting;
using Tidemech.Desktop.Options;
using Tidemech.Game.State;

namespace Tidemech.Bench.Desktop;

/// <summary>
/// The game's own window loop as a player gets it (input polled every couple of milliseconds,
/// overlays, simulated ads, audio when there is a device, vsync off, the game's 60 Hz pacing):
/// the built game plays level 15 under the autoplayer for 60 s of frames on an X server of the
/// benchmark's own, at 1280×720 and at 1920×1080, each in a fresh process, and writes its frame
/// times (<c>--frame-times</c>). Printed for each size: the frames that missed their period (their
/// work ran past the next period's start) and where they fall, and the 99th percentile and worst of
/// a frame's work. The first second, which builds the level, is printed apart. Ratio = the worse
/// size's 99th percentile / 16.7 ms (target 0.8: a fifth of the period left to spare).
/// </summary>
public sealed class PacingBenchmark : IBenchmark
{
    private const double PeriodMs = 1000.0 / 60.0;
    private const int Frames = 3600;
    private const int StartFrames = 60;

    public string Name => "pacing";

    public void Run()
    {
        string game = Path.Combine(AppContext.BaseDirectory, "Tidemech.dll");
        if (!File.Exists(game))
        {
            Console.WriteLine($"{Name}: skipped, the game was not built next to the benchmarks ({game})");
            return;
        }

        double worst = 0;
        foreach (WindowSize size in new[] { RenderWindow.Hd, RenderWindow.FullHd })
        {
            double? p99 = Measure(game, size);
            if (p99 == null)
            {
                return;
            }

            worst = Math.Max(worst, p99.Value);
        }

        Report.Result(Name, worst / PeriodMs, 0.8);
    }

    /// <summary>Plays one run at one size and prints its figures; the 99th percentile of work, or null when the run failed.</summary>
    private double? Measure(string game, WindowSize size)
    {
        using PrivateDisplay? display = PrivateDisplay.Start(Name, size.Width, size.Height);
        if (display == null)
        {
            return null;
        }

        string folder = Path.Combine(Path.GetTempPath(), "tidemech-pacing-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // A player's settings but for vsync, which would pace the loop by the display instead.
            File.WriteAllText(Path.Combine(folder, "settings.json"), "{ \"Vsync\": false }");
            string times = Path.Combine(folder, "frame-times.txt");
            (int exit, string errors) = RunGame(game, display, folder, size, times);
            if (exit != 0 || !File.Exists(times))
            {
                Console.WriteLine($"{Name}: the game failed at {size.Width}x{size.Height} (exit {exit}): {errors.Trim()}");
                return null;
            }

            Frame[] frames = Read(times);
            Describe(size, frames, display);
            return Percentile(frames.Skip(StartFrames).Select(f => f.Work).ToArray(), 0.99);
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

    private static (int Exit, string Errors) RunGame(string game, PrivateDisplay display, string folder, WindowSize size, string times)
    {
        string dotnet = Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["DISPLAY"] = display.Name;
        start.Environment.Remove("WAYLAND_DISPLAY");
        foreach (string arg in new[]
        {
            game, "--data-dir", folder, "--scene", SceneNames.Mission, "--level", MissionBench.DensestLevel.ToString(CultureInfo.InvariantCulture),
            "--autoplay", "--seed", "1", "--window", $"{size.Width}x{size.Height}", "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--frame-times", times,
        })
        {
            start.ArgumentList.Add(arg);
        }

        using Process process = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
        Task<string> errors = process.StandardError.ReadToEndAsync();
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        process.WaitForExit();
        output.Wait();
        return (process.ExitCode, errors.Result);
    }

    private void Describe(WindowSize size, Frame[] frames, PrivateDisplay display)
    {
        Frame[] played = frames.Skip(StartFrames).ToArray();
        double[] work = played.Select(f => f.Work).ToArray();
        Frame[] missed = played.Where(f => f.Missed).ToArray();
        double seconds = (frames[^1].End - frames[0].PeriodStart) / 1000.0;
        Report.Figure($"{size.Width}x{size.Height} on display {display.Name}", string.Create(CultureInfo.InvariantCulture,
            $"{frames.Length} frames in {seconds:0.0} s ({frames.Length / seconds:0.0} a second)"));
        Report.Figure("  first second (the level built)", string.Create(CultureInfo.InvariantCulture,
            $"{frames.Take(StartFrames).Count(f => f.Missed)} periods missed, worst frame {frames.Take(StartFrames).Max(f => f.Work):0.0} ms"));
        Report.Figure("  frame work", string.Create(CultureInfo.InvariantCulture,
            $"median {Percentile(work, 0.5):0.00} ms, 99th {Percentile(work, 0.99):0.00} ms, 99.9th {Percentile(work, 0.999):0.00} ms, worst {work.Max():0.00} ms"));
        Report.Figure("  periods missed after the first second", missed.Length == 0 ? "none"
            : $"{missed.Length}, at frames {string.Join(", ", missed.Take(40).Select(f => string.Create(CultureInfo.InvariantCulture, $"{f.Number} ({f.Work:0.0} ms: step {f.StepEnd - f.WorkStart:0.0}, draw {f.Drawn - f.StepEnd:0.0}, swap {f.End - f.Drawn:0.0})")))}{(missed.Length > 40 ? ", ..." : "")}");
    }

    private static Frame[] Read(string path) =>
        File.ReadLines(path).Skip(1).Select(line =>
        {
            string[] parts = line.Split(' ');
            double Field(int i) => double.Parse(parts[i], CultureInfo.InvariantCulture);
            return new Frame(long.Parse(parts[0], CultureInfo.InvariantCulture), Field(1), Field(2), Field(3), Field(4), Field(5));
        }).ToArray();

    private static double Percentile(double[] values, double p)
    {
        double[] sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return MissionBench.Percentile(sorted, p);
    }

    /// <summary>One line of the file, in milliseconds from the first period.</summary>
    private readonly record struct Frame(long Number, double PeriodStart, double WorkStart, double StepEnd, double Drawn, double End)
    {
        public double Work => End - WorkStart;

        /// <summary>Its work ran past the start of the next period.</summary>
        public bool Missed => End > PeriodStart + PeriodMs;
    }
}
