namespace Tidemech.Platform.Diagnostics;

/// <summary>Writes lines to standard output (information) and standard error (warnings, errors).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string text)
    {
        if (level == LogLevel.Information)
        {
            Console.Out.WriteLine(text);
        }
        else
        {
            Console.Error.WriteLine($"{LogLevelText.Of(level)}: {text}");
        }
    }
}
