using System.Globalization;
using System.Text;
using Tidemech.Platform.Preferences;

namespace Tidemech.Desktop.Hosting;

/// <summary>
/// The <c>--frame-times</c> file: a header, then one line a window frame with the frame's number
/// and its <see cref="FrameTimes"/> in milliseconds from the first frame's period, so a run's
/// pacing, and which part of a late frame ran long, can be read afterwards. A frame whose end lies past its period's start plus one period missed its period.
/// Guarantees: the file is opened before the window (only a regular file or a new one, never
/// through a link; a path that cannot be written stops the start with a message); lines are
/// formatted into a kept buffer and written through a kept one, so frames allocate nothing; a
/// killed run keeps every line up to the last full buffer; the end of the run writes the rest; a
/// write that fails (a full disk) ends the file there with one warning and never fails the game.
/// </summary>
internal sealed class FrameTimeLog : IDisposable
{
    public const string Header = "frame period_start_ms work_start_ms step_end_ms drawn_ms end_ms";

    private const int BufferBytes = 64 * 1024;

    private readonly BufferedStream _out;
    private readonly Action<string> _warn;
    private readonly string _path;
    private bool _failed;
    private readonly byte[] _line = new byte[128];
    private double _origin = double.NaN;
    private long _frames;

    private FrameTimeLog(Stream file, string path, Action<string> warn)
    {
        _path = path;
        _warn = warn;
        _out = new BufferedStream(file, BufferBytes);
        byte[] header = Encoding.ASCII.GetBytes(Header + "\n");
        _out.Write(header);
    }

    /// <summary>Opens the file, replacing a regular file already there; null with the reason when it cannot be written.</summary>
    public static FrameTimeLog? Open(string path, Action<string> warn, out string? problem)
    {
        try
        {
            problem = null;
            return new FrameTimeLog(RegularFile.Create(path), path, warn);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"The frame times file {path} cannot be written: {ex.Message}";
            return null;
        }
    }

    /// <summary>Adds a frame.</summary>
    public void Add(in FrameTimes times)
    {
        if (_failed)
        {
            return;
        }

        if (double.IsNaN(_origin))
        {
            _origin = times.PeriodStart;
        }

        Span<byte> line = _line;
        int at = 0;
        _frames++;
        _frames.TryFormat(line, out int n, default, CultureInfo.InvariantCulture);
        at += n;
        at += Field(line[at..], times.PeriodStart);
        at += Field(line[at..], times.WorkStart);
        at += Field(line[at..], times.StepEnd);
        at += Field(line[at..], times.Drawn);
        at += Field(line[at..], times.End);
        line[at++] = (byte)'\n';
        try
        {
            _out.Write(line[..at]);
        }
        catch (IOException ex)
        {
            Fail(ex);
        }
    }

    private void Fail(IOException ex)
    {
        _failed = true;
        _warn($"The frame times file {_path} could not be written ({ex.Message}); it ends at frame {_frames - 1}.");
    }

    private int Field(Span<byte> into, double seconds)
    {
        into[0] = (byte)' ';
        ((seconds - _origin) * 1000.0).TryFormat(into[1..], out int n, "0.000", CultureInfo.InvariantCulture);
        return n + 1;
    }

    /// <summary>Writes what is held back and closes the file.</summary>
    public void Dispose()
    {
        try
        {
            // Closing writes what the buffer holds; after a failure that write fails again, silently.
            _out.Dispose();
        }
        catch (IOException ex) when (!_failed)
        {
            Fail(ex);
        }
        catch (IOException)
        {
        }
    }
}
