/*
 * Turns the text of a recording into an InputRecording in one forward pass, stopping at the first
 * broken rule with an InputRecordingException that names the source and line. Read checks the
 * first line, gathers the header entries, converts them, expands the frame lines and builds the
 * stamp last. Version 1 is the hand-written form, with comments, blank lines and a declared frame
 * count. From version 2 on the file is checked: lines feed a running CRC-32, which the header's
 * end line and the lines after it must match.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Tidemech.Platform.Preferences;

namespace Tidemech.Platform.Input;

/// <summary>The reading half: a recording's lines checked one at a time as they are read.</summary>
public sealed partial class InputRecording
{
    /// <summary>
    /// Serves a single Read: the text is not rewound, and the line number, the mode and the running
    /// check are not reset.
    /// </summary>
    private sealed class Reader
    {
        /// <summary>
        /// Entries a checked recording must have, in whatever order. There is no frame count among
        /// them, because a checked file counts its frames in its end line instead.
        /// </summary>
        private static readonly string[] HeaderKeys = { SeedKey, FixedDeltaKey, StartSceneKey, LevelKey };
        /// <summary>
        /// Optional entries, accepted from version 3 on. A key added here must also be read in
        /// Stamp, or it would be accepted and then ignored.
        /// </summary>
        private static readonly string[] StampKeys = { GameVersionKey, LevelHashKey, PreferencesKey, AssistsKey, ClockKey, UiScaleKey, FieldOfViewKey, CameraShakeKey, KickOnFireKey, AimAssistKey, AimTogglesKey, MapHeldKey };
        private static readonly string[] HandWrittenHeaderKeys = { SeedKey, FixedDeltaKey, StartSceneKey, LevelKey, FramesKey };

        private readonly TextReader _text;
        private readonly string _source;
        /// <summary>
        /// The last line exactly as read, reused from line to line. Read compares it with the
        /// trimmed first line to see whether trimming changed anything.
        /// </summary>
        private readonly StringBuilder _line = new();
        /// <summary>
        /// Counts from 1 and includes skipped blank lines and comments, so a failure points at the
        /// line an editor shows.
        /// </summary>
        private int _lineNumber;
        /// <summary>
        /// Stays false until the version is known, so the first line is read by the hand-written
        /// rules.
        /// </summary>
        private bool _checked;
        /// <summary>
        /// CRC-32 of the lines taken in so far, not yet finalised, so that it can be carried on;
        /// CheckOf finalises only its own result.
        /// </summary>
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

            // NumberStyles.None allows digits only, so "+2", "-1" and "2.0" fail to parse, while
            // "0" parses and is caught by the range test.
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
                // The lenient first read may have skipped comments or trimmed the line's end. A
                // checked file allows neither: a comment above makes the number differ from 1, and
                // a CRLF line end makes the raw text differ.
                if (_lineNumber != 1 || _line.ToString() != first)
                {
                    throw Fail(1, $"a checked recording begins with the line \"{Magic} {FormatVersion}\" exactly.");
                }

                _checked = true;
                // The first line has no check of its own. It must enter the running check before
                // the header does, or the check on the header's end line could not match.
                Advance(first);
            }

            string[] headerKeys = _checked ? HeaderKeys : HandWrittenHeaderKeys;
            string[] allowedKeys = version >= 3 ? headerKeys.Concat(StampKeys).ToArray() : headerKeys;
            var header = new Dictionary<string, (string Value, int Line)>(StringComparer.Ordinal);
            while (true)
            {
                string? line = NextLine();
                if (line == null)
                {
                    throw Fail(0, $"the header never ends (no \"{Separator}\" line).");
                }

                // In a checked file the separator is followed by its CRC. Body verifies that and
                // also takes the line into the running check, so this path must not call Advance
                // as well.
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
                    // Header lines carry no check, so a damaged value that still reads as a header
                    // entry is noticed only when the separator's check fails.
                    Advance(line);
                }

                // Only the first space splits, so a value may hold spaces itself, as the clock's
                // does. A key with nothing after it gets an empty value.
                int space = line.IndexOf(' ');
                string key = space < 0 ? line : line[..space];
                string value = space < 0 ? "" : line[(space + 1)..];
                if (!allowedKeys.Contains(key))
                {
                    throw Fail(LineNumber, $"unknown header entry '{key}' (expected one of {string.Join(", ", allowedKeys)}).");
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

            int seed = HeaderInt(header[SeedKey]);
            float fixedDelta = HeaderFloat(header[FixedDeltaKey]);
            // HeaderFloat has already refused NaN and infinities; what is left to refuse here is
            // zero, negative and overlong values.
            if (!(fixedDelta > 0f) || fixedDelta > LongestFixedDelta)
            {
                throw Fail(header[FixedDeltaKey].Line, $"the fixed delta '{header[FixedDeltaKey].Value}' must be a positive number of seconds, at most {LongestFixedDelta.ToString(CultureInfo.InvariantCulture)} (as for --fixed-dt).");
            }

            int level = HeaderInt(header[LevelKey]);
            // The most frames the loop below accepts: the general limit for a checked file, the
            // header's own count for a hand-written one.
            int declared = _checked ? MaxFrames : HeaderInt(header[FramesKey]);
            if (declared < 0)
            {
                throw Fail(header[FramesKey].Line, "the frame count cannot be negative.");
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
                    // The check is verified before the line is interpreted, so a damaged line is
                    // reported as damage and not as a syntax error.
                    line = Body(line);
                    if (line.StartsWith(EndWord + " ", StringComparison.Ordinal))
                    {
                        string count = line[(EndWord.Length + 1)..];
                        // The count is of frames after repeats are expanded, not of lines: "3*."
                        // followed by "." needs a count of 4.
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
                // "3*keys=w" stands for three equal frames. The first star ends the count, so a
                // star within a key name has to be written %2A.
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

                // The sum is taken as long because a repeat count near the int limit would wrap to
                // a negative number and pass. Testing before the loop means an excessive count
                // adds no frames.
                if (frames.Count + (long)run > declared)
                {
                    throw Fail(LineNumber, _checked ? $"more than {MaxFrames} frames." : $"more frames than the header's {declared}.");
                }

                InputFrame frame = ParseFrame(body, fixedDelta);
                // The repeats share one InputFrame object, which is possible because frames are
                // immutable.
                for (int i = 0; i < run; i++)
                {
                    frames.Add(frame);
                }
            }

            // Too many frames were refused in the loop, so this catches too few.
            if (!_checked && frames.Count != declared)
            {
                throw Fail(0, $"the header says {declared} frames but the file holds {frames.Count} (cut short?).");
            }

            // A hand-written file that gets here matched its declared count and is complete. A
            // checked file without its end line is not a failure: it gives the frames up to its
            // last whole line and is marked incomplete.
            return new InputRecording(seed, fixedDelta, header[StartSceneKey].Value, level, frames, isComplete: !_checked || ended, stamp: Stamp(header));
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

                // Trimming drops the carriage return of a CRLF line end. Leading blanks stay, so
                // an indented '#' does not start a comment.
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

            // Counted once a first character exists, so an empty line counts but the end of the
            // text does not.
            _lineNumber++;
            for (; c >= 0; c = _text.Read())
            {
                if (c == '\n')
                {
                    ended = true;
                    return true;
                }

                // Tested after the line end and before appending, so a line of exactly the limit
                // passes. A carriage return counts towards the length.
                if (_line.Length >= MaxLineLength)
                {
                    throw Fail(LineNumber, $"the line is longer than the {MaxLineLength} characters a recording's line may hold.");
                }

                _line.Append((char)c);
            }

            // The text ended without a line end, so ended stays false; NextLine accepts such a
            // line only in a hand-written file.
            return true;
        }

        /// <summary>
        /// Fields may come in whatever order; one left out keeps its idle value, and one given
        /// twice keeps the later value. "keys=w move=0,1" holds w, moves by (0, 1), leaves the rest
        /// at zero or false and lasts the fixed delta.
        /// </summary>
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
                // The guards below use eq to tell a flag from a field with a value, so "held=1" or
                // a bare "move" falls through to the unknown field failure.
                int eq = field.IndexOf('=');
                string name = eq < 0 ? field : field[..eq];
                string value = eq < 0 ? "" : field[(eq + 1)..];
                switch (name)
                {
                    // The idle mark must stand alone; beside another field it is refused as
                    // unknown.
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
                        // Unlike the fixed delta, a frame's delta may be 0. FloatValue has already
                        // refused values that are not finite.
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
            // Splitting comes before decoding, so an encoded comma stays within its name:
            // "a%2Cb,w" gives "a,b" and "w". An empty value splits into one empty name and is
            // refused; a frame without keys leaves the field out.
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
            // The finite test is needed beside the parse, because NumberStyles.Float with the
            // invariant culture also accepts "NaN" and "Infinity".
            if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !float.IsFinite(value))
            {
                throw Fail(LineNumber, $"'{text}' in '{what}' is not a finite number.");
            }

            return value;
        }

        private int HeaderInt((string Value, int Line) entry)
        {
            // Fails on text that is no number and on one outside the int range. The entry's own
            // line is reported, since the header has been read past by the time values are
            // converted.
            if (!int.TryParse(entry.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
            {
                throw Fail(entry.Line, $"'{entry.Value}' is not a whole number.");
            }

            return value;
        }

        private float HeaderFloat((string Value, int Line) entry)
        {
            // Same rule as FloatValue, but reported at the entry's line instead of the line read
            // last.
            if (!float.TryParse(entry.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !float.IsFinite(value))
            {
                throw Fail(entry.Line, $"'{entry.Value}' is not a finite number.");
            }

            return value;
        }

        // The stamp needs both its version and its hash; preferences and assists come with them.
        private RecordingStamp? Stamp(Dictionary<string, (string Value, int Line)> header)
        {
            bool hasVersion = header.TryGetValue(GameVersionKey, out (string Value, int Line) version);
            bool hasHash = header.TryGetValue(LevelHashKey, out (string Value, int Line) hash);
            if (!hasVersion && !hasHash)
            {
                // Both main entries are known to be missing here, so a key that is found is one of
                // the others. Files before version 3 cannot hold a stamp key and get null.
                foreach (string key in StampKeys)
                {
                    if (header.TryGetValue(key, out (string Value, int Line) stray))
                    {
                        throw Fail(stray.Line, $"'{key}' needs the 'game-version' and 'level-hash' entries beside it.");
                    }
                }

                return null;
            }

            // The presence tests must come first: a missing entry leaves a default tuple whose
            // Value is null, and reading its Length would throw.
            if (!hasVersion || !hasHash || version.Value.Length == 0 || hash.Value.Length == 0)
            {
                throw Fail(hasVersion ? version.Line : hash.Line, "a recording's stamp needs both a 'game-version' and a 'level-hash', neither empty.");
            }

            List<KeyValuePair<string, int>>? preferences = StampPreferences(header);
            RecordingClock? clock = StampClock(header);
            // The finite test is needed here because infinity is above 0. The rules for the field
            // of view and the shake have an upper bound, which refuses infinity, and NaN fails
            // their comparisons.
            float uiScale = StampNumber(header, UiScaleKey, 1f, static v => v > 0f && float.IsFinite(v), "UI scale", "a number above 0");
            // StampNumber cannot return null, so a missing entry is handled here and the 0 passed
            // as its default is not used.
            float? fieldOfView = header.ContainsKey(FieldOfViewKey)
                ? StampNumber(header, FieldOfViewKey, 0f, static v => v > 0f && v < 180f, "field of view", "a number of degrees above 0 and below 180")
                : null;
            float shake = StampNumber(header, CameraShakeKey, 1f, static v => v >= 0f && v <= 1f, "camera shake", "a share from 0 to 1");
            return new RecordingStamp(version.Value, hash.Value)
            {
                Clock = clock,
                UiScale = uiScale,
                FieldOfView = fieldOfView,
                ShakeScale = shake,
                KickOnFire = Switch(header, KickOnFireKey, true),
                AimAssist = Switch(header, AimAssistKey, false),
                AimToggles = Switch(header, AimTogglesKey, false),
                MapHeld = Switch(header, MapHeldKey, false),
                Preferences = preferences,
                Assists = header.TryGetValue(AssistsKey, out (string Value, int Line) assists) ? assists.Value : "",
            };
        }

        // The preferences the run started from, as 'KEY=WHOLE-NUMBER' pairs; null when the entry is missing.
        private List<KeyValuePair<string, int>>? StampPreferences(Dictionary<string, (string Value, int Line)> header)
        {
            if (!header.TryGetValue(PreferencesKey, out (string Value, int Line) stored))
            {
                return null;
            }

            // An entry with an empty value gives an empty list, which stays distinct from the null
            // of a missing entry.
            var preferences = new List<KeyValuePair<string, int>>();
            foreach (string pair in stored.Value.Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                int eq = pair.IndexOf('=');
                // The first '=' splits, so "volume=-3" gives the key "volume" and the value -3. A
                // pair without '=' gives -1 and one with an empty key gives 0; both are refused.
                if (eq <= 0 || !int.TryParse(pair[(eq + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
                {
                    throw Fail(stored.Line, $"'{pair}' is not a preference 'KEY=WHOLE-NUMBER'.");
                }

                string key;
                try
                {
                    key = Uri.UnescapeDataString(pair[..eq]);
                }
                catch (UriFormatException)
                {
                    throw Fail(stored.Line, $"the preference key '{pair[..eq]}' is not percent-encoded properly.");
                }

                // Compared after decoding, so "a" and "%61" count as the same key.
                if (preferences.Any(p => p.Key == key))
                {
                    throw Fail(stored.Line, $"the preference '{key}' appears twice.");
                }

                preferences.Add(new KeyValuePair<string, int>(key, value));
            }

            return preferences;
        }

        // The clock before the first frame of a run recorded in the middle of one; null when the entry is missing.
        private RecordingClock? StampClock(Dictionary<string, (string Value, int Line)> header)
        {
            if (!header.TryGetValue(ClockKey, out (string Value, int Line) stored))
            {
                return null;
            }

            // Empty parts are kept, so a doubled space makes a fourth part and is refused. "12.5
            // 13 1" means 12.5 game seconds, 13 real seconds and normal speed.
            string[] parts = stored.Value.Split(' ');
            // The length test must stay first, since the parses after it index three parts. Zero
            // is accepted for all three, a time scale of 0 included.
            if (parts.Length != 3
                || !double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double now) || !double.IsFinite(now) || now < 0
                || !double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double real) || !double.IsFinite(real) || real < 0
                || !float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float scale) || !float.IsFinite(scale) || scale < 0)
            {
                throw Fail(stored.Line, $"the clock '{stored.Value}' must be three numbers, 0 or more: game seconds, real seconds and the time scale.");
            }

            return new RecordingClock(now, real, scale);
        }

        // A number of the stamp: its default when the entry is missing, else one the rule accepts.
        private float StampNumber(Dictionary<string, (string Value, int Line)> header, string key, float missing, Func<float, bool> accepts, string what, string rule)
        {
            if (!header.TryGetValue(key, out (string Value, int Line) entry))
            {
                return missing;
            }

            // The rule sees only a value that parsed; the default for a missing entry is returned
            // above without being tested.
            return float.TryParse(entry.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && accepts(value)
                ? value
                : throw Fail(entry.Line, $"the {what} '{entry.Value}' must be {rule}.");
        }

        // An option of the stamp that is on or off: its default when the entry is missing.
        private bool Switch(Dictionary<string, (string Value, int Line)> header, string key, bool missing)
        {
            if (!header.TryGetValue(key, out (string Value, int Line) entry))
            {
                return missing;
            }

            // Matched exactly, so "On", "true" or an empty value fails instead of falling back to
            // the default.
            return entry.Value switch
            {
                "on" => true,
                "off" => false,
                _ => throw Fail(entry.Line, $"'{key}' must be 'on' or 'off', not '{entry.Value}'."),
            };
        }

        private InputRecordingException Fail(int line, string problem) => new(_source, line, problem);

        /// <summary>
        /// Must take in the same bytes as CheckedLineWriter.Plain, the UTF-8 line and a single
        /// "\n"; a difference would make the next check fail.
        /// </summary>
        private void Advance(string line) => _state = Crc32.Update(_state, Encoding.UTF8.GetBytes(line + "\n"));

        // A checked line without its check, once the check has been found to match; the line then
        // joins the running check.
        private string Body(string line)
        {
            // The last space is used because the body may hold spaces between its fields. A line
            // without a space has no check and is refused.
            int space = line.LastIndexOf(' ');
            string body = space < 0 ? "" : line[..space];
            // The check covers the lines before this one and the body, without the space between
            // body and check. It is compared as text, so eight lowercase hex digits are required.
            if (space < 0 || line[(space + 1)..] != CheckedLineWriter.CheckOf(_state, body))
            {
                throw Fail(LineNumber, "its check does not match: the recording was changed or damaged from this line on.");
            }

            // The whole line goes in, its check included, as the writer does it. This must follow
            // the comparison, which needs the state from before this line.
            Advance(line);
            return body;
        }
    }
}
