using System.Numerics;

namespace Tidemech.Content.Ui;

/// <summary>
/// Numbered points on the screen sorted into cells of one size, so that the points near a place
/// are found among a few cells instead of all of them. Guarantees:
/// <list type="bullet">
/// <item>Reach: <see cref="Near"/> yields every point added since the last <see cref="Clear"/>
/// that lies less than a cell's width and less than a cell's height from the place (and some a
/// little further); points outside the covered area count as on its border.</item>
/// <item>Room: adding numbers below the capacity given to <see cref="Clear"/> allocates nothing,
/// and neither does a walk of <see cref="Near"/>.</item>
/// </list>
/// </summary>
internal sealed class ScreenBuckets
{
    private readonly Vector2 _extent;
    private readonly Vector2 _cell;
    private readonly int _columns;
    private readonly int _rows;
    private readonly int[] _heads;
    private int[] _next = [];

    /// <summary>Cells of <paramref name="cell"/> over the area from -<paramref name="extent"/> to +<paramref name="extent"/>.</summary>
    public ScreenBuckets(Vector2 extent, Vector2 cell)
    {
        _extent = extent;
        _cell = cell;
        _columns = (int)MathF.Ceiling(2f * extent.X / cell.X) + 1;
        _rows = (int)MathF.Ceiling(2f * extent.Y / cell.Y) + 1;
        _heads = new int[_columns * _rows];
        Array.Fill(_heads, -1);
    }

    /// <summary>Forgets every point; numbers from 0 up to <paramref name="capacity"/> may be added next.</summary>
    public void Clear(int capacity)
    {
        Array.Fill(_heads, -1);
        Reserve(capacity);
    }

    /// <summary>Room for numbers up to <paramref name="capacity"/>, made now rather than by a later <see cref="Clear"/>.</summary>
    public void Reserve(int capacity)
    {
        if (_next.Length < capacity)
        {
            Array.Resize(ref _next, capacity);
        }
    }

    /// <summary>Adds point number <paramref name="index"/> (each number once between clears) at a place.</summary>
    public void Add(int index, Vector2 at)
    {
        int cell = Row(at.Y) * _columns + Column(at.X);
        _next[index] = _heads[cell];
        _heads[cell] = index;
    }

    /// <summary>The numbers of the points in the cells round a place, in no particular order.</summary>
    public NearPoints Near(Vector2 at) => new(this, Column(at.X), Row(at.Y));

    private int Column(float x) => Math.Clamp((int)MathF.Floor((x + _extent.X) / _cell.X), 0, _columns - 1);

    private int Row(float y) => Math.Clamp((int)MathF.Floor((y + _extent.Y) / _cell.Y), 0, _rows - 1);

    /// <summary>A walk over the three by three cells round a place, each cell's points in turn.</summary>
    public struct NearPoints
    {
        private readonly ScreenBuckets _buckets;
        private readonly int _lastColumn;
        private readonly int _firstColumn;
        private readonly int _lastRow;
        private int _column;
        private int _row;
        private int _point;

        internal NearPoints(ScreenBuckets buckets, int column, int row)
        {
            _buckets = buckets;
            _firstColumn = Math.Max(0, column - 1);
            _lastColumn = Math.Min(buckets._columns - 1, column + 1);
            _lastRow = Math.Min(buckets._rows - 1, row + 1);
            _row = Math.Max(0, row - 1);
            _column = _firstColumn - 1;
            _point = -1;
        }

        public readonly int Current => _point;

        public readonly NearPoints GetEnumerator() => this;

        public bool MoveNext()
        {
            if (_point >= 0)
            {
                _point = _buckets._next[_point];
            }

            while (_point < 0)
            {
                if (++_column > _lastColumn)
                {
                    _column = _firstColumn;
                    if (++_row > _lastRow)
                    {
                        return false;
                    }
                }

                _point = _buckets._heads[_row * _buckets._columns + _column];
            }

            return true;
        }
    }
}
