using System.ComponentModel;
using System.Diagnostics;

namespace Tidemech.Platform.Shell;

/// <summary>Starts real processes; each argument is passed as its own element, never joined into a command line for a shell.</summary>
public sealed class SystemProcessStarter : IProcessStarter
{
    public bool Start(string program, IReadOnlyList<string> arguments)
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
            using Process? process = Process.Start(start);
            return process != null;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            return false;
        }
    }
}
