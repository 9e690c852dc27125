/*
 * Turns the text of a level file into a LevelSyntax, or stops at the first fault with a
 * LevelFormatException that gives its line and column. Read first cuts the text into line spans,
 * then runs the header, map and override steps in file order. These share one zero-based line
 * index, passed by reference, and each step leaves it where the next must start. Header values
 * collect in fields, while map rows and overrides travel as return values. An instance serves a
 * single Read, because the line list and the seen keys are not cleared between calls.
 */
using System.Globalization;

namespace Tidemech.Content.Levels;

/// <summary>
/// The syntax of a level file: one pass over the text that checks the header lines, the map rows
/// and the override lines after the map, and hands back what they say as <see cref="LevelSyntax"/>
/// without deciding what any of it means. Kept as a class so positions need not be threaded through
/// every call.
/// </summary>
internal sealed class LevelReader
{
    /// <summary>
    /// Used just for the unknown-header message; it has to be kept in step with the cases in
    /// ReadHeader by hand.
    /// </summary>
    private const string HeaderKeys = "time, targets, message, name, goal, soldier-range, long-range or map";

    private readonly string _text;
    private readonly string _fileName;
    /// <summary>
    /// Spans into _text without their line terminators. Entry i is line i + 1 of the file, which is
    /// why errors add 1 to an index.
    /// </summary>
    private readonly List<(int Start, int Length)> _lines = new();
    /// <summary>
    /// Maps each header key to the 1-based line that gave it. Comparison is ordinal, so "Time" does
    /// not match "time" and ends up as an unknown header.
    /// </summary>
    private readonly Dictionary<string, int> _seen = new(StringComparer.Ordinal);

    /// <summary>
    /// Null means not read yet. RequireHeaders makes sure that time, targets and message are set
    /// before the map is read, while name and goal may stay null to the end.
    /// </summary>
    private float? _time;
    private int? _targets;
    private string? _message;
    private string? _name;
    private string? _goal;
    /// <summary>
    /// Both ranges start at the parser's defaults, so a file without these headers still yields
    /// usable values.
    /// </summary>
    private float _soldierRange = LevelParser.DefaultSoldierRange;
    private float _longRange = LevelParser.DefaultLongRange;
    private int _timeLine = 1;
    private int _targetsLine = 1;

    public LevelReader(string text, string fileName)
    {
        _text = text;
        _fileName = fileName;
    }

    public LevelSyntax Read()
    {
        SplitLines();
        int index = 0;
        int mapLine = ReadHeader(ref index);
        var map = ReadMap(ref index, mapLine);
        var overrides = ReadOverrides(ref index, map);
        // The null-forgiving reads are sound because ReadHeader returns only after RequireHeaders
        // has found all three keys, and a key enters _seen only after its value was stored.
        return new LevelSyntax(_fileName, map.Width, Symbols(map), RowLines(map), overrides)
        {
            Name = _name,
            Goal = _goal,
            Time = _time!.Value,
            Targets = _targets!.Value,
            Message = _message!,
            SoldierRange = _soldierRange,
            LongRange = _longRange,
            TimeLine = _timeLine,
            TargetsLine = _targetsLine,
            MapLine = mapLine,
        };
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers write "throw" themselves and
    /// the compiler knows the path ends there.
    /// </summary>
    private LevelFormatException Error(int line, int column, string detail) => new(_fileName, line, column, detail);

    /// <summary>
    /// Accepts "\n", "\r\n" and a lone "\r" as line ends. For "a\r\nb" it stores (0, 1) and (3, 1).
    /// </summary>
    private void SplitLines()
    {
        int start = _text.Length > 0 && _text[0] == '\uFEFF' ? 1 : 0;
        int i = start;
        while (i < _text.Length)
        {
            char c = _text[i];
            if (c == '\n' || c == '\r')
            {
                _lines.Add((start, i - start));
                // "\r\n" must be consumed as one terminator. Counted as two, it would put an empty
                // line after every row, and the first of those would end the map.
                i += c == '\r' && i + 1 < _text.Length && _text[i + 1] == '\n' ? 2 : 1;
                start = i;
            }
            else
            {
                i++;
            }
        }

        // Adds a last line that has no terminator. Text ending in a line break gets no extra empty
        // line.
        if (start < _text.Length)
        {
            _lines.Add((start, _text.Length - start));
        }
    }

    private ReadOnlySpan<char> LineText(int index) => _text.AsSpan(_lines[index].Start, _lines[index].Length);

    /// <summary>
    /// Tabs pass, since they count as blanks elsewhere. Blank and comment lines are checked too,
    /// because SkipToContent calls this before it looks at the content; map rows rely on the legend
    /// check instead.
    /// </summary>
    private void RejectControlCharacters(int index)
    {
        var line = LineText(index);
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if ((c < ' ' && c != '\t') || c == '\u007F')
            {
                throw Error(index + 1, i + 1, "unexpected control character U+" + ((int)c).ToString("X4", CultureInfo.InvariantCulture));
            }
        }
    }

    private static bool IsBlank(ReadOnlySpan<char> line) => line.Trim(" \t").IsEmpty;

    /// <summary>
    /// Recognises whole-line comments only: "//" after a value stays part of that value. ReadMap
    /// does not call this, so a comment directly below a map row is refused as an unknown
    /// character.
    /// </summary>
    private static bool IsComment(ReadOnlySpan<char> line) => line.TrimStart(" \t").StartsWith("//", StringComparison.Ordinal);

    /// <summary>
    /// For a span of nothing but blanks this is its full length, so the column of a missing value
    /// falls one past the end of the line.
    /// </summary>
    private static int Indent(ReadOnlySpan<char> line) => line.Length - line.TrimStart(" \t").Length;

    // Moves index to the next line that is neither blank nor a comment, rejecting control characters
    // on the way; false when the text ends first.
    private bool SkipToContent(ref int index)
    {
        // A successful return leaves index on the content line, so the caller's loop has to
        // advance it.
        for (; index < _lines.Count; index++)
        {
            RejectControlCharacters(index);
            var line = LineText(index);
            if (!IsBlank(line) && !IsComment(line))
            {
                return true;
            }
        }

        return false;
    }

    // Returns the 1-based line of "map:" and leaves index on the first map row.
    private int ReadHeader(ref int index)
    {
        for (; SkipToContent(ref index); index++)
        {
            var line = LineText(index);
            int lineNo = index + 1;
            // The first colon splits the line, so a message may itself contain colons.
            int colon = line.IndexOf(':');
            if (colon < 0)
            {
                throw Error(lineNo, Indent(line) + 1, "expected 'key: value' or 'map:'");
            }

            var keySpan = line[..colon];
            string key = keySpan.Trim(" \t").ToString();
            int keyColumn = Indent(keySpan) + 1;
            var rest = line[(colon + 1)..];
            // One for the colon's zero-based index, one to step past it, plus the blanks. In
            // "time:  60" the colon is at 4 and two blanks follow, giving column 8, where the "6"
            // stands.
            int valueColumn = colon + 2 + Indent(rest);
            var value = rest.Trim(" \t");

            if (key.Length == 0)
            {
                throw Error(lineNo, colon + 1, "expected a header name before ':'");
            }

            if (_seen.TryGetValue(key, out int firstLine))
            {
                throw Error(lineNo, keyColumn, "'" + key + ":' is given twice (first on line " + firstLine + ")");
            }

            switch (key)
            {
                case "map":
                    if (!value.IsEmpty)
                    {
                        throw Error(lineNo, valueColumn, "expected nothing after 'map:'; the map rows start on the next line");
                    }

                    RequireHeaders(lineNo);
                    // Returning bypasses the loop's increment, so the "map:" line has to be
                    // stepped over here.
                    index++;
                    return lineNo;
                case "time":
                    _time = Number(value, lineNo, valueColumn, "time");
                    _timeLine = lineNo;
                    break;
                case "targets":
                    _targets = WholeNumber(value, lineNo, valueColumn, "targets");
                    _targetsLine = lineNo;
                    break;
                case "message":
                    _message = Text(value, lineNo, valueColumn, "message", LevelParser.MaxMessageLength, "a briefing text");
                    break;
                case "name":
                    _name = Text(value, lineNo, valueColumn, "name", LevelParser.MaxNameLength, "a level name");
                    break;
                case "goal":
                    _goal = Text(value, lineNo, valueColumn, "goal", LevelParser.MaxNameLength, "what reaching the level's goal is called");
                    break;
                case "soldier-range":
                    _soldierRange = Number(value, lineNo, valueColumn, "soldier-range");
                    break;
                case "long-range":
                    _longRange = Number(value, lineNo, valueColumn, "long-range");
                    break;
                default:
                    throw Error(lineNo, keyColumn, "unknown header '" + Shorten(key) + "'; expected " + HeaderKeys);
            }

            _seen[key] = lineNo;
        }

        // Reached when the text ends without "map:". An empty file has no lines, hence the lower
        // bound of 1.
        throw Error(Math.Max(1, _lines.Count), 1, "expected 'map:' followed by the map rows");
    }

    /// <summary>
    /// Reports the first missing key in the order listed, at the "map:" line, since an absent
    /// header has no line of its own.
    /// </summary>
    private void RequireHeaders(int mapLine)
    {
        foreach (string required in new[] { "time", "targets", "message" })
        {
            if (!_seen.ContainsKey(required))
            {
                throw Error(mapLine, 1, "expected '" + required + ":' in the header before 'map:'");
            }
        }
    }

    /// <summary>
    /// Takes a sign and a decimal point but no exponent or thousands separator: "-1.5" passes,
    /// "1e3" fails. The finite check is needed because TryParse also accepts words such as "NaN"
    /// and "Infinity". No range is enforced, so negative values pass through.
    /// </summary>
    private float Number(ReadOnlySpan<char> value, int line, int column, string key)
    {
        if (value.Length > 0 && value.Length <= 32
            && float.TryParse(value, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float result)
            && float.IsFinite(result))
        {
            return result;
        }

        throw Error(line, column, "expected a number after '" + key + ":'");
    }

    /// <summary>
    /// Eleven characters are enough for the longest int, "-2147483648". A value that overflows int
    /// makes TryParse fail and gets the same message; negative numbers are returned as they are.
    /// </summary>
    private int WholeNumber(ReadOnlySpan<char> value, int line, int column, string key)
    {
        if (value.Length > 0 && value.Length <= 11
            && int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int result))
        {
            return result;
        }

        throw Error(line, column, "expected a whole number after '" + key + ":'");
    }

    private string Text(ReadOnlySpan<char> value, int line, int column, string key, int maxLength, string what)
    {
        if (value.IsEmpty)
        {
            throw Error(line, column, "expected " + what + " after '" + key + ":'");
        }

        // Length is counted in UTF-16 units, and the error points at the first one too many: a
        // value starting at column 10 with a limit of 300 is reported at column 310.
        if (value.Length > maxLength)
        {
            throw Error(line, column + maxLength, "expected at most " + maxLength + " characters after '" + key + ":'");
        }

        return value.ToString();
    }

    /// <summary>
    /// Keeps the error message short, as an unknown key can be as long as its line.
    /// </summary>
    private static string Shorten(string s) => s.Length <= 24 ? s : s[..24] + "…";

    /// <summary>
    /// Quotes visible ASCII and gives the code for the rest, so that a space shows as U+0020 and a
    /// tab as U+0009.
    /// </summary>
    private static string Describe(char c) =>
        c > ' ' && c < '\u007F' ? "'" + c + "'" : "U+" + ((int)c).ToString("X4", CultureInfo.InvariantCulture);

    /// <summary>
    /// LineIndices holds zero-based indices into _lines, whereas FirstRowLine is a 1-based line
    /// number for messages.
    /// </summary>
    private sealed class MapRows
    {
        public int Width;
        public int FirstRowLine;
        public readonly List<int> LineIndices = new();
    }

    /// <summary>
    /// Ends at the first blank line and leaves index there for ReadOverrides to skip. On return
    /// there is at least one row, and all rows have the same width of at least 1.
    /// </summary>
    private MapRows ReadMap(ref int index, int mapLine)
    {
        var map = new MapRows();
        for (; index < _lines.Count; index++)
        {
            var line = LineText(index);
            if (IsBlank(line))
            {
                break;
            }

            int lineNo = index + 1;
            // Blanks are trimmed at the end only. Leading ones would shift the cells, so they
            // remain and fail the legend check.
            var row = line.TrimEnd(" \t");
            if (row.Length > LevelParser.MaxMapSize)
            {
                throw Error(lineNo, LevelParser.MaxMapSize + 1, "expected at most " + LevelParser.MaxMapSize + " cells in a map row");
            }

            if (map.LineIndices.Count == LevelParser.MaxMapSize)
            {
                throw Error(lineNo, 1, "expected at most " + LevelParser.MaxMapSize + " map rows; end the map with a blank line");
            }

            for (int i = 0; i < row.Length; i++)
            {
                if (!LevelLegend.IsKnown(row[i]))
                {
                    throw Error(lineNo, i + 1, "unknown map character " + Describe(row[i]) + "; expected one of " + LevelLegend.Characters);
                }
            }

            if (map.LineIndices.Count == 0)
            {
                map.Width = row.Length;
                map.FirstRowLine = lineNo;
            }
            else if (row.Length != map.Width)
            {
                // Points at where the row departs from the first: with a width of 10, a row of 8
                // is reported at column 9 and a row of 12 at column 11.
                throw Error(lineNo, Math.Min(row.Length, map.Width) + 1,
                    "expected " + map.Width + " cells in every map row, as on line " + map.FirstRowLine + "; this row has " + row.Length);
            }

            map.LineIndices.Add(index);
        }

        if (map.LineIndices.Count == 0)
        {
            throw Error(mapLine + 1, 1, "expected at least one map row after 'map:'");
        }

        return map;
    }

    /// <summary>
    /// Flattens the map row by row, so a cell lies at row * width + column. Cutting each line to
    /// the width drops its trailing blanks, and ReadMap has already checked that the trimmed rows
    /// are that long.
    /// </summary>
    private char[] Symbols(MapRows map)
    {
        int width = map.Width;
        var symbols = new char[width * map.LineIndices.Count];
        for (int row = 0; row < map.LineIndices.Count; row++)
        {
            LineText(map.LineIndices[row])[..width].CopyTo(symbols.AsSpan(row * width, width));
        }

        return symbols;
    }

    private static int[] RowLines(MapRows map)
    {
        var rowLines = new int[map.LineIndices.Count];
        for (int row = 0; row < rowLines.Length; row++)
        {
            rowLines[row] = map.LineIndices[row] + 1;
        }

        return rowLines;
    }

    /// <summary>
    /// Reads one override per line and keeps file order. Repeated cells are kept as separate
    /// entries, and whether a cell holds a fitting entity is not checked here.
    /// </summary>
    private List<LevelOverride> ReadOverrides(ref int index, MapRows map)
    {
        var result = new List<LevelOverride>();
        for (; SkipToContent(ref index); index++)
        {
            var line = LineText(index);
            int lineNo = index + 1;
            int position = Indent(line);
            var word = NextToken(line, ref position, out int wordColumn);
            bool isRange = word.SequenceEqual("range");
            if (!isRange && !word.SequenceEqual("heading"))
            {
                // This choice affects the wording only. A line made up wholly of legend
                // characters, such as "..##..", suggests that a blank line cut the map in two.
                string detail = LooksLikeMapRow(line)
                    ? "expected 'range' or 'heading' here; a blank line ends the map, so the map must not contain one"
                    : "expected 'range column,row number' or 'heading column,row degrees' after the map";
                throw Error(lineNo, wordColumn, detail);
            }

            string keyword = isRange ? "range" : "heading";
            var cellText = NextToken(line, ref position, out int cellColumn);
            // NumberStyles.None allows digits alone, so "-1,2" fails and the bounds check below
            // needs upper limits only. A blank after the comma fails too, because the token then
            // ends at the comma.
            int comma = cellText.IndexOf(',');
            if (comma < 0
                || !int.TryParse(cellText[..comma], NumberStyles.None, CultureInfo.InvariantCulture, out int column)
                || !int.TryParse(cellText[(comma + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int row))
            {
                throw Error(lineNo, cellColumn, "expected a cell as column,row after '" + keyword + "'");
            }

            if (column >= map.Width || row >= map.LineIndices.Count)
            {
                throw Error(lineNo, cellColumn, "cell " + column + "," + row + " is outside the " + map.Width + "×" + map.LineIndices.Count + " map");
            }

            var numberText = NextToken(line, ref position, out int numberColumn);
            if (numberText.IsEmpty || numberText.Length > 32
                || !float.TryParse(numberText, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float value)
                || !float.IsFinite(value))
            {
                throw Error(lineNo, numberColumn, "expected a number after '" + keyword + " " + column + "," + row + "'");
            }

            // With nothing left, NextToken gives a column one past the line, so a column within
            // the line means a stray token. Trailing blanks are skipped and do no harm.
            NextToken(line, ref position, out int extraColumn);
            if (extraColumn <= line.Length)
            {
                throw Error(lineNo, extraColumn, "expected the end of the line after the number");
            }

            result.Add(new LevelOverride(isRange, column, row, value, lineNo, cellColumn));
        }

        return result;
    }

    private static bool LooksLikeMapRow(ReadOnlySpan<char> line)
    {
        var row = line.TrimEnd(" \t");
        foreach (char c in row)
        {
            if (!LevelLegend.IsKnown(c))
            {
                return false;
            }
        }

        return !row.IsEmpty;
    }

    // Returns the next space-separated token; column is 1-based, one past the line when none is left.
    private static ReadOnlySpan<char> NextToken(ReadOnlySpan<char> line, ref int position, out int column)
    {
        // Position moves on through the reference, so repeated calls walk along the line. In
        // "range 3,4 24", a call at position 5 returns "3,4" with column 7 and leaves position at
        // 9.
        while (position < line.Length && (line[position] == ' ' || line[position] == '\t'))
        {
            position++;
        }

        int start = position;
        while (position < line.Length && line[position] != ' ' && line[position] != '\t')
        {
            position++;
        }

        column = start + 1;
        return line[start..position];
    }
}
