namespace Tidemech.Platform.Diagnostics;

/// <summary>Keeps every line in memory, in order; tests read them back.</summary>
public sealed class CapturingLogSink : ILogSink
{
    private readonly List<LogLine> _lines = new();

    public IReadOnlyList<LogLine> Lines => _lines;

    public IEnumerable<string> Texts => _lines.Select(l => l.Text);

    public void Write(LogLevel level, string text) => _lines.Add(new LogLine(level, text));

    public int Count(string text) => _lines.Count(l => l.Text == text);

    public void Clear() => _lines.Clear();
}
