using System.Globalization;
using System.Text;

namespace Tidemech.Content.Levels;

/// <summary>
/// Reads the plain-text level format (see Levels/LevelFormat.md) into a <see cref="LevelDefinition"/>.
/// Any fault in the input is reported as a <see cref="LevelFormatException"/> naming the file, the
/// 1-based line and column and what was expected; nothing else is thrown for bad input. The work is
/// linear in the input size, and input over <see cref="MaxFileBytes"/> bytes or a map over
/// <see cref="MaxMapSize"/> cells in either direction is refused before it costs anything.
/// </summary>
public static class LevelParser
{
    public const int MaxFileBytes = 1024 * 1024;

    public const int MaxMapSize = 200;

    public const int MaxMessageLength = 300;

    public const int MaxNameLength = 60;

    /// <summary>Chase range of an 'S' soldier when the header gives no "soldier-range:".</summary>
    public const float DefaultSoldierRange = 18f;

    /// <summary>Chase range of an 's' soldier when the header gives no "long-range:".</summary>
    public const float DefaultLongRange = 30f;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Parses a level file's bytes, which must be UTF-8 (a leading byte-order mark is allowed).</summary>
    public static LevelDefinition Parse(ReadOnlySpan<byte> bytes, string fileName)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        if (bytes.Length > MaxFileBytes)
        {
            throw new LevelFormatException(fileName, 1, 1, "the file is larger than 1 MB");
        }

        string text;
        try
        {
            text = StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            int bad = FirstInvalidUtf8(bytes);
            var (line, column) = PositionOfByte(bytes, bad);
            throw new LevelFormatException(fileName, line, column, "expected UTF-8 text; found an invalid byte");
        }

        return Parse(text, fileName);
    }

    /// <summary>Parses a level file's text.</summary>
    public static LevelDefinition Parse(string text, string fileName)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(fileName);
        if (text.Length > MaxFileBytes)
        {
            throw new LevelFormatException(fileName, 1, 1, "the file is larger than 1 MB");
        }

        return new Reader(text, fileName).Read();
    }

    /// <summary>Reads and parses a level file from disk; an unreadable file is reported like a bad one.</summary>
    public static LevelDefinition ParseFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string fileName = Path.GetFileName(path);
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length > MaxFileBytes)
            {
                throw new LevelFormatException(fileName, 1, 1, "the file is larger than 1 MB");
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new LevelFormatException(fileName, 1, 1, "cannot read the file: " + e.Message);
        }

        return Parse(bytes, fileName);
    }

    private static int FirstInvalidUtf8(ReadOnlySpan<byte> bytes)
    {
        int index = 0;
        while (index < bytes.Length)
        {
            var status = System.Text.Rune.DecodeFromUtf8(bytes[index..], out _, out int consumed);
            if (status != System.Buffers.OperationStatus.Done)
            {
                return index;
            }

            index += consumed;
        }

        return Math.Max(0, bytes.Length - 1);
    }

    private static (int Line, int Column) PositionOfByte(ReadOnlySpan<byte> bytes, int offset)
    {
        int line = 1;
        int column = 1;
        for (int i = 0; i < offset && i < bytes.Length; i++)
        {
            if (bytes[i] == (byte)'\n')
            {
                line++;
                column = 1;
            }
            else if ((bytes[i] & 0xC0) != 0x80)
            {
                column++;
            }
        }

        return (line, column);
    }

    /// <summary>One pass over the text; kept as a class so positions need not be threaded through every call.</summary>
    private sealed class Reader
    {
        private const string HeaderKeys = "time, targets, message, name, soldier-range, long-range or map";

        private readonly string text;
        private readonly string fileName;
        private readonly List<(int Start, int Length)> lines = new();
        private readonly Dictionary<string, int> seen = new(StringComparer.Ordinal);

        private float? time;
        private int? targets;
        private string? message;
        private string? name;
        private float soldierRange = DefaultSoldierRange;
        private float longRange = DefaultLongRange;
        private int timeLine = 1;
        private int targetsLine = 1;

        public Reader(string text, string fileName)
        {
            this.text = text;
            this.fileName = fileName;
        }

        public LevelDefinition Read()
        {
            SplitLines();
            int index = 0;
            int mapLine = ReadHeader(ref index);
            var map = ReadMap(ref index, mapLine);
            var overrides = ReadOverrides(ref index, map);
            return Build(map, overrides, mapLine);
        }

        private LevelFormatException Error(int line, int column, string detail) => new(fileName, line, column, detail);

        private void SplitLines()
        {
            int start = text.Length > 0 && text[0] == '\uFEFF' ? 1 : 0;
            int i = start;
            while (i < text.Length)
            {
                char c = text[i];
                if (c == '\n' || c == '\r')
                {
                    lines.Add((start, i - start));
                    i += c == '\r' && i + 1 < text.Length && text[i + 1] == '\n' ? 2 : 1;
                    start = i;
                }
                else
                {
                    i++;
                }
            }

            if (start < text.Length)
            {
                lines.Add((start, text.Length - start));
            }
        }

        private ReadOnlySpan<char> LineText(int index) => text.AsSpan(lines[index].Start, lines[index].Length);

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

        private static bool IsComment(ReadOnlySpan<char> line) => line.TrimStart(" \t").StartsWith("//", StringComparison.Ordinal);

        private static int Indent(ReadOnlySpan<char> line) => line.Length - line.TrimStart(" \t").Length;

        // Returns the 1-based line of "map:" and leaves index on the first map row.
        private int ReadHeader(ref int index)
        {
            for (; index < lines.Count; index++)
            {
                RejectControlCharacters(index);
                var line = LineText(index);
                if (IsBlank(line) || IsComment(line))
                {
                    continue;
                }

                int lineNo = index + 1;
                int colon = line.IndexOf(':');
                if (colon < 0)
                {
                    throw Error(lineNo, Indent(line) + 1, "expected 'key: value' or 'map:'");
                }

                var keySpan = line[..colon];
                string key = keySpan.Trim(" \t").ToString();
                int keyColumn = Indent(keySpan) + 1;
                var rest = line[(colon + 1)..];
                int valueColumn = colon + 2 + Indent(rest);
                var value = rest.Trim(" \t");

                if (key.Length == 0)
                {
                    throw Error(lineNo, colon + 1, "expected a header name before ':'");
                }

                if (seen.TryGetValue(key, out int firstLine))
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
                        index++;
                        return lineNo;
                    case "time":
                        time = Number(value, lineNo, valueColumn, "time");
                        timeLine = lineNo;
                        break;
                    case "targets":
                        targets = WholeNumber(value, lineNo, valueColumn, "targets");
                        targetsLine = lineNo;
                        break;
                    case "message":
                        message = Text(value, lineNo, valueColumn, "message", MaxMessageLength, "a briefing text");
                        break;
                    case "name":
                        name = Text(value, lineNo, valueColumn, "name", MaxNameLength, "a level name");
                        break;
                    case "soldier-range":
                        soldierRange = Number(value, lineNo, valueColumn, "soldier-range");
                        break;
                    case "long-range":
                        longRange = Number(value, lineNo, valueColumn, "long-range");
                        break;
                    default:
                        throw Error(lineNo, keyColumn, "unknown header '" + Shorten(key) + "'; expected " + HeaderKeys);
                }

                seen[key] = lineNo;
            }

            throw Error(Math.Max(1, lines.Count), 1, "expected 'map:' followed by the map rows");
        }

        private void RequireHeaders(int mapLine)
        {
            foreach (string required in new[] { "time", "targets", "message" })
            {
                if (!seen.ContainsKey(required))
                {
                    throw Error(mapLine, 1, "expected '" + required + ":' in the header before 'map:'");
                }
            }
        }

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

            if (value.Length > maxLength)
            {
                throw Error(line, column + maxLength, "expected at most " + maxLength + " characters after '" + key + ":'");
            }

            return value.ToString();
        }

        private static string Shorten(string s) => s.Length <= 24 ? s : s[..24] + "…";

        private static string Describe(char c) =>
            c > ' ' && c < '\u007F' ? "'" + c + "'" : "U+" + ((int)c).ToString("X4", CultureInfo.InvariantCulture);

        private sealed class MapRows
        {
            public int Width;
            public int FirstRowLine;
            public readonly List<int> LineIndices = new();
        }

        private MapRows ReadMap(ref int index, int mapLine)
        {
            var map = new MapRows();
            for (; index < lines.Count; index++)
            {
                var line = LineText(index);
                if (IsBlank(line))
                {
                    break;
                }

                int lineNo = index + 1;
                var row = line.TrimEnd(" \t");
                if (row.Length > MaxMapSize)
                {
                    throw Error(lineNo, MaxMapSize + 1, "expected at most " + MaxMapSize + " cells in a map row");
                }

                if (map.LineIndices.Count == MaxMapSize)
                {
                    throw Error(lineNo, 1, "expected at most " + MaxMapSize + " map rows; end the map with a blank line");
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

        private readonly record struct Override(bool IsRange, int Column, int Row, float Value, int Line, int TextColumn);

        private List<Override> ReadOverrides(ref int index, MapRows map)
        {
            var result = new List<Override>();
            for (; index < lines.Count; index++)
            {
                RejectControlCharacters(index);
                var line = LineText(index);
                if (IsBlank(line) || IsComment(line))
                {
                    continue;
                }

                int lineNo = index + 1;
                int position = Indent(line);
                var word = NextToken(line, ref position, out int wordColumn);
                bool isRange = word.SequenceEqual("range");
                if (!isRange && !word.SequenceEqual("heading"))
                {
                    string detail = LooksLikeMapRow(line)
                        ? "expected 'range' or 'heading' here; a blank line ends the map, so the map must not contain one"
                        : "expected 'range column,row number' or 'heading column,row degrees' after the map";
                    throw Error(lineNo, wordColumn, detail);
                }

                string keyword = isRange ? "range" : "heading";
                var cellText = NextToken(line, ref position, out int cellColumn);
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

                NextToken(line, ref position, out int extraColumn);
                if (extraColumn <= line.Length)
                {
                    throw Error(lineNo, extraColumn, "expected the end of the line after the number");
                }

                result.Add(new Override(isRange, column, row, value, lineNo, cellColumn));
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

        private LevelDefinition Build(MapRows map, List<Override> overrides, int mapLine)
        {
            int width = map.Width;
            int height = map.LineIndices.Count;
            var symbols = new char[width * height];
            for (int row = 0; row < height; row++)
            {
                LineText(map.LineIndices[row])[..width].CopyTo(symbols.AsSpan(row * width, width));
            }

            var terrain = new LevelTerrain[symbols.Length];
            for (int i = 0; i < symbols.Length; i++)
            {
                terrain[i] = LevelLegend.TerrainOf(symbols[i]) ?? LevelTerrain.Open;
            }

            // Entities take their cell's terrain from plain neighbours only, so the result does not
            // depend on the order in which neighbouring entities are resolved.
            for (int i = 0; i < symbols.Length; i++)
            {
                if (LevelLegend.EntityOf(symbols[i]) is { } kind)
                {
                    terrain[i] = kind switch
                    {
                        LevelEntityKind.TargetVehicle or LevelEntityKind.CivilianVehicle => LevelTerrain.Road,
                        // People and the robot stand on land, however much water is next to them.
                        LevelEntityKind.StartPoint or LevelEntityKind.Soldier => GroundUnder(symbols, i % width, i / width, width, height, allowWater: false),
                        _ => GroundUnder(symbols, i % width, i / width, width, height, allowWater: true),
                    };
                }
            }

            var runs = new RoadRuns(terrain, width, height);
            var entities = new List<LevelEntity>();
            var entityAt = new int[symbols.Length];
            Array.Fill(entityAt, -1);
            LevelEntity? start = null;
            for (int i = 0; i < symbols.Length; i++)
            {
                if (LevelLegend.EntityOf(symbols[i]) is not { } kind)
                {
                    continue;
                }

                int column = i % width;
                int row = i / width;
                int line = map.LineIndices[row] + 1;
                if (kind == LevelEntityKind.StartPoint)
                {
                    if (start is not null)
                    {
                        throw Error(line, column + 1, "expected one start point 'P'; the first is on line " + start.Line + " column " + start.Column);
                    }
                }

                bool vehicle = kind is LevelEntityKind.TargetVehicle or LevelEntityKind.CivilianVehicle;
                var entity = new LevelEntity(kind, symbols[i], new LevelCell(column, row),
                    LevelDefinition.CellCenter(column, row, width, height),
                    vehicle ? runs.AlongRoad(i) : 0f, line, column + 1)
                {
                    Range = symbols[i] == 'S' ? soldierRange : symbols[i] == 's' ? longRange : 0f,
                    Armoured = symbols[i] == 'A',
                    Moving = symbols[i] == 'c',
                };
                if (kind == LevelEntityKind.StartPoint)
                {
                    start = entity;
                }

                entityAt[i] = entities.Count;
                entities.Add(entity);
            }

            if (start is null)
            {
                throw Error(mapLine, 1, "expected a start point 'P' in the map; there is none");
            }

            foreach (var o in overrides)
            {
                int at = entityAt[o.Row * width + o.Column];
                var target = at >= 0 ? entities[at] : null;
                if (o.IsRange)
                {
                    if (target is null || target.Kind != LevelEntityKind.Soldier)
                    {
                        throw Error(o.Line, o.TextColumn, "expected a soldier at " + o.Column + "," + o.Row + " for 'range'");
                    }

                    entities[at] = target with { Range = o.Value };
                }
                else
                {
                    if (target is null)
                    {
                        throw Error(o.Line, o.TextColumn, "expected an entity at " + o.Column + "," + o.Row + " for 'heading'");
                    }

                    entities[at] = target with { Heading = o.Value };
                }
            }

            for (int i = 0; i < entities.Count; i++)
            {
                var e = entities[i];
                if (e.Moving)
                {
                    var (from, to) = runs.Path(e.Cell.Row * width + e.Cell.Column, e.Heading);
                    entities[i] = e with { PathStart = from, PathEnd = to };
                }
            }

            return new LevelDefinition(fileName, name, time!.Value, targets!.Value, message!, width, height, terrain, entities)
            {
                TimeLine = timeLine,
                TargetsLine = targetsLine,
                MapLine = mapLine,
            };
        }

        private static LevelTerrain GroundUnder(char[] symbols, int column, int row, int width, int height, bool allowWater)
        {
            int open = 0, road = 0, water = 0;
            void Count(int c, int r)
            {
                if (c < 0 || r < 0 || c >= width || r >= height)
                {
                    return;
                }

                switch (LevelLegend.TerrainOf(symbols[r * width + c]))
                {
                    case LevelTerrain.Open: open++; break;
                    case LevelTerrain.Road: road++; break;
                    case LevelTerrain.Water: water++; break;
                }
            }

            Count(column - 1, row);
            Count(column + 1, row);
            Count(column, row - 1);
            Count(column, row + 1);
            if (allowWater && water > open && water > road)
            {
                return LevelTerrain.Water;
            }

            return road > open ? LevelTerrain.Road : LevelTerrain.Open;
        }
    }

    /// <summary>Lengths of the straight road runs through every cell, found in one pass each way.</summary>
    private sealed class RoadRuns
    {
        private readonly int width;
        private readonly int[] rowStart;
        private readonly int[] rowEnd;
        private readonly int[] columnStart;
        private readonly int[] columnEnd;

        public RoadRuns(LevelTerrain[] terrain, int width, int height)
        {
            this.width = width;
            rowStart = new int[terrain.Length];
            rowEnd = new int[terrain.Length];
            columnStart = new int[terrain.Length];
            columnEnd = new int[terrain.Length];
            for (int row = 0; row < height; row++)
            {
                Scan(terrain, row * width, 1, width, rowStart, rowEnd);
            }

            for (int column = 0; column < width; column++)
            {
                Scan(terrain, column, width, height, columnStart, columnEnd);
            }
        }

        // Stores, for each cell of one line of cells, the first and last index of the road run it is in.
        private static void Scan(LevelTerrain[] terrain, int first, int step, int count, int[] starts, int[] ends)
        {
            int runStart = -1;
            for (int k = 0; k <= count; k++)
            {
                int i = first + k * step;
                bool road = k < count && terrain[i] == LevelTerrain.Road;
                if (road && runStart < 0)
                {
                    runStart = i;
                }
                else if (!road && runStart >= 0)
                {
                    int last = i - step;
                    for (int j = runStart; j <= last; j += step)
                    {
                        starts[j] = runStart;
                        ends[j] = last;
                    }

                    runStart = -1;
                }
            }
        }

        private int RowLength(int i) => rowEnd[i] - rowStart[i] + 1;

        private int ColumnLength(int i) => (columnEnd[i] - columnStart[i]) / width + 1;

        /// <summary>The heading along the longer road run through the cell: 90 across the map, 0 up it.</summary>
        public float AlongRoad(int i) => RowLength(i) >= ColumnLength(i) ? 90f : 0f;

        public (LevelCell From, LevelCell To) Path(int i, float heading)
        {
            double radians = heading * Math.PI / 180.0;
            bool across = Math.Abs(Math.Sin(radians)) >= Math.Abs(Math.Cos(radians));
            int from = across ? rowStart[i] : columnStart[i];
            int to = across ? rowEnd[i] : columnEnd[i];
            return (new LevelCell(from % width, from / width), new LevelCell(to % width, to / width));
        }
    }
}
