namespace Tidemech.Platform.Diagnostics;

/// <summary>One captured log line.</summary>
public readonly record struct LogLine(LogLevel Level, string Text);
