namespace Tidemech.Content.Levels;

/// <summary>
/// What a level file says, checked for form but not yet given meaning: the header's values and
/// the lines they stand on, the map's characters row by row (<see cref="Symbols"/>, row-major,
/// <see cref="Width"/> to a row) with each row's 1-based line, and the overrides after the map.
/// </summary>
internal sealed record LevelSyntax(string FileName, int Width, char[] Symbols, int[] RowLines, List<LevelOverride> Overrides)
{
    public int Height => RowLines.Length;

    public string? Name { get; init; }

    public string? Goal { get; init; }

    public float Time { get; init; }

    public int Targets { get; init; }

    public string Message { get; init; } = "";

    public float SoldierRange { get; init; }

    public float LongRange { get; init; }

    public int TimeLine { get; init; }

    public int TargetsLine { get; init; }

    public int MapLine { get; init; }
}
