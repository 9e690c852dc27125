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
/// The file is UTF-8 text, one item a line, LF line ends. The first line is "tidemech-input 3";
/// header lines ("seed N", "fixed-delta S", "start-scene NAME" (empty: build index 0), "level N",
/// and from version 3 the <see cref="RecordingStamp"/>: "game-version V", "level-hash H",
/// "preferences K=V,K=V" (keys percent-encoded), "assists TEXT", "clock NOW REAL SCALE", "ui-scale S", "field-of-view DEGREES",
/// "camera-shake SHARE", "kick-on-fire off", "aim-assist on", "aim-toggles on" and "map-held on",
/// each optional, an option written only when it is not its default) follow, then the separator "--- CRC", then one line per frame (or run of frames), then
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
/// Version 2 is version 3 without a stamp; both read, with <see cref="Stamp"/> null.
/// </para>
/// Reading checks everything and names the file, the line and the fault; nothing half-read is
/// returned. The fixed delta must lie in the range the command line allows (more than 0, at most
/// <see cref="LongestFixedDelta"/>). A recording without its end line reads as far as its last
/// whole checked line with <see cref="IsComplete"/> false. <see cref="Save"/> writes a temporary
/// file next to the target and moves it into place; <see cref="InputRecordingStream"/> writes a
/// recording as the run goes.
/// </summary>
public sealed partial class InputRecording
{
    public const int FormatVersion = 3;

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

    public InputRecording(int seed, float fixedDelta, string startScene, int level, IEnumerable<InputFrame> frames, bool isComplete = true, RecordingStamp? stamp = null)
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
        Stamp = stamp;
        _frames = frames.ToList();
    }

    /// <summary>Where the recording comes from; null for one made before recordings carried it (or by hand).</summary>
    public RecordingStamp? Stamp { get; }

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
        WriteHeader(lines, Seed, FixedDelta, StartScene, Level, Stamp);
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

    internal static void WriteHeader(CheckedLineWriter lines, int seed, float fixedDelta, string startScene, int level, RecordingStamp? stamp)
    {
        lines.Plain($"{Magic} {FormatVersion}");
        lines.Plain(SeedKey + " " + seed.ToString(CultureInfo.InvariantCulture));
        lines.Plain(FixedDeltaKey + " " + Number(fixedDelta));
        lines.Plain(startScene.Length == 0 ? StartSceneKey : StartSceneKey + " " + startScene);
        lines.Plain(LevelKey + " " + level.ToString(CultureInfo.InvariantCulture));
        if (stamp != null)
        {
            WriteStamp(lines, stamp);
        }

        lines.Checked(Separator);
    }

    // Each entry the stamp needs, and each of its options that is not its default.
    private static void WriteStamp(CheckedLineWriter lines, RecordingStamp stamp)
    {
        lines.Plain(GameVersionKey + " " + OneLine(stamp.GameVersion));
        lines.Plain(LevelHashKey + " " + OneLine(stamp.LevelHash));
        if (stamp.Preferences != null)
        {
            lines.Plain(PreferencesKey + " " + string.Join(',', stamp.Preferences.Select(p => Uri.EscapeDataString(p.Key) + "=" + p.Value.ToString(CultureInfo.InvariantCulture))));
        }

        if (stamp.AssistsOn)
        {
            lines.Plain(AssistsKey + " " + OneLine(stamp.Assists));
        }

        WriteNumber(lines, UiScaleKey, stamp.UiScale, 1f);
        if (stamp.FieldOfView is float fieldOfView)
        {
            lines.Plain(FieldOfViewKey + " " + Number(fieldOfView));
        }

        WriteNumber(lines, CameraShakeKey, stamp.ShakeScale, 1f);
        WriteSwitch(lines, KickOnFireKey, stamp.KickOnFire, true);
        WriteSwitch(lines, AimAssistKey, stamp.AimAssist, false);
        WriteSwitch(lines, AimTogglesKey, stamp.AimToggles, false);
        WriteSwitch(lines, MapHeldKey, stamp.MapHeld, false);
        if (stamp.Clock is RecordingClock clock)
        {
            lines.Plain(ClockKey + " " + clock.Now.ToString("R", CultureInfo.InvariantCulture) + " " + clock.UnscaledNow.ToString("R", CultureInfo.InvariantCulture) + " " + Number(clock.TimeScale));
        }
    }

    // A number is written unless it is its default to the bit, as the reader takes a missing one.
    private static void WriteNumber(CheckedLineWriter lines, string key, float value, float missing)
    {
        if (BitConverter.SingleToInt32Bits(value) != BitConverter.SingleToInt32Bits(missing))
        {
            lines.Plain(key + " " + Number(value));
        }
    }

    private static void WriteSwitch(CheckedLineWriter lines, string key, bool value, bool missing)
    {
        if (value != missing)
        {
            lines.Plain(key + (value ? " on" : " off"));
        }
    }

    private static string OneLine(string text) =>
        text.Contains('\n') || text.Contains('\r') ? throw new ArgumentException("A recording's header entry cannot span lines.", nameof(text)) : text;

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
