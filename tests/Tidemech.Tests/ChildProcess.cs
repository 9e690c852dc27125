using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;

namespace Tidemech.Tests;

/// <summary>
/// A child process the tests wait on, never for ever: reading a line, reading to the end and
/// waiting for the exit each give up after <see cref="Patience"/>, kill the child and its own
/// children, and fail the test with what the child wrote. Its output is read as it comes, so a
/// child writing a lot never blocks on a full pipe; disposing kills a child still running.
/// </summary>
internal sealed class ChildProcess : IDisposable
{
    /// <summary>The longest any single wait lasts: far beyond what a child that works needs.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    private readonly Process _process;
    private readonly BlockingCollection<string?> _lines = new();
    private readonly StringBuilder _errors = new();
    private readonly ManualResetEventSlim _errorsEnded = new();

    private ChildProcess(Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, e) => _lines.Add(e.Data);
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null)
            {
                _errorsEnded.Set();
                return;
            }

            lock (_errors)
            {
                _errors.Append(e.Data).Append('\n');
            }
        };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    public int ExitCode => _process.ExitCode;

    /// <summary>"dotnet exec DLL ARGS…" for a program built next to the tests.</summary>
    public static ChildProcess StartBuilt(string dllName, params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, dllName);
        Assert.True(File.Exists(dll), $"{dllName} was not built next to the tests: {dll}");
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(dll);
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        return new ChildProcess(Process.Start(start) ?? throw new InvalidOperationException(dllName + " did not start"));
    }

    /// <summary>The next line of output, or null once the output has ended.</summary>
    public string? ReadLine()
    {
        if (_lines.TryTake(out string? line, Patience))
        {
            if (line == null)
            {
                _lines.Add(null);
            }

            return line;
        }

        throw GiveUp("for a line of output");
    }

    /// <summary>The rest of the output, once it has ended.</summary>
    public string ReadToEnd()
    {
        var rest = new StringBuilder();
        for (string? line = ReadLine(); line != null; line = ReadLine())
        {
            rest.Append(line).Append('\n');
        }

        return rest.ToString();
    }

    /// <summary>All the child wrote to its error stream, once it has ended.</summary>
    public string Errors()
    {
        if (!_errorsEnded.Wait(Patience))
        {
            throw GiveUp("for the end of its error output");
        }

        lock (_errors)
        {
            return _errors.ToString();
        }
    }

    public int WaitForExit()
    {
        if (!_process.WaitForExit(Patience))
        {
            throw GiveUp("for it to end");
        }

        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Kill()
    {
        try
        {
            _process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // It had ended already.
        }

        _process.WaitForExit(Patience);
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            Kill();
        }

        // The line and error collections are left to the collector: the process's readers may
        // still hand them their last lines after this.
        _process.Dispose();
    }

    private TimeoutException GiveUp(string what)
    {
        Kill();
        string errors;
        lock (_errors)
        {
            errors = _errors.ToString();
        }

        return new TimeoutException($"the child process was waited on {what} for {Patience.TotalSeconds} s and killed; it wrote to its errors: {errors}");
    }
}
