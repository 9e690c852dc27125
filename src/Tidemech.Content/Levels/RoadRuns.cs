namespace Tidemech.Content.Levels;

/// <summary>Lengths of the straight road runs through every cell, found in one pass each way.</summary>
internal sealed class RoadRuns
{
    private readonly int _width;
    private readonly int[] _rowStart;
    private readonly int[] _rowEnd;
    private readonly int[] _columnStart;
    private readonly int[] _columnEnd;

    public RoadRuns(LevelTerrain[] terrain, int width, int height)
    {
        _width = width;
        _rowStart = new int[terrain.Length];
        _rowEnd = new int[terrain.Length];
        _columnStart = new int[terrain.Length];
        _columnEnd = new int[terrain.Length];
        for (int row = 0; row < height; row++)
        {
            Scan(terrain, row * width, 1, width, _rowStart, _rowEnd);
        }

        for (int column = 0; column < width; column++)
        {
            Scan(terrain, column, width, height, _columnStart, _columnEnd);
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

    private int RowLength(int i) => _rowEnd[i] - _rowStart[i] + 1;

    private int ColumnLength(int i) => (_columnEnd[i] - _columnStart[i]) / _width + 1;

    /// <summary>The heading along the longer road run through the cell: 90 across the map, 0 up it.</summary>
    public float AlongRoad(int i) => RowLength(i) >= ColumnLength(i) ? 90f : 0f;

    public (LevelCell From, LevelCell To) Path(int i, float heading)
    {
        double radians = heading * Math.PI / 180.0;
        bool across = Math.Abs(Math.Sin(radians)) >= Math.Abs(Math.Cos(radians));
        int from = across ? _rowStart[i] : _columnStart[i];
        int to = across ? _rowEnd[i] : _columnEnd[i];
        return (new LevelCell(from % _width, from / _width), new LevelCell(to % _width, to / _width));
    }
}
