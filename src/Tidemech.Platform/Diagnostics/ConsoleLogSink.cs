namespace Tidemech.Platform.Diagnostics;

/// <summary>
/// Writes lines to the console: warnings and errors to standard error with their level word;
/// information lines (to standard output) only when the sink was made verbose, since the log file
/// keeps every line anyway.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter? _output;
    private readonly TextWriter? _errors;

    /// <param name="verbose">Show information lines too (--verbose).</param>
    /// <param name="output">Where information lines go; null is the console's standard output at the time of writing.</param>
    /// <param name="errors">Where warnings and errors go; null is the console's standard error.</param>
    public ConsoleLogSink(bool verbose = false, TextWriter? output = null, TextWriter? errors = null)
    {
        Verbose = verbose;
        _output = output;
        _errors = errors;
    }

    public bool Verbose { get; }

    public void Write(LogLevel level, string text)
    {
        if (level != LogLevel.Information)
        {
            (_errors ?? Console.Error).WriteLine($"{LogLevelText.Of(level)}: {text}");
        }
        else if (Verbose)
        {
            (_output ?? Console.Out).WriteLine(text);
        }
    }
}
