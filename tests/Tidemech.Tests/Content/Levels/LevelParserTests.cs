/*
 * Feeds level texts to LevelParser and checks both what it reads and how it refuses. The valid
 * cases mostly share the Small map, whose lines, cells and world positions the assertions are
 * worked out from by hand. The bad cases expect a LevelFormatException that carries the file name,
 * the line and column counted from 1, and a detail text. Changing a line of Small or Head
 * therefore shifts the expected numbers in several tests.
 */
using System.Numerics;
using Tidemech.Content.Levels;

namespace Tidemech.Tests.Content.Levels;

public class LevelParserTests
{
    // 6 × 4 cells: 12 × 8 world units, so cell centres sit at x = -5, -3, ... and z = 3, 1, -1, -3.
    private const string Small =
        "// a comment\n" +
        "name: Test Yard\n" +
        "time: 45.5\n" +
        "targets: 2\n" +
        "message: Clear the yard: destroy 2 targets\n" +
        "soldier-range: 12\n" +
        "map:\n" +
        "P..#S.\n" +
        "======\n" +
        "=T==c=\n" +
        "~~s~*~\n" +
        "\n" +
        "range 2,3 40\n" +
        "heading 0,0 180\n";

    [Fact]
    public void ReadsHeaderGridAndEntities()
    {
        var level = LevelParser.Parse(Small, "test.txt");

        Assert.Equal("Test Yard", level.Name);
        Assert.Equal(45.5f, level.Time);
        Assert.Equal(2, level.Targets);
        Assert.Equal("Clear the yard: destroy 2 targets", level.Message);
        Assert.Equal((6, 4), (level.Width, level.Height));
        Assert.Equal((3, 4, 7), (level.TimeLine, level.TargetsLine, level.MapLine));
        Assert.Equal(LevelTerrain.Building, level.TerrainAt(new LevelCell(3, 0)));
        Assert.Equal(LevelTerrain.Water, level.TerrainAt(new LevelCell(0, 3)));

        var start = Assert.Single(level.StartPoints);
        // Cells are 2 units wide and the map is centred on the origin. Column 0 is centred at -6 +
        // 1 = -5, and row 0 at 4 - 1 = 3, with z falling as rows go down.
        Assert.Equal(new Vector3(-5f, 0f, 3f), start.Position);
        Assert.Equal(180f, start.Heading);
        Assert.Equal((8, 1), (start.Line, start.Column));

        // The "soldier-range" header gives the first soldier 12, and the "range 2,3 40" line below
        // the map overrides the value for the one in column 2, row 3.
        Assert.Equal(new[] { 12f, 40f }, level.Soldiers.Select(s => s.Range));
        Assert.Equal(new LevelCell(4, 0), level.Soldiers[0].Cell);
        Assert.Equal((8, 5), (level.Soldiers[0].Line, level.Soldiers[0].Column));
        Assert.Equal(new Vector3(-1f, 0f, -3f), level.Soldiers[1].Position);

        var target = Assert.Single(level.TargetVehicles);
        Assert.Equal(LevelTerrain.Road, level.TerrainAt(target.Cell));
        Assert.Equal(90f, target.Heading);
        Assert.False(target.Armoured);

        var traffic = Assert.Single(level.CivilianVehicles);
        Assert.True(traffic.Moving);
        // The path spans the whole road row from column 0 to 5, although the target vehicle's
        // letter stands in column 1: an entity on the road does not end it.
        Assert.Equal(new LevelCell(0, 2), traffic.PathStart);
        Assert.Equal(new LevelCell(5, 2), traffic.PathEnd);
        Assert.Single(level.Props);
    }

    [Fact]
    public void EntityCellsTakeTheTerrainAroundThem()
    {
        var level = LevelParser.Parse(Small, "test.txt");

        // In the water row, the prop '*' floats, while the soldier 's' stands on the road's edge.
        Assert.Equal(LevelTerrain.Water, level.TerrainAt(level.Props[0].Cell));
        // This soldier has water to its left and right and road only above it, and road is still
        // what its cell takes.
        Assert.Equal(LevelTerrain.Road, level.TerrainAt(level.Soldiers[1].Cell));
        Assert.Equal(LevelTerrain.Open, level.TerrainAt(level.StartPoint!.Cell));
    }

    [Fact]
    public void DefaultsApplyWithoutOptionalHeaders()
    {
        // The shortest useful level: no name, no ranges and a single map row. 'S' and 's' then
        // fall back to two different default ranges, and 'A' is an armoured target that has no
        // path.
        var level = LevelParser.Parse("time: 90\ntargets: 1\nmessage: Go\nmap:\nPSsA\n", "d.txt");

        Assert.Null(level.Name);
        Assert.Equal(new[] { LevelParser.DefaultSoldierRange, LevelParser.DefaultLongRange }, level.Soldiers.Select(s => s.Range));
        Assert.True(level.TargetVehicles[0].Armoured);
        Assert.Null(level.TargetVehicles[0].PathStart);
    }

    [Fact]
    public void WorldAndCellCoordinatesRoundTrip()
    {
        var level = LevelParser.Parse(Small, "test.txt");

        for (int row = 0; row < level.Height; row++)
        {
            for (int column = 0; column < level.Width; column++)
            {
                var cell = new LevelCell(column, row);
                Assert.Equal(cell, level.CellAt(level.CellCenter(cell)));
            }
        }

        // The map is 12 units wide, so it ends at x = 6. A point just past that belongs to no cell
        // and gives null instead of the nearest one.
        Assert.Null(level.CellAt(new Vector3(6.1f, 0f, 0f)));
        Assert.Equal(new Vector2(12f, 8f), level.WorldSize);
    }

    [Fact]
    public void RectanglesCoverEveryCellOnceWithItsTerrain()
    {
        var level = LevelParser.Parse(Small, "test.txt");
        // One counter per cell, stored row by row. A cell the rectangles miss stays at 0 and one
        // they share reaches 2, so the later check for exactly 1 catches gaps and overlaps alike.
        var count = new int[level.Width * level.Height];
        foreach (var rect in level.Rectangles)
        {
            for (int r = rect.Row; r < rect.Row + rect.Rows; r++)
            {
                for (int c = rect.Column; c < rect.Column + rect.Columns; c++)
                {
                    count[r * level.Width + c]++;
                    Assert.Equal(rect.Terrain, level.TerrainAt(new LevelCell(c, r)));
                }
            }
        }

        Assert.All(count, n => Assert.Equal(1, n));
        // Rows 1 and 2 are road across all six columns, counting the cells under the two vehicles,
        // so they merge into one 6 by 2 rectangle. The road cell under the soldier in row 3
        // belongs to another rectangle, so this line relies on the order of the list.
        var road = level.RectanglesOf(LevelTerrain.Road).First();
        Assert.Equal((0, 1, 6, 2), (road.Column, road.Row, road.Columns, road.Rows));
        Assert.Equal(new Vector3(0f, 0f, 0f), road.Center);
        Assert.Equal(new Vector2(12f, 4f), road.Size);
    }

    [Fact]
    public void AcceptsCrLfAndByteOrderMarkAndTrailingSpaces()
    {
        var text = "\uFEFFtime: 90\r\ntargets: 0\r\nmessage: Go\r\nmap:\r\nP.  \r\n..\r\n";
        var level = LevelParser.Parse(text, "crlf.txt");
        Assert.Equal((2, 2), (level.Width, level.Height));

        // The text already starts with the byte order mark as a character. It is dropped here
        // because GetPreamble supplies the same mark as bytes, and the input should hold just one.
        var bytes = System.Text.Encoding.UTF8.GetPreamble().Concat(System.Text.Encoding.UTF8.GetBytes(text[1..])).ToArray();
        Assert.Equal(2, LevelParser.Parse(bytes, "crlf.txt").Width);
    }

    private const string Head = "time: 90\ntargets: 1\nmessage: Go\n";

    /// <summary>
    /// Each row gives the text, the expected line and column, and a piece of the message. A bad
    /// value is reported where it starts, so "abc" after "time: " is at column 7, and a missing one
    /// just past the colon, at column 6. A map row that is too short points at its first missing
    /// cell, one too long at its first extra cell, and a missing header at the "map:" line.
    /// </summary>
    public static TheoryData<string, int, int, string> BadInputs => new()
    {
        { "", 1, 1, "expected 'map:'" },
        { "time: 90\ntargets: 1\nmessage: Go\n", 3, 1, "expected 'map:'" },
        { "targets: 1\nmessage: Go\nmap:\nP\n", 3, 1, "expected 'time:'" },
        { "time: 90\nmessage: Go\nmap:\nP\n", 3, 1, "expected 'targets:'" },
        { "time: 90\ntargets: 1\nmap:\nP\n", 3, 1, "expected 'message:'" },
        { "time: abc\ntargets: 1\nmessage: Go\nmap:\nP\n", 1, 7, "expected a number after 'time:'" },
        { "time:\ntargets: 1\nmessage: Go\nmap:\nP\n", 1, 6, "expected a number after 'time:'" },
        { "time: 1e3\ntargets: 1\nmessage: Go\nmap:\nP\n", 1, 7, "expected a number after 'time:'" },
        { "time: NaN\ntargets: 1\nmessage: Go\nmap:\nP\n", 1, 7, "expected a number after 'time:'" },
        { "time: 90\ntargets: 2.5\nmessage: Go\nmap:\nP\n", 2, 10, "expected a whole number after 'targets:'" },
        { "time: 90\ntargets: 99999999999\nmessage: Go\nmap:\nP\n", 2, 10, "expected a whole number after 'targets:'" },
        { "time: 90\ntargets: 1\nmessage:\nmap:\nP\n", 3, 9, "expected a briefing text" },
        { "time: 90\ntime: 80\ntargets: 1\nmessage: Go\nmap:\nP\n", 2, 1, "'time:' is given twice (first on line 1)" },
        { "time: 90\n  colour: red\n", 2, 3, "unknown header 'colour'" },
        { "time 90\n", 1, 1, "expected 'key: value' or 'map:'" },
        { Head + "soldier-range: far\nmap:\nP\n", 4, 16, "expected a number after 'soldier-range:'" },
        { Head + "goal:\nmap:\nP\n", 4, 6, "expected what reaching the level's goal is called after 'goal:'" },
        { Head + "map: now\nP\n", 4, 6, "expected nothing after 'map:'" },
        { Head + "map:\n", 5, 1, "expected at least one map row" },
        { Head + "map:\n\nP\n", 5, 1, "expected at least one map row" },
        { Head + "map:\nP..\n.x.\n", 6, 2, "unknown map character 'x'" },
        { Head + "map:\nP.\t.\n", 5, 3, "unknown map character U+0009" },
        { Head + "map:\n P.\n", 5, 1, "unknown map character U+0020" },
        { Head + "map:\nP..\n..\n", 6, 3, "expected 3 cells in every map row, as on line 5; this row has 2" },
        { Head + "map:\nP..\n....\n", 6, 4, "expected 3 cells in every map row" },
        { Head + "map:\n...\n.S.\n", 4, 1, "expected a start point 'P'" },
        { Head + "map:\nP..\n..P\n", 6, 3, "expected one start point 'P'; the first is on line 5 column 1" },
        { Head + "map:\nP.S\n\n...\n", 7, 1, "a blank line ends the map" },
        { Head + "map:\nP.S\n\nrange 2,0\n", 7, 10, "expected a number after 'range 2,0'" },
        { Head + "map:\nP.S\n\nrange two 5\n", 7, 7, "expected a cell as column,row" },
        { Head + "map:\nP.S\n\nrange 3,0 5\n", 7, 7, "cell 3,0 is outside the 3×1 map" },
        { Head + "map:\nP.S\n\nrange 1,0 5\n", 7, 7, "expected a soldier at 1,0" },
        { Head + "map:\nP.S\n\nheading 1,0 5\n", 7, 9, "expected an entity at 1,0" },
        { Head + "map:\nP.S\n\nrange 2,0 5 6\n", 7, 13, "expected the end of the line" },
        { Head + "map:\nP.S\n\nspeed 2,0 5\n", 7, 1, "expected 'range column,row number'" },
        { "time: 90\u0000\n", 1, 9, "unexpected control character U+0000" },
    };

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void BadInputNamesFileLineAndColumn(string text, int line, int column, string expected)
    {
        var e = Assert.Throws<LevelFormatException>(() => LevelParser.Parse(text, "level03.txt"));

        // The table may hold only the start or a part of the detail, so this looks for the piece
        // instead of comparing the whole text.
        Assert.Contains(expected, e.Detail);
        Assert.Equal(("level03.txt", line, column), (e.FileName, e.Line, e.Column));
        Assert.StartsWith("level03.txt:" + line + ":" + column + ": ", e.Message);
    }

    [Fact]
    public void MessageIsTheFormatTheBriefAsksFor()
    {
        var e = Assert.Throws<LevelFormatException>(() =>
            LevelParser.Parse("name: X\nmessage: Go\ntargets: 1\ntime: soon\nmap:\nP\n", "level03.txt"));
        Assert.Equal("level03.txt:4:7: expected a number after 'time:'", e.Message);
    }

    [Fact]
    public void OversizedInputIsRefusedUpFront()
    {
        // Neither input is a valid level, so getting the size message shows that the length is
        // checked before the content. Both overloads are tried, since text and bytes enter the
        // parser by different methods.
        var huge = new string('.', LevelParser.MaxFileBytes + 1);
        Assert.Contains("larger than 1 MB", Assert.Throws<LevelFormatException>(() => LevelParser.Parse(huge, "big.txt")).Message);
        Assert.Contains("larger than 1 MB",
            Assert.Throws<LevelFormatException>(() => LevelParser.Parse(new byte[LevelParser.MaxFileBytes + 1], "big.txt")).Message);
    }

    [Theory]
    [InlineData(201, 1, 5, 201, "at most 200 cells")]
    [InlineData(10, 201, 205, 1, "at most 200 map rows")]
    public void MapsOverTheSizeCapAreRefused(int width, int height, int line, int column, string expected)
    {
        // Only the first row starts with 'P', which gives the map exactly one start point, so the
        // size is the only thing wrong with it.
        var rows = Enumerable.Range(0, height).Select(r => (r == 0 ? "P" : ".") + new string('.', width - 1));
        var text = Head + "map:\n" + string.Join("\n", rows) + "\n";

        var e = Assert.Throws<LevelFormatException>(() => LevelParser.Parse(text, "cap.txt"));
        Assert.Contains(expected, e.Detail);
        Assert.Equal((line, column), (e.Line, e.Column));
    }

    [Fact]
    public void MapsAtTheSizeCapAreRead()
    {
        // Exactly 200 by 200, the largest map allowed. It holds nothing to destroy although Head
        // asks for one target, which the parser accepts.
        var rows = Enumerable.Range(0, 200).Select(r => (r == 0 ? "P" : "=") + new string('=', 199));
        var level = LevelParser.Parse(Head + "map:\n" + string.Join("\n", rows) + "\n", "cap.txt");
        Assert.Equal((200, 200), (level.Width, level.Height));
        Assert.Single(level.Rectangles, r => r.Terrain == LevelTerrain.Road && r.Rows == 200);
    }

    [Fact]
    public void InvalidUtf8IsReportedWhereItIs()
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes("time: 90\ntargets: 1\nmessage: Gö\n").ToList();
        // The byte 0xFF never occurs in valid UTF-8. It goes in before the final newline, after
        // "message: Gö", which is 11 characters but 12 bytes long. The expected column 12
        // therefore counts characters, not bytes.
        bytes.Insert(bytes.Count - 1, 0xFF);

        var e = Assert.Throws<LevelFormatException>(() => LevelParser.Parse(bytes.ToArray(), "bad.txt"));
        Assert.Equal((3, 12), (e.Line, e.Column));
        Assert.Contains("UTF-8", e.Detail);
    }

    [Fact]
    public void UnreadableFileIsReportedAsALevelError()
    {
        // The new Guid names a folder that does not exist, so opening the file fails. The failure
        // must still arrive as a LevelFormatException, with the bare file name and position 1:1 in
        // place of the path.
        var path = Path.Combine(Path.GetTempPath(), "tidemech-missing-" + Guid.NewGuid().ToString("N"), "level09.txt");
        var e = Assert.Throws<LevelFormatException>(() => LevelParser.ParseFile(path));
        Assert.Equal(("level09.txt", 1, 1), (e.FileName, e.Line, e.Column));
    }
}
