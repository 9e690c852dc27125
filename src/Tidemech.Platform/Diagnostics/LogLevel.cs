namespace Tidemech.Platform.Diagnostics;

/// <summary>The three levels of a log line.</summary>
public enum LogLevel
{
    Information,
    Warning,
    Error,
}
