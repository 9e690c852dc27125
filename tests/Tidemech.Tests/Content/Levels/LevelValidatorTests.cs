/*
 * Checks the rules LevelValidator applies to a level that has already been parsed. Most tests
 * write a small map as text and send it through Check, which parses and then validates it. The
 * last test builds LevelDefinition objects directly, to reach states such as two start points that
 * the parser refuses. Problems are returned in a list rather than thrown, so a test can look for
 * one among several.
 */
using Tidemech.Content.Levels;

namespace Tidemech.Tests.Content.Levels;

public class LevelValidatorTests
{
    private static LevelValidation Check(string header, params string[] mapAndOverrides) =>
        LevelValidator.Validate(LevelParser.Parse(header + "map:\n" + string.Join("\n", mapAndOverrides) + "\n", "v.txt"));

    private const string Header = "time: 90\ntargets: 2\nmessage: Go\n";

    [Fact]
    public void AnOpenLevelIsValid()
    {
        // One soldier and one target vehicle exactly meet the 2 targets asked for.
        var result = Check(Header, "P..S", "====", "..T.");
        Assert.True(result.IsValid, result.ToString());
        Assert.Empty(result.NeedWater);
    }

    [Fact]
    public void TargetsAcrossWaterAreReachableButListed()
    {
        var result = Check(Header, "P.~~S", "..~~D", "..~T.");

        Assert.True(result.IsValid, result.ToString());
        // Water does not make the level invalid; it lists what cannot be reached on foot.
        // Destinations are included, and the order is that of the map, row by row.
        Assert.Equal(new[] { 'S', 'D', 'T' }, result.NeedWater.Select(e => e.Symbol));
    }

    public static TheoryData<string, string[], int, int, string> Faults => new()
    {
        { "time: 0\ntargets: 1\nmessage: Go\n", new[] { "PS" }, 1, 1, "level time must be a number of seconds above 0" },
        { "time: -5\ntargets: 1\nmessage: Go\n", new[] { "PS" }, 1, 1, "above 0" },
        { "time: 90\ntargets: -1\nmessage: Go\n", new[] { "PS" }, 2, 1, "must not be negative" },
        { "time: 90\ntargets: 3\nmessage: Go\n", new[] { "PS.T" }, 2, 1, "3 targets are asked for but the map holds only 1 soldiers and 1 target vehicles" },
        { "time: 90\ntargets: 1\nmessage: Go\n", new[] { "P.###", "..#S#", "..###" }, 6, 4, "soldier 'S' cannot be reached" },
        { "time: 90\ntargets: 1\nmessage: Go\n", new[] { "P.tS", "..rt" }, 5, 4, "soldier 'S' cannot be reached" },
        { "time: 90\ntargets: 0\nmessage: Go\n", new[] { "P.#.", "..#D" }, 6, 4, "destination 'D' cannot be reached" },
        { "time: 90\ntargets: 1\nmessage: Go\nsoldier-range: 0\n", new[] { "PS" }, 6, 2, "no positive chase range" },
        { "time: 90\ntargets: 1\nmessage: Go\n", new[] { "P.S", "", "range 2,0 -3" }, 5, 3, "no positive chase range" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void EachRuleIsReportedAtItsPlace(string header, string[] map, int line, int column, string expected)
    {
        var result = Check(header, map);

        // Other problems may be present too, but exactly one may contain the expected words.
        var problem = Assert.Single(result.Problems, p => p.Message.Contains(expected));
        Assert.Equal(("v.txt", line, column), (problem.FileName, problem.Line, problem.Column));
        Assert.False(result.IsValid);
    }

    [Fact]
    public void SoldiersAndTheStartOnTheShoreStandOnLand()
    {
        var level = LevelParser.Parse("time: 90\ntargets: 1\nmessage: Go\nmap:\n~~~\n~P~\n~S*\n~~~\n", "v.txt");
        Assert.Equal(LevelTerrain.Open, level.TerrainAt(level.StartPoint!.Cell));
        Assert.Equal(LevelTerrain.Open, level.TerrainAt(level.Soldiers[0].Cell));
        // The prop lies in the same water but keeps it as its terrain, unlike the start and the
        // soldier.
        Assert.Equal(LevelTerrain.Water, level.TerrainAt(level.Props[0].Cell));
    }

    [Fact]
    public void DiagonalGapsDoNotConnect()
    {
        // The only way to S is the diagonal between the two buildings at (1,0) and (0,1).
        var result = Check("time: 90\ntargets: 1\nmessage: Go\n", "P#.", "#.S");
        Assert.Contains(result.Problems, p => p.Message.Contains("cannot be reached"));
    }

    [Fact]
    public void LevelsBuiltInCodeAreCheckedForStartPointsAndWalls()
    {
        var terrain = new[] { LevelTerrain.Open, LevelTerrain.Building, LevelTerrain.Open };
        // The text line is fixed at 9 and the column is the cell's column plus 1, so a problem's
        // column tells which entity it is about.
        LevelEntity At(LevelEntityKind kind, char symbol, int column) =>
            new(kind, symbol, new LevelCell(column, 0), LevelDefinition.CellCenter(column, 0, 3, 1), 0f, 9, column + 1) { Range = 10f };

        // The soldier in the middle cell stands on Building terrain, and the start point at column
        // 2 is the second one, giving text columns 2 and 3.
        var twoStarts = new LevelDefinition("code", null, 60f, 1, "Go", 3, 1, terrain,
            new[] { At(LevelEntityKind.StartPoint, 'P', 0), At(LevelEntityKind.Soldier, 'S', 1), At(LevelEntityKind.StartPoint, 'P', 2) });
        var result = LevelValidator.Validate(twoStarts);
        Assert.Contains(result.Problems, p => p.Message.Contains("second start point") && p.Column == 3);
        Assert.Contains(result.Problems, p => p.Message.Contains("stands inside a building") && p.Column == 2);

        var wet = new LevelDefinition("code", null, 60f, 1, "Go", 3, 1, new[] { LevelTerrain.Water, LevelTerrain.Open, LevelTerrain.Water },
            new[] { At(LevelEntityKind.StartPoint, 'P', 1), At(LevelEntityKind.Soldier, 'S', 0), At(LevelEntityKind.Destination, 'D', 2) });
        var wetResult = LevelValidator.Validate(wet);
        // The destination is in water as well, but the soldier must be the single problem.
        var soaked = Assert.Single(wetResult.Problems);
        Assert.Equal((9, 1), (soaked.Line, soaked.Column));
        Assert.Contains("soldier 'S' stands in water", soaked.Message);

        var noStart = new LevelDefinition("code", null, 60f, 0, "Go", 3, 1, terrain, Array.Empty<LevelEntity>());
        Assert.Contains(LevelValidator.Validate(noStart).Problems, p => p.Message.Contains("no start point"));
    }
}
