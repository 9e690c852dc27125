namespace Tidemech.Platform.Diagnostics;

/// <summary>
/// The engine's log. Every line has a level and a plain text; the text is handed to each sink
/// exactly as written (no prefix is added here, sinks decide their own formatting). A sink that
/// throws is removed so that logging can never take the game down.
/// </summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = new();

    public void AddSink(ILogSink sink) => _sinks.Add(sink);

    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    public void Info(string text) => Write(LogLevel.Information, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        for (int i = _sinks.Count - 1; i >= 0; i--)
        {
            try
            {
                _sinks[i].Write(level, text);
            }
            catch (Exception)
            {
                _sinks.RemoveAt(i);
            }
        }
    }
}
