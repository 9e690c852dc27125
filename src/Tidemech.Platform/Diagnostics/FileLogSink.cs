namespace Tidemech.Platform.Diagnostics;

/// <summary>
/// Appends lines to a log file, one per line, prefixed with the level word. The file is opened
/// once; if it cannot be opened or written, the sink goes quiet instead of failing the game.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private StreamWriter? _writer;

    public FileLogSink(string path)
    {
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _writer = null;
        }
    }

    public bool IsOpen => _writer != null;

    public void Write(LogLevel level, string text)
    {
        if (_writer == null)
        {
            return;
        }

        try
        {
            _writer.WriteLine($"{LogLevelText.Of(level)}: {text}");
        }
        catch (IOException)
        {
            _writer = null;
        }
    }

    public void Dispose()
    {
        _writer?.Dispose();
        _writer = null;
    }
}
