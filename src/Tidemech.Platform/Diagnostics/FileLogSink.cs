using System.Globalization;
using System.Text;
using Tidemech.Platform.Preferences;

namespace Tidemech.Platform.Diagnostics;

/// <summary>
/// Appends lines to a log file. Guarantees:
/// <list type="bullet">
/// <item>Each line is "TIME LEVEL: text": the time in UTC to the millisecond (ISO 8601), the
/// level word, then the text exactly as written.</item>
/// <item>The file never grows past <see cref="MaxBytes"/>: before a line would take it past, it is
/// renamed NAME.1.EXT (the older ones moving up to NAME.<see cref="KeptFiles"/>.EXT, the oldest
/// dropped) and a fresh file begins; a file already past the limit at start is rotated first. So
/// the logs take at most (<see cref="KeptFiles"/> + 1) × <see cref="MaxBytes"/> on disk.</item>
/// <item>Only a regular file is opened: a link, folder, named pipe or device under the name is
/// set aside as NAME.bad-STAMP.EXT (the entry itself is moved, never followed or opened) and a fresh
/// file begins; <see cref="Problem"/> says so, for the caller to log once the sinks are in place.</item>
/// <item>If the file cannot be opened or written, the sink goes quiet instead of failing the game.</item>
/// </list>
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>The largest a log file grows before it is rotated.</summary>
    public const long DefaultMaxBytes = 1 << 20;

    /// <summary>How many rotated files are kept besides the current one.</summary>
    public const int KeptFiles = 3;

    private readonly string _path;
    private readonly Func<DateTime> _clock;
    private readonly StringBuilder _line = new();
    private FileStream? _stream;
    private long _length;

    /// <param name="clock">The time of each line, in UTC.</param>
    public FileLogSink(string path, Func<DateTime>? clock = null, long maxBytes = DefaultMaxBytes)
    {
        _path = Path.GetFullPath(path);
        _clock = clock ?? (() => DateTime.UtcNow);
        MaxBytes = maxBytes;
        try
        {
            string? folder = Path.GetDirectoryName(_path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            FileEntryKind kind = FileEntry.KindOf(_path);
            if (kind is not (FileEntryKind.Missing or FileEntryKind.RegularFile))
            {
                string aside = FileEntry.SetAside(_path, _clock());
                Problem = $"The log file '{_path}' was {FileEntry.Describe(kind)}, not a regular file; it was set aside as '{aside}' and a new log begun.";
            }

            Open();
            if (_length > MaxBytes)
            {
                Rotate();
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Close();
        }
    }

    public long MaxBytes { get; }

    public bool IsOpen => _stream != null;

    /// <summary>What had to be set aside when the sink opened, or null.</summary>
    public string? Problem { get; }

    /// <summary>The name the <paramref name="n"/>th older file is kept under (1 is the newest).</summary>
    public static string RotatedName(string path, int n) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".", string.Create(CultureInfo.InvariantCulture, $"{Path.GetFileNameWithoutExtension(path)}.{n}{Path.GetExtension(path)}"));

    public void Write(LogLevel level, string text)
    {
        if (_stream == null)
        {
            return;
        }

        _line.Clear();
        _line.Append(_clock().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)).Append(' ')
            .Append(LogLevelText.Of(level)).Append(": ").Append(text).Append('\n');
        byte[] bytes = Encoding.UTF8.GetBytes(_line.ToString());
        try
        {
            if (_length > 0 && _length + bytes.Length > MaxBytes)
            {
                Rotate();
                if (_stream == null)
                {
                    return;
                }
            }

            _stream.Write(bytes);
            _stream.Flush();
            _length += bytes.Length;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Close();
        }
    }

    public void Dispose() => Close();

    private void Open()
    {
        // Without following a link and without waiting on a pipe swapped in since the look above.
        _stream = RegularFile.OpenAppend(_path);
        _length = _stream.Length;
    }

    // The current file becomes NAME.1, NAME.1 becomes NAME.2 and so on; renames replace entries
    // without following them.
    private void Rotate()
    {
        Close();
        for (int n = KeptFiles - 1; n >= 1; n--)
        {
            string from = RotatedName(_path, n);
            if (FileEntry.KindOf(from) is FileEntryKind.RegularFile or FileEntryKind.SymbolicLink)
            {
                File.Move(from, RotatedName(_path, n + 1), overwrite: true);
            }
        }

        if (FileEntry.KindOf(_path) == FileEntryKind.RegularFile)
        {
            File.Move(_path, RotatedName(_path, 1), overwrite: true);
        }

        Open();
    }

    private void Close()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
