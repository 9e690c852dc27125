using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;

namespace Tidemech.Bench.Desktop;

/// <summary>
/// From starting the game's process to its first drawn frame: the built game runs
/// "--frames 1 --screenshot FILE" on an X server of the benchmark's own and is timed until it
/// exits, against a 2000 ms budget (ratio = median / 2000 ms). The server (Xvfb) is started once,
/// on the first display number from <see cref="FirstDisplay"/> up that no other server holds
/// (tried in turn: a number whose lock names a live process, or whose server exits at once, is
/// taken; it is ready when its socket takes a connection), and stopped at the end, so the figure
/// is the game's own start and nothing shares its display.
/// </summary>
public sealed class StartupBenchmark : IBenchmark
{
    private const double BudgetMs = 2000.0;
    private const int Rounds = 5;
    private const int FirstDisplay = 140;
    private const int DisplaysTried = 60;
    private static readonly TimeSpan ServerReady = TimeSpan.FromSeconds(10);

    public string Name => "startup";

    public void Run()
    {
        string? xvfb = FindOnPath("Xvfb");
        if (xvfb == null)
        {
            Console.WriteLine($"{Name}: skipped, Xvfb is not installed (apt-get install xvfb)");
            return;
        }

        string game = Path.Combine(AppContext.BaseDirectory, "Tidemech.dll");
        if (!File.Exists(game))
        {
            Console.WriteLine($"{Name}: skipped, the game was not built next to the benchmarks ({game})");
            return;
        }

        string dotnet = Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
        string folder = Path.Combine(Path.GetTempPath(), "tidemech-startup-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        long serverStart = Stopwatch.GetTimestamp();
        (Process? server, int display) = StartServer(xvfb);
        if (server == null)
        {
            Console.WriteLine($"{Name}: skipped, no display from :{FirstDisplay} to :{FirstDisplay + DisplaysTried - 1} was free");
            return;
        }

        double serverMs = Stopwatch.GetElapsedTime(serverStart).TotalMilliseconds;
        try
        {
            string shot = Path.Combine(folder, "first-frame.png");
            string[] gameArgs = { game, "--frames", "1", "--screenshot", shot, "--data-dir", folder, "--ads", "off", "--seed", "1" };

            // The first start fills the disk cache and the JIT's profile; a player's first start after
            // a reboot is slower, every later one is like these.
            (double warm, int warmExit, string warmErrors) = Time(dotnet, gameArgs, display);
            if (warmExit != 0 || !File.Exists(shot))
            {
                Console.WriteLine($"{Name}: the game did not draw its first frame (exit {warmExit}): {warmErrors.Trim()}");
                return;
            }

            var starts = new double[Rounds];
            for (int i = 0; i < Rounds; i++)
            {
                File.Delete(shot);
                (starts[i], int exit, string errors) = Time(dotnet, gameArgs, display);
                if (exit != 0 || !File.Exists(shot))
                {
                    Console.WriteLine($"{Name}: round {i} failed (exit {exit}): {errors.Trim()}");
                    return;
                }
            }

            Array.Sort(starts);
            double median = starts[Rounds / 2];
            Report.Figure("X server", $"Xvfb on display :{display}, ready in {serverMs:0} ms (not in the figures)");
            Report.Figure("first start", $"{warm:0} ms");
            Report.Figure("start to first drawn frame and exit, median", $"{median:0} ms (best {starts[0]:0}, worst {starts[^1]:0}; {Rounds} runs)");
            Report.Result(Name, median / BudgetMs, 1);
        }
        finally
        {
            Stop(server);
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>An Xvfb of our own on the first free display number, once its socket is there; null when none was free.</summary>
    private static (Process? Server, int Display) StartServer(string xvfb)
    {
        for (int display = FirstDisplay; display < FirstDisplay + DisplaysTried; display++)
        {
            if (HeldByALiveServer(display))
            {
                continue;
            }

            var start = new ProcessStartInfo(xvfb)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (string arg in new[] { $":{display}", "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-noreset" })
            {
                start.ArgumentList.Add(arg);
            }

            Process server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
            server.ErrorDataReceived += (_, _) => { };
            server.OutputDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            var waited = Stopwatch.StartNew();
            bool ready = false;
            while (!server.HasExited && !(ready = Accepts(display)) && waited.Elapsed < ServerReady)
            {
                Thread.Sleep(10);
            }

            if (ready && !server.HasExited)
            {
                return (server, display);
            }

            // Taken meanwhile (another server won the number) or never ready: the next number.
            Stop(server);
        }

        return (null, 0);
    }

    // A lock file whose process is gone is stale: the server that starts on the number clears it.
    private static bool HeldByALiveServer(int display)
    {
        try
        {
            string text = File.ReadAllText($"/tmp/.X{display}-lock").Trim();
            return !int.TryParse(text, out int pid) || Directory.Exists($"/proc/{pid}");
        }
        catch (FileNotFoundException)
        {
            return false;
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
    }

    private static bool Accepts(int display)
    {
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Connect(new UnixDomainSocketEndPoint($"/tmp/.X11-unix/X{display}"));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    // Asked to end (SIGTERM), the server removes its lock and socket; killed only if it will not.
    private static void Stop(Process server)
    {
        try
        {
            if (!server.HasExited)
            {
                using Process? term = Process.Start("kill", new[] { "-TERM", server.Id.ToString(CultureInfo.InvariantCulture) });
                term?.WaitForExit();
                if (!server.WaitForExit(5000))
                {
                    server.Kill();
                }
            }

            server.WaitForExit();
        }
        catch (InvalidOperationException)
        {
        }

        server.Dispose();
    }

    private static (double Ms, int Exit, string Errors) Time(string dotnet, IEnumerable<string> command, int display)
    {
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["DISPLAY"] = $":{display}";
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
