using Tidemech.Platform.Diagnostics;

namespace Tidemech.Desktop.Hosting;

/// <summary>
/// Runs the game so that an error nothing else caught ends it with a crash report instead of a
/// bare stack trace: the report goes into the data folder (see <see cref="CrashReport"/>), the
/// console says where, and the run exits with <see cref="ExitCode"/>. The game's own clean-up
/// decides what is saved on the way out; the guard itself writes nothing but the report. Errors on
/// other threads get a report too (the runtime still ends the process after them).
/// </summary>
public sealed class CrashGuard
{
    /// <summary>The exit status of a run that crashed (the usual "internal software error").</summary>
    public const int ExitCode = 70;

    private readonly string _dataFolder;
    private readonly TextWriter _console;
    private readonly IReadOnlyList<string> _commandLine;
    private int _reported;

    public CrashGuard(string dataFolder, TextWriter console, IReadOnlyList<string> commandLine)
    {
        _dataFolder = dataFolder;
        _console = console;
        _commandLine = commandLine;
    }

    /// <summary>Add to the game's log so a report can show the lines before the crash.</summary>
    public RecentLogLines Recent { get; } = new();

    /// <summary>Where the report was written, once there has been a crash.</summary>
    public string? ReportPath { get; private set; }

    public int Run(Func<int> game)
    {
        try
        {
            return game();
        }
        catch (Exception e)
        {
            Report(e);
            return ExitCode;
        }
    }

    /// <summary>Also reports errors that end the process from another thread.</summary>
    public void WatchOtherThreads() =>
        AppDomain.CurrentDomain.UnhandledException += (_, args) => Report(args.ExceptionObject as Exception ?? new InvalidOperationException(args.ExceptionObject?.ToString()));

    private void Report(Exception error)
    {
        if (Interlocked.Exchange(ref _reported, 1) != 0)
        {
            return;
        }

        DateTimeOffset now = DateTimeOffset.Now;
        try
        {
            ReportPath = CrashReport.Write(_dataFolder, CrashReport.Compose(error, now, Recent.Snapshot(), _commandLine), now);
        }
        catch (Exception composing)
        {
            // Never let the report hide the crash: the console gets both errors whole.
            _console.WriteLine(error);
            _console.WriteLine("The crash report could not be put together: " + composing);
        }

        string where = ReportPath != null ? $"A crash report is in {ReportPath}" : "No crash report could be written";
        _console.WriteLine($"{GameVersion.Name} stopped on an unexpected error ({error.GetType().Name}: {error.Message}). {where}; saved progress was left as it was at the last whole frame.");
        _console.Flush();
    }
}
