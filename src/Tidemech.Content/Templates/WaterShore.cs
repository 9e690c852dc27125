using System.Numerics;
using Tidemech.Content.Levels;

namespace Tidemech.Content.Templates;

/// <summary>
/// The shore of one water rectangle of a lake that may be made of several: which stretches of its
/// sides are shore and which run along another rectangle of the same lake (seams). From it come the
/// beach strips outside the shore and the deep part of the bed, which keeps in from the shore but runs
/// out to the seams, so neither the shallows nor the beach draw a strip of sand across the lake.
/// Rectangles are in the water's own frame (centre at the origin, x and z on the ground).
/// </summary>
public sealed class WaterShore
{
    private const float Tolerance = 0.01f;

    private readonly Vector2 _half;
    // Kept in order of From (equal ones in the order found), so each side's seams read in order along it.
    private readonly List<Seam> _seams = new();

    private WaterShore(Vector2 size) => _half = size / 2f;

    /// <summary>A side: 0 the low x end, 1 the high x end, 2 the low z end, 3 the high z end.</summary>
    /// <remarks>From and To: the stretch of the side the neighbour runs along; InnerFrom and InnerTo: the neighbour's own extent that way.</remarks>
    private readonly record struct Seam(int Side, float From, float To, float InnerFrom, float InnerTo);

    public static WaterShore Alone(Vector2 size) => new(size);

    public static WaterShore Of(LevelRect rect, IReadOnlyList<LevelRect> water)
    {
        var shore = new WaterShore(rect.Size);
        var centre = new Vector2(rect.Center.X, rect.Center.Z);
        for (int i = 0; i < water.Count; i++)
        {
            LevelRect other = water[i];
            if (other != rect)
            {
                shore.AddNeighbour(new Vector2(other.Center.X, other.Center.Z) - centre, other.Size / 2f);
            }
        }

        return shore;
    }

    /// <summary>Whether no other rectangle runs along the side (numbered as in <see cref="Seam"/>).</summary>
    public bool IsAllShore(int side)
    {
        foreach (Seam seam in _seams)
        {
            if (seam.Side == side)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Strips of sand <paramref name="width"/> wide outside every stretch of shore, closing the outer corners.</summary>
    public List<(Vector2 Centre, Vector2 Size)> Beach(float width)
    {
        var strips = new List<(Vector2, Vector2)>();
        for (int side = 0; side < 4; side++)
        {
            bool alongZ = side < 2;
            float half = alongZ ? _half.Y : _half.X;
            float edge = (side % 2 == 0 ? -1f : 1f) * (alongZ ? _half.X : _half.Y);
            float outer = edge + (side % 2 == 0 ? -width : width);
            float start = -half;
            foreach (Seam seam in _seams)
            {
                if (seam.Side != side)
                {
                    continue;
                }

                AddStrip(strips, alongZ, edge, outer, start, seam.From, start <= -half + Tolerance ? width : 0f, 0f);
                start = MathF.Max(start, seam.To);
            }

            if (start < half - Tolerance)
            {
                AddStrip(strips, alongZ, edge, outer, start, half, start <= -half + Tolerance ? width : 0f, width);
            }
        }

        return strips;
    }

    /// <summary>The deep part of the bed: in from the shore by <paramref name="inset"/>, and out to the edge along each seam.</summary>
    public List<(Vector2 Centre, Vector2 Size)> Deep(Vector2 inset)
    {
        var parts = new List<(Vector2, Vector2)>();
        Vector2 lo = -_half + inset, hi = _half - inset;
        if (lo.X < hi.X && lo.Y < hi.Y)
        {
            parts.Add(((lo + hi) / 2f, hi - lo));
        }

        foreach (Seam seam in _seams)
        {
            bool alongZ = seam.Side < 2;
            float edge = (seam.Side % 2 == 0 ? -1f : 1f) * (alongZ ? _half.X : _half.Y);
            float inner = edge - (seam.Side % 2 == 0 ? -1f : 1f) * (alongZ ? inset.X : inset.Y);
            float along = alongZ ? inset.Y : inset.X;
            float half = alongZ ? _half.Y : _half.X;
            float from = MathF.Max(-half, seam.InnerFrom) + along, to = MathF.Min(half, seam.InnerTo) - along;
            AddStrip(parts, alongZ, inner, edge, from, to, 0f, 0f);
        }

        return parts;
    }

    private void AddNeighbour(Vector2 centre, Vector2 half)
    {
        Vector2 lo = centre - half, hi = centre + half;
        float zFrom = MathF.Max(-_half.Y, lo.Y), zTo = MathF.Min(_half.Y, hi.Y);
        float xFrom = MathF.Max(-_half.X, lo.X), xTo = MathF.Min(_half.X, hi.X);
        if (zTo - zFrom > Tolerance)
        {
            AddSeamIf(MathF.Abs(hi.X + _half.X) <= Tolerance, 0, zFrom, zTo, lo.Y, hi.Y);
            AddSeamIf(MathF.Abs(lo.X - _half.X) <= Tolerance, 1, zFrom, zTo, lo.Y, hi.Y);
        }

        if (xTo - xFrom > Tolerance)
        {
            AddSeamIf(MathF.Abs(hi.Y + _half.Y) <= Tolerance, 2, xFrom, xTo, lo.X, hi.X);
            AddSeamIf(MathF.Abs(lo.Y - _half.Y) <= Tolerance, 3, xFrom, xTo, lo.X, hi.X);
        }
    }

    private void AddSeamIf(bool touches, int side, float from, float to, float otherLo, float otherHi)
    {
        if (touches)
        {
            int at = _seams.Count;
            while (at > 0 && _seams[at - 1].From > from)
            {
                at--;
            }

            _seams.Insert(at, new Seam(side, from, to, otherLo, otherHi));
        }
    }

    private static void AddStrip(List<(Vector2, Vector2)> strips, bool alongZ, float across0, float across1, float from, float to, float extendFrom, float extendTo)
    {
        from -= extendFrom;
        to += extendTo;
        if (to - from <= Tolerance || MathF.Abs(across1 - across0) <= Tolerance)
        {
            return;
        }

        float a = MathF.Min(across0, across1), b = MathF.Max(across0, across1);
        strips.Add(alongZ
            ? (new Vector2((a + b) / 2f, (from + to) / 2f), new Vector2(b - a, to - from))
            : (new Vector2((from + to) / 2f, (a + b) / 2f), new Vector2(to - from, b - a)));
    }
}
