namespace Tidemech.Content.Levels;

/// <summary>
/// A rectangle of cells of one terrain, inclusive of <see cref="Column"/>/<see cref="Row"/> and
/// spanning <see cref="Columns"/> × <see cref="Rows"/> cells; with its world centre and size so a
/// single box can stand for it.
/// </summary>
public readonly record struct LevelRect(LevelTerrain Terrain, int Column, int Row, int Columns, int Rows,
    System.Numerics.Vector3 Center, System.Numerics.Vector2 Size);
