namespace Tidemech.Content.Levels;

/// <summary>A map cell by zero-based column (left to right) and row (top to bottom).</summary>
public readonly record struct LevelCell(int Column, int Row)
{
    public override string ToString() => Column + "," + Row;
}
