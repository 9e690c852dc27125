using System.Globalization;

namespace Tidemech.Platform.Diagnostics;

/// <summary>
/// Keeps the last <see cref="Capacity"/> lines written to a log, oldest first, each with the UTC
/// time it was written, so that a crash report can show what led up to the crash. Older lines
/// drop off; memory stays bounded however long the game runs. Safe to write from any thread.
/// </summary>
public sealed class RecentLogLines : ILogSink
{
    public const int DefaultCapacity = 50;

    private readonly string[] _lines;
    private readonly Func<DateTime> _utcNow;
    private readonly object _gate = new();
    private int _next;
    private int _count;

    public RecentLogLines(int capacity = DefaultCapacity, Func<DateTime>? utcNow = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _lines = new string[capacity];
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    public int Capacity => _lines.Length;

    public void Write(LogLevel level, string text)
    {
        string line = string.Create(CultureInfo.InvariantCulture, $"{_utcNow():HH:mm:ss.fff} {LogLevelText.Of(level)}: {text}");
        lock (_gate)
        {
            _lines[_next] = line;
            _next = (_next + 1) % _lines.Length;
            _count = Math.Min(_count + 1, _lines.Length);
        }
    }

    /// <summary>The kept lines, oldest first.</summary>
    public IReadOnlyList<string> Snapshot()
    {
        lock (_gate)
        {
            var copy = new string[_count];
            int first = (_next - _count + _lines.Length) % _lines.Length;
            for (int i = 0; i < _count; i++)
            {
                copy[i] = _lines[(first + i) % _lines.Length];
            }

            return copy;
        }
    }
}
