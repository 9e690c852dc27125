using System.Globalization;
using System.Numerics;
using System.Text;
using Tidemech.Platform.Preferences;

namespace Tidemech.Platform.Input;

/// <summary>
/// A run's input, frame by frame, with what is needed to run it again the same way: the random
/// seed, the fixed delta, the scene it started in and the level. Replayed on a host made with the
/// same seed and fed the same deltas, the game takes the same path.
/// <para>
/// The file is UTF-8 text, one item a line, LF line ends. The first line is "tidemech-input 2";
/// header lines ("seed N", "fixed-delta S", "start-scene NAME" (empty: build index 0), "level N")
/// follow, then the separator "--- CRC", then one line per frame (or run of frames), then
/// "end N CRC" with the number of frames. Each CRC (8 hex digits) is the CRC-32 of every byte of
/// the file before it up to its own space, so a line carries the check of everything up to it: a
/// changed byte anywhere fails the first check after it, and a recording cut off after a whole
/// line (a run that was killed) is still a checked whole up to its last frame line. A frame line
/// is a list of space-separated fields, only those that differ from an idle frame: "keys=a,b"
/// (held), "pressed=a" (went down this frame), "move=x,y", "look=x,y", "at=x,y" (pointer), the
/// flags "held", "down" and "up" (pointer), and "dt=S" when the frame did not run for the fixed
/// delta. "." is an idle frame at the fixed delta. A line may begin with "N*" for N identical
/// frames in a row. Key names are percent-encoded; numbers use the invariant culture and
/// round-trip exactly.
/// </para>
/// <para>
/// Version 1, the form for writing a recording by hand, has no checks: its header adds
/// "frames N", blank lines and lines starting with "#" are skipped, and CRLF line ends are read.
/// </para>
/// Reading checks everything and names the file, the line and the fault; nothing half-read is
/// returned. The fixed delta must lie in the range the command line allows (more than 0, at most
/// <see cref="LongestFixedDelta"/>). A recording without its end line reads as far as its last
/// whole checked line with <see cref="IsComplete"/> false. <see cref="Save"/> writes a temporary
/// file next to the target and moves it into place; <see cref="InputRecordingStream"/> writes a
/// recording as the run goes.
/// </summary>
public sealed class InputRecording
{
    public const int FormatVersion = 2;

    /// <summary>The longest fixed step a recording may ask for, the same limit as the command line's.</summary>
    public const float LongestFixedDelta = 1f;

    /// <summary>
    /// The most frames a recording may hold (about 46 hours at 60 frames a second): the reader
    /// refuses more and the recorder stops recording there.
    /// </summary>
    public const int MaxFrames = 10_000_000;

    /// <summary>The longest line a recording may hold; a real frame line is well under a kilobyte.</summary>
    public const int MaxLineLength = 16 * 1024;

    internal const string Magic = "tidemech-input";
    internal const string Separator = "---";
    internal const string EndWord = "end";

    private readonly List<InputFrame> _frames;

    public InputRecording(int seed, float fixedDelta, string startScene, int level, IEnumerable<InputFrame> frames, bool isComplete = true)
    {
        if (!(fixedDelta > 0f) || float.IsInfinity(fixedDelta))
        {
            throw new ArgumentOutOfRangeException(nameof(fixedDelta), fixedDelta, "The fixed delta must be a positive number of seconds.");
        }

        if (startScene.Contains('\n') || startScene.Contains('\r'))
        {
            throw new ArgumentException("A scene name cannot span lines.", nameof(startScene));
        }

        Seed = seed;
        FixedDelta = fixedDelta;
        StartScene = startScene;
        Level = level;
        IsComplete = isComplete;
        _frames = frames.ToList();
    }

    public int Version => FormatVersion;

    public int Seed { get; }

    public float FixedDelta { get; }

    /// <summary>The scene the run was booted into; "" means build index 0.</summary>
    public string StartScene { get; }

    public int Level { get; }

    public IReadOnlyList<InputFrame> Frames => _frames;

    /// <summary>False for a recording read without its end line: its run was stopped before it could finish it.</summary>
    public bool IsComplete { get; }

    public int FrameCount => _frames.Count;

    /// <summary>Real seconds the whole recording spans.</summary>
    public double Duration => _frames.Sum(f => (double)f.Delta);

    // ---- writing ----

    public void Save(string path)
    {
        string full = Path.GetFullPath(path);
        string temporary = full + ".tmp";
        try
        {
            using (FileStream stream = RegularFile.Create(temporary))
            using (var writer = new StreamWriter(stream, new UTF8Encoding(false)))
            {
                Write(writer);
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, full, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TryDelete(temporary);
            throw new InputRecordingException(path, 0, "cannot be written: " + ex.Message, ex);
        }
    }

    public void Write(TextWriter writer)
    {
        var lines = new CheckedLineWriter(writer);
        WriteHeader(lines, Seed, FixedDelta, StartScene, Level);
        int i = 0;
        while (i < _frames.Count)
        {
            InputFrame frame = _frames[i];
            int run = 1;
            while (i + run < _frames.Count && _frames[i + run].SameAs(frame))
            {
                run++;
            }

            lines.Checked(FrameLine(run, frame, FixedDelta));
            i += run;
        }

        lines.Checked(EndWord + " " + FrameCount.ToString(CultureInfo.InvariantCulture));
    }

    internal static void WriteHeader(CheckedLineWriter lines, int seed, float fixedDelta, string startScene, int level)
    {
        lines.Plain($"{Magic} {FormatVersion}");
        lines.Plain("seed " + seed.ToString(CultureInfo.InvariantCulture));
        lines.Plain("fixed-delta " + Number(fixedDelta));
        lines.Plain(startScene.Length == 0 ? "start-scene" : "start-scene " + startScene);
        lines.Plain("level " + level.ToString(CultureInfo.InvariantCulture));
        lines.Checked(Separator);
    }

    /// <summary>The line of <paramref name="run"/> frames like <paramref name="f"/>.</summary>
    internal static string FrameLine(int run, InputFrame f, float fixedDelta)
    {
        var line = new StringBuilder();
        if (run > 1)
        {
            line.Append(run.ToString(CultureInfo.InvariantCulture)).Append('*');
        }

        AppendFields(line, f, fixedDelta);
        return line.ToString();
    }

    public override string ToString()
    {
        using var writer = new StringWriter(CultureInfo.InvariantCulture);
        Write(writer);
        return writer.ToString();
    }

    private static void AppendFields(StringBuilder line, InputFrame f, float fixedDelta)
    {
        int start = line.Length;
        void Field(string text)
        {
            if (line.Length > start && line[line.Length - 1] != '*')
            {
                line.Append(' ');
            }

            line.Append(text);
        }

        if (f.HeldKeys.Count > 0)
        {
            Field("keys=" + string.Join(',', f.HeldKeys.Select(Uri.EscapeDataString)));
        }

        if (f.PressedKeys.Count > 0)
        {
            Field("pressed=" + string.Join(',', f.PressedKeys.Select(Uri.EscapeDataString)));
        }

        if (f.Move != Vector2.Zero)
        {
            Field("move=" + Pair(f.Move));
        }

        if (f.Look != Vector2.Zero)
        {
            Field("look=" + Pair(f.Look));
        }

        if (f.PointerPosition != Vector2.Zero)
        {
            Field("at=" + Pair(f.PointerPosition));
        }

        if (f.PointerHeld)
        {
            Field("held");
        }

        if (f.PointerPressed)
        {
            Field("down");
        }

        if (f.PointerReleased)
        {
            Field("up");
        }

        if (BitConverter.SingleToInt32Bits(f.Delta) != BitConverter.SingleToInt32Bits(fixedDelta))
        {
            Field("dt=" + Number(f.Delta));
        }

        if (line.Length == start || line[line.Length - 1] == '*')
        {
            line.Append('.');
        }
    }

    private static string Number(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    private static string Pair(Vector2 v) => Number(v.X) + "," + Number(v.Y);

    // ---- reading ----

    /// <summary>
    /// Reads a recording file as a stream, a line at a time: a missing, unreadable or malformed
    /// file, anything but a regular file, a line longer than <see cref="MaxLineLength"/> or more
    /// than <see cref="MaxFrames"/> frames throws <see cref="InputRecordingException"/>.
    /// </summary>
    public static InputRecording Load(string path)
    {
        try
        {
            using FileStream file = RegularFile.OpenRead(path);
            using var text = new StreamReader(file, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            return new Reader(text, path).Read();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new InputRecordingException(path, 0, "cannot be read: " + ex.Message, ex);
        }
    }

    /// <summary>Reads a recording from text; <paramref name="source"/> names it in error messages.</summary>
    public static InputRecording Parse(string text, string source)
    {
        using var reader = new StringReader(text);
        return new Reader(reader, source).Read();
    }

    private sealed class Reader
    {
        private static readonly string[] HeaderKeys = { "seed", "fixed-delta", "start-scene", "level" };
        private static readonly string[] HandWrittenHeaderKeys = { "seed", "fixed-delta", "start-scene", "level", "frames" };

        private readonly TextReader _text;
        private readonly string _source;
        private readonly StringBuilder _line = new();
        private int _lineNumber;
        private bool _checked;
        private uint _state = Crc32.Start;

        public Reader(TextReader text, string source)
        {
            _text = text;
            _source = source;
        }

        private int LineNumber => _lineNumber;

        public InputRecording Read()
        {
            string? first = NextLine();
            if (first == null)
            {
                throw Fail(0, "the file is empty; a recording starts with \"" + Magic + " " + FormatVersion + "\".");
            }

            string[] magic = first.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (magic.Length != 2 || magic[0] != Magic)
            {
                throw Fail(LineNumber, "not an input recording (the first line must be \"" + Magic + " " + FormatVersion + "\").");
            }

            if (!int.TryParse(magic[1], NumberStyles.None, CultureInfo.InvariantCulture, out int version) || version < 1)
            {
                throw Fail(LineNumber, $"the format version '{magic[1]}' is not a positive whole number.");
            }

            if (version > FormatVersion)
            {
                throw Fail(LineNumber, $"format version {version} is newer than this build reads (up to {FormatVersion}).");
            }

            if (version != 1)
            {
                if (_lineNumber != 1 || _line.ToString() != first)
                {
                    throw Fail(1, $"a checked recording begins with the line \"{Magic} {FormatVersion}\" exactly.");
                }

                _checked = true;
                Advance(first);
            }

            string[] headerKeys = _checked ? HeaderKeys : HandWrittenHeaderKeys;
            var header = new Dictionary<string, (string Value, int Line)>(StringComparer.Ordinal);
            while (true)
            {
                string? line = NextLine();
                if (line == null)
                {
                    throw Fail(0, $"the header never ends (no \"{Separator}\" line).");
                }

                if (_checked ? line.StartsWith(Separator + " ", StringComparison.Ordinal) : line == Separator)
                {
                    if (_checked && Body(line) != Separator)
                    {
                        throw Fail(LineNumber, $"the header's end line must be \"{Separator} CRC\".");
                    }

                    break;
                }

                if (_checked)
                {
                    Advance(line);
                }

                int space = line.IndexOf(' ');
                string key = space < 0 ? line : line[..space];
                string value = space < 0 ? "" : line[(space + 1)..];
                if (!headerKeys.Contains(key))
                {
                    throw Fail(LineNumber, $"unknown header entry '{key}' (expected one of {string.Join(", ", headerKeys)}).");
                }

                if (!header.TryAdd(key, (value, LineNumber)))
                {
                    throw Fail(LineNumber, $"the header entry '{key}' appears twice.");
                }
            }

            foreach (string key in headerKeys)
            {
                if (!header.ContainsKey(key))
                {
                    throw Fail(0, $"the header has no '{key}' entry.");
                }
            }

            int seed = HeaderInt(header["seed"]);
            float fixedDelta = HeaderFloat(header["fixed-delta"]);
            if (!(fixedDelta > 0f) || fixedDelta > LongestFixedDelta)
            {
                throw Fail(header["fixed-delta"].Line, $"the fixed delta '{header["fixed-delta"].Value}' must be a positive number of seconds, at most {LongestFixedDelta.ToString(CultureInfo.InvariantCulture)} (as for --fixed-dt).");
            }

            int level = HeaderInt(header["level"]);
            int declared = _checked ? MaxFrames : HeaderInt(header["frames"]);
            if (declared < 0)
            {
                throw Fail(header["frames"].Line, "the frame count cannot be negative.");
            }

            var frames = new List<InputFrame>();
            bool ended = false;
            while (true)
            {
                string? line = NextLine();
                if (line == null)
                {
                    break;
                }

                if (ended)
                {
                    throw Fail(LineNumber, "a line after the end line.");
                }

                if (_checked)
                {
                    line = Body(line);
                    if (line.StartsWith(EndWord + " ", StringComparison.Ordinal))
                    {
                        string count = line[(EndWord.Length + 1)..];
                        if (!int.TryParse(count, NumberStyles.None, CultureInfo.InvariantCulture, out int total) || total != frames.Count)
                        {
                            throw Fail(LineNumber, $"the end line counts '{count}' frames but the file holds {frames.Count}.");
                        }

                        ended = true;
                        continue;
                    }
                }

                int run = 1;
                string body = line;
                int star = line.IndexOf('*');
                if (star >= 0)
                {
                    string count = line[..star];
                    if (!int.TryParse(count, NumberStyles.None, CultureInfo.InvariantCulture, out run) || run < 1)
                    {
                        throw Fail(LineNumber, $"'{count}*' is not a repeat count (a whole number of frames, at least 1).");
                    }

                    body = line[(star + 1)..];
                }

                if (frames.Count + (long)run > declared)
                {
                    throw Fail(LineNumber, _checked ? $"more than {MaxFrames} frames." : $"more frames than the header's {declared}.");
                }

                InputFrame frame = ParseFrame(body, fixedDelta);
                for (int i = 0; i < run; i++)
                {
                    frames.Add(frame);
                }
            }

            if (!_checked && frames.Count != declared)
            {
                throw Fail(0, $"the header says {declared} frames but the file holds {frames.Count} (cut short?).");
            }

            return new InputRecording(seed, fixedDelta, header["start-scene"].Value, level, frames, isComplete: !_checked || ended);
        }

        // Checked: every line as it is, each added to the running check; a last line without its
        // line end is the torn tail of a run that was stopped and is left out. Hand-written: skips
        // blank lines and comments and reads CRLF line ends, as the first line is read before the
        // format is known. Null at the end of the text.
        private string? NextLine()
        {
            while (true)
            {
                if (!ReadLine(out bool ended))
                {
                    return null;
                }

                if (_checked)
                {
                    return ended ? _line.ToString() : null;
                }

                string line = _line.ToString().TrimEnd();
                if (line.Length > 0 && line[0] != '#')
                {
                    return line;
                }
            }
        }

        // The next line into _line, without its line end; false at the end of the text. A line
        // longer than any recording holds is refused before more of it is read.
        private bool ReadLine(out bool ended)
        {
            _line.Clear();
            ended = false;
            int c = _text.Read();
            if (c < 0)
            {
                return false;
            }

            _lineNumber++;
            for (; c >= 0; c = _text.Read())
            {
                if (c == '\n')
                {
                    ended = true;
                    return true;
                }

                if (_line.Length >= MaxLineLength)
                {
                    throw Fail(LineNumber, $"the line is longer than the {MaxLineLength} characters a recording's line may hold.");
                }

                _line.Append((char)c);
            }

            return true;
        }

        private InputFrame ParseFrame(string body, float fixedDelta)
        {
            string[] held = Array.Empty<string>();
            string[] pressed = Array.Empty<string>();
            Vector2 move = default, look = default, at = default;
            bool pointerHeld = false, down = false, up = false;
            float delta = fixedDelta;
            string[] fields = body.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length == 0)
            {
                throw Fail(LineNumber, "a frame line holds no fields (an idle frame is written \".\").");
            }

            foreach (string field in fields)
            {
                int eq = field.IndexOf('=');
                string name = eq < 0 ? field : field[..eq];
                string value = eq < 0 ? "" : field[(eq + 1)..];
                switch (name)
                {
                    case "." when eq < 0 && fields.Length == 1:
                        break;
                    case "keys" when eq >= 0:
                        held = Keys(value);
                        break;
                    case "pressed" when eq >= 0:
                        pressed = Keys(value);
                        break;
                    case "move" when eq >= 0:
                        move = PairValue(name, value);
                        break;
                    case "look" when eq >= 0:
                        look = PairValue(name, value);
                        break;
                    case "at" when eq >= 0:
                        at = PairValue(name, value);
                        break;
                    case "held" when eq < 0:
                        pointerHeld = true;
                        break;
                    case "down" when eq < 0:
                        down = true;
                        break;
                    case "up" when eq < 0:
                        up = true;
                        break;
                    case "dt" when eq >= 0:
                        delta = FloatValue(value, "dt");
                        if (!(delta >= 0f) || float.IsInfinity(delta))
                        {
                            throw Fail(LineNumber, $"the frame delta '{value}' must be a number of seconds, 0 or more.");
                        }

                        break;
                    default:
                        throw Fail(LineNumber, $"unknown frame field '{field}'.");
                }
            }

            return new InputFrame(held, pressed, move, look, at, pointerHeld, down, up, delta);
        }

        private string[] Keys(string value)
        {
            string[] keys = value.Split(',');
            for (int i = 0; i < keys.Length; i++)
            {
                if (keys[i].Length == 0)
                {
                    throw Fail(LineNumber, $"an empty key name in '{value}'.");
                }

                try
                {
                    keys[i] = Uri.UnescapeDataString(keys[i]);
                }
                catch (UriFormatException)
                {
                    throw Fail(LineNumber, $"the key name '{keys[i]}' is not percent-encoded properly.");
                }
            }

            return keys;
        }

        private Vector2 PairValue(string name, string value)
        {
            string[] parts = value.Split(',');
            if (parts.Length != 2)
            {
                throw Fail(LineNumber, $"'{name}' needs two numbers 'x,y', not '{value}'.");
            }

            return new Vector2(FloatValue(parts[0], name), FloatValue(parts[1], name));
        }

        private float FloatValue(string text, string what)
        {
            if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !float.IsFinite(value))
            {
                throw Fail(LineNumber, $"'{text}' in '{what}' is not a finite number.");
            }

            return value;
        }

        private int HeaderInt((string Value, int Line) entry)
        {
            if (!int.TryParse(entry.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
            {
                throw Fail(entry.Line, $"'{entry.Value}' is not a whole number.");
            }

            return value;
        }

        private float HeaderFloat((string Value, int Line) entry)
        {
            if (!float.TryParse(entry.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !float.IsFinite(value))
            {
                throw Fail(entry.Line, $"'{entry.Value}' is not a finite number.");
            }

            return value;
        }

        private InputRecordingException Fail(int line, string problem) => new(_source, line, problem);

        private void Advance(string line) => _state = Crc32.Update(_state, Encoding.UTF8.GetBytes(line + "\n"));

        // A checked line without its check, once the check has been found to match; the line then
        // joins the running check.
        private string Body(string line)
        {
            int space = line.LastIndexOf(' ');
            string body = space < 0 ? "" : line[..space];
            if (space < 0 || line[(space + 1)..] != CheckedLineWriter.CheckOf(_state, body))
            {
                throw Fail(LineNumber, "its check does not match: the recording was changed or damaged from this line on.");
            }

            Advance(line);
            return body;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }
}
