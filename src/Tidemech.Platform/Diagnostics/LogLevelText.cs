namespace Tidemech.Platform.Diagnostics;

/// <summary>The short word each level is written with in text sinks.</summary>
public static class LogLevelText
{
    public static string Of(LogLevel level) => level switch
    {
        LogLevel.Information => "info",
        LogLevel.Warning => "warning",
        _ => "error",
    };
}
