namespace Tidemech.Content.Levels;

/// <summary>
/// One line after the map: "range column,row number" (<see cref="IsRange"/>) or "heading
/// column,row degrees", with where it stands in the file (<see cref="Line"/>, and the cell's
/// <see cref="TextColumn"/>).
/// </summary>
internal readonly record struct LevelOverride(bool IsRange, int Column, int Row, float Value, int Line, int TextColumn);
