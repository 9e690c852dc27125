namespace Tidemech.Platform.Diagnostics;

/// <summary>Receives every line written to a <see cref="Log"/>, on the thread that wrote it.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string text);
}
