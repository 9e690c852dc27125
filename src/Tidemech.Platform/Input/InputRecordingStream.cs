using System.Globalization;
using System.Text;
using Tidemech.Platform.Preferences;

namespace Tidemech.Platform.Input;

/// <summary>
/// Writes a recording to its file while the run goes. Guarantees:
/// <list type="bullet">
/// <item><see cref="Open"/> creates the file at once, so a path that cannot be written is found
/// before the run starts.</item>
/// <item>Every frame line goes to the operating system as soon as its run of identical frames
/// ends, and a run is never held back longer than <see cref="LongestRun"/> frames, so a run that
/// is killed leaves a recording that reads, checked, up to its last whole line.</item>
/// <item><see cref="Finish"/> writes the frames still held and the end line and flushes the file to
/// the disk; a stopped run (SIGINT, SIGTERM) that finishes this way leaves a complete recording up
/// to its last whole frame.</item>
/// </list>
/// A write that fails throws <see cref="InputRecordingException"/> naming the file.
/// </summary>
public sealed class InputRecordingStream : IDisposable
{
    /// <summary>The most identical frames held back before they are written as one line.</summary>
    public const int LongestRun = 60;

    private readonly FileStream _file;
    private readonly StreamWriter _text;
    private readonly CheckedLineWriter _lines;
    private float _fixedDelta;
    private InputFrame? _held;
    private int _heldRun;
    private int _frames;
    private bool _finished;

    private InputRecordingStream(string path, FileStream file)
    {
        Path = path;
        _file = file;
        _text = new StreamWriter(file, new UTF8Encoding(false));
        _lines = new CheckedLineWriter(_text);
    }

    public string Path { get; }

    /// <summary>Frames written or held so far.</summary>
    public int FrameCount => _frames;

    /// <summary>Creates (or empties) the recording file; one that cannot be written throws <see cref="InputRecordingException"/>.</summary>
    public static InputRecordingStream Open(string path)
    {
        try
        {
            return new InputRecordingStream(path, RegularFile.Create(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new InputRecordingException(path, 0, "cannot be written: " + ex.Message, ex);
        }
    }

    /// <summary>Writes the header; call once, before the first frame.</summary>
    public void Begin(int seed, float fixedDelta, string startScene, int level, RecordingStamp? stamp = null)
    {
        _fixedDelta = fixedDelta;
        Guard(() => InputRecording.WriteHeader(_lines, seed, fixedDelta, startScene, level, stamp));
    }

    /// <summary>Adds a finished frame (its delta known).</summary>
    public void Add(InputFrame frame)
    {
        if (_finished)
        {
            return;
        }

        _frames++;
        if (_held != null && _held.SameAs(frame) && _heldRun < LongestRun)
        {
            _heldRun++;
            return;
        }

        WriteHeld();
        _held = frame;
        _heldRun = 1;
    }

    /// <summary>Writes what is held and the end line, and flushes the file to the disk. Later calls do nothing.</summary>
    public void Finish()
    {
        if (_finished)
        {
            return;
        }

        _finished = true;
        Guard(() =>
        {
            WriteHeld();
            _lines.Checked(InputRecording.EndWord + " " + _frames.ToString(CultureInfo.InvariantCulture));
            _text.Flush();
            _file.Flush(flushToDisk: true);
        });
        Dispose();
    }

    public void Dispose()
    {
        try
        {
            _text.Dispose();
        }
        catch (IOException)
        {
        }
    }

    private void WriteHeld()
    {
        if (_held == null)
        {
            return;
        }

        InputFrame held = _held;
        int run = _heldRun;
        _held = null;
        Guard(() => _lines.Checked(InputRecording.FrameLine(run, held, _fixedDelta)));
    }

    private void Guard(Action write)
    {
        try
        {
            write();
            _text.Flush();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new InputRecordingException(Path, 0, "cannot be written: " + ex.Message, ex);
        }
    }
}
