namespace Tidemech.Platform.Navigation;

/// <summary>A rectangle of cells, corners included, where clearances changed.</summary>
internal readonly record struct CellArea(int X0, int Y0, int X1, int Y1);
