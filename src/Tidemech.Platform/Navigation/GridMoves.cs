namespace Tidemech.Platform.Navigation;

/// <summary>
/// The grid's eight moves, straight ones first (move d steps by <see cref="StepX"/>[d],
/// <see cref="StepY"/>[d]; a cell's open moves are bit d of its byte in a move table), their
/// costs (1 straight, <see cref="Diagonal"/> diagonally) and the octile distance, which never
/// overestimates a route's cost over them.
/// </summary>
internal static class GridMoves
{
    public const float Diagonal = 1.41421356f;

    /// <summary>Moves from this one on are diagonal.</summary>
    public const int FirstDiagonal = 4;

    public static ReadOnlySpan<sbyte> StepX => [1, -1, 0, 0, 1, 1, -1, -1];

    public static ReadOnlySpan<sbyte> StepY => [0, 0, 1, -1, 1, -1, 1, -1];

    /// <summary>The cost of the cheapest route between two cells on an open grid.</summary>
    public static float Octile(int x, int y, int gx, int gy)
    {
        int dx = Math.Abs(x - gx);
        int dy = Math.Abs(y - gy);
        return dx > dy ? dx + (Diagonal - 1f) * dy : dy + (Diagonal - 1f) * dx;
    }
}
