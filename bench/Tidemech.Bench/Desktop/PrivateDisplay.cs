using System.Diagnostics;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Tidemech.Bench.Desktop;

/// <summary>
/// An X server of the benchmark's own (Xvfb) on a display number nobody else uses, found by trying:
/// a number whose lock names a live process is skipped (a stale lock, its process gone, is cleared
/// by the server that starts there), and one whose server exits at once (taken meanwhile) gives way
/// to the next. It is ready when its socket takes a connection. The server goes when this is
/// disposed, by its own process id: asked to end first (SIGTERM), so it removes its lock file and
/// socket, killed if it has not within 5 s.
/// </summary>
internal sealed partial class PrivateDisplay : IDisposable
{
    private const int Terminate = 15;

    private const int FirstNumber = 140;
    private const int Tries = 60;

    private readonly Process _server;

    private PrivateDisplay(Process server, int number)
    {
        _server = server;
        Number = number;
    }

    public int Number { get; }

    /// <summary>The value of DISPLAY for programs drawing on it.</summary>
    public string Name => ":" + Number;

    /// <summary>Starts a server with one screen of the given size; null, with the reason printed, when none could be started.</summary>
    public static PrivateDisplay? Start(string benchmark, int width, int height)
    {
        for (int number = FirstNumber; number < FirstNumber + Tries; number++)
        {
            if (HeldByALiveServer(number))
            {
                continue;
            }

            var start = new ProcessStartInfo("Xvfb")
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            foreach (string arg in new[] { ":" + number, "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-noreset" })
            {
                start.ArgumentList.Add(arg);
            }

            Process server;
            try
            {
                server = Process.Start(start) ?? throw new InvalidOperationException();
            }
            catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
            {
                Console.WriteLine($"{benchmark}: skipped, Xvfb could not be started ({ex.Message}; apt-get install xvfb)");
                return null;
            }

            server.ErrorDataReceived += (_, _) => { };
            server.OutputDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            if (WaitForSocket(server, number))
            {
                return new PrivateDisplay(server, number);
            }

            Stop(server);
        }

        Console.WriteLine($"{benchmark}: skipped, no free display number from :{FirstNumber} to :{FirstNumber + Tries - 1}");
        return null;
    }

    // A lock file whose process is gone is stale: the server that starts on the number clears it.
    private static bool HeldByALiveServer(int number)
    {
        try
        {
            string text = File.ReadAllText($"/tmp/.X{number}-lock").Trim();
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

    // Up and listening once its socket takes a connection; a server that exits first lost the
    // number to another.
    private static bool WaitForSocket(Process server, int number)
    {
        var waited = Stopwatch.StartNew();
        while (waited.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (server.HasExited)
            {
                return false;
            }

            if (Accepts(number))
            {
                return !server.HasExited;
            }

            Thread.Sleep(10);
        }

        return false;
    }

    private static bool Accepts(int number)
    {
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Connect(new UnixDomainSocketEndPoint($"/tmp/.X11-unix/X{number}"));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private static void Stop(Process server)
    {
        if (!server.HasExited && (Kill(server.Id, Terminate) != 0 || !server.WaitForExit(5000)))
        {
            server.Kill();
            server.WaitForExit();
        }

        server.Dispose();
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);

    public void Dispose() => Stop(_server);
}
