/*
 * Launches programs without waiting for them. Both Start overloads go through Launch, which turns
 * a failed start into null, reported as false; the second also keeps the Process alive until its
 * exit has been handled.
 */
using System.ComponentModel;
using System.Diagnostics;

namespace Tidemech.Platform.Shell;

/// <summary>Starts real processes; each argument is passed as its own element, never joined into a command line for a shell.</summary>
public sealed class SystemProcessStarter : IProcessStarter
{
    public bool Start(string program, IReadOnlyList<string> arguments)
    {
        Process? process = Launch(program, arguments);
        // Releases only this handle; the program keeps running.
        process?.Dispose();
        return process != null;
    }

    public bool Start(string program, IReadOnlyList<string> arguments, Action<int> exited)
    {
        Process? process = Launch(program, arguments);
        if (process == null)
        {
            return false;
        }

        // Exited is not raised unless this is set.
        process.EnableRaisingEvents = true;
        process.Exited += (_, _) =>
        {
            // Read before Dispose, after which the exit code is unavailable. The callback runs off
            // the caller's thread, so it must be thread-safe.
            int code = process.ExitCode;
            process.Dispose();
            exited(code);
        };

        return true;
    }

    private static Process? Launch(string program, IReadOnlyList<string> arguments)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        try
        {
            return Process.Start(start);
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            // Other exceptions still reach the caller.
            return null;
        }
    }
}
