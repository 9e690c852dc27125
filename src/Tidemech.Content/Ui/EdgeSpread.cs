using System.Numerics;

namespace Tidemech.Content.Ui;

/// <summary>
/// Keeps the pointers at the screen's edge from covering one another. The rule, pointer by
/// pointer in order: while an earlier pointer stands too near (closer than the spacing along the
/// edge it is on and than the side spacing up and down), it steps one spacing along its edge,
/// away from the first such pointer (the lowest numbered), turning back at the edge's end (the
/// inset from the screen's border times the pointer's zoom); it stops where it has room, or after
/// twice as many steps as there are objectives. Guarantees:
/// <list type="bullet">
/// <item>The places are those the rule gives, step for step.</item>
/// <item>Cost: the pointers in the way are looked for among the neighbouring ones only, and a
/// pointer with no room on its edge skips the whole laps of its walk that would bring it back to
/// where it first turned (from then on it passes the same places in the same order), so a crowd
/// costs in proportion to its size instead of its cube.</item>
/// <item>Room: nothing is allocated once it has seen the largest count.</item>
/// </list>
/// </summary>
internal sealed class EdgeSpread
{
    private readonly Vector2 _half;
    private readonly float _inset;
    private readonly float _spacingOnSide;
    private readonly float _spacingAcross;
    private readonly ScreenBuckets _placed;

    /// <summary>
    /// Pointers on a screen from -<paramref name="half"/> to +<paramref name="half"/>, their edge
    /// <paramref name="inset"/> (times their zoom) inside its border, kept <paramref name="spacingOnSide"/>
    /// apart up a side and <paramref name="spacingAcross"/> along the top and bottom.
    /// </summary>
    public EdgeSpread(Vector2 half, float inset, float spacingOnSide, float spacingAcross)
    {
        _half = half;
        _inset = inset;
        _spacingOnSide = spacingOnSide;
        _spacingAcross = spacingAcross;
        _placed = new ScreenBuckets(half, new Vector2(MathF.Max(spacingOnSide, spacingAcross), spacingOnSide));
    }

    /// <summary>Room for this many pointers, so a later <see cref="Apply"/> with as many allocates nothing.</summary>
    public void Reserve(int count) => _placed.Reserve(count);

    /// <summary>Moves each point whose <paramref name="atEdge"/> is set where the rule puts it, at its <paramref name="zooms"/>; the others are left and never in the way.</summary>
    public void Apply(Span<Vector2> points, ReadOnlySpan<bool> atEdge, ReadOnlySpan<float> zooms)
    {
        int count = points.Length;
        _placed.Clear(count);
        for (int i = 0; i < count; i++)
        {
            if (!atEdge[i])
            {
                continue;
            }

            points[i] = Walk(points, points[i], _half - new Vector2(_inset, _inset) * zooms[i], 2 * count);
            _placed.Add(i, points[i]);
        }
    }

    private Vector2 Walk(ReadOnlySpan<Vector2> points, Vector2 at, Vector2 edge, int limit)
    {
        bool side = MathF.Abs(MathF.Abs(at.X) - edge.X) < 1f;
        Vector2 along = side ? Vector2.UnitY : Vector2.UnitX;

        // On a side the distances stack; along the top or the bottom they stand side by side.
        float spacing = side ? _spacingOnSide : _spacingAcross;
        float way = 0f;
        var turns = new Turns();
        for (int tries = 0; tries < limit; tries++)
        {
            int crowding = way == 0f ? FirstInTheWay(points, at, spacing) : AnyInTheWay(points, at, spacing);
            if (crowding < 0)
            {
                break;
            }

            if (way == 0f)
            {
                way = Vector2.Dot(at - points[crowding], along) >= 0f ? 1f : -1f;
            }

            Vector2 next = Vector2.Clamp(at + along * way * spacing, -edge, edge);
            if (next != at)
            {
                at = next;
                continue;
            }

            way = -way;
            at = Vector2.Clamp(at + along * way * spacing, -edge, edge);
            tries = turns.SkipLaps(at, way, tries, limit);
        }

        return at;
    }

    // The lowest numbered earlier pointer too near a point, or -1; every one that near lies in
    // the cells round the point.
    private int FirstInTheWay(ReadOnlySpan<Vector2> points, Vector2 at, float spacing)
    {
        int first = -1;
        foreach (int j in _placed.Near(at))
        {
            if ((first < 0 || j < first) && TooNear(points[j], at, spacing))
            {
                first = j;
            }
        }

        return first;
    }

    private int AnyInTheWay(ReadOnlySpan<Vector2> points, Vector2 at, float spacing)
    {
        foreach (int j in _placed.Near(at))
        {
            if (TooNear(points[j], at, spacing))
            {
                return j;
            }
        }

        return -1;
    }

    private bool TooNear(Vector2 other, Vector2 at, float spacing)
    {
        Vector2 d = other - at;
        return MathF.Abs(d.X) < spacing * 0.99f && MathF.Abs(d.Y) < _spacingOnSide * 0.99f;
    }

    // A walk that turned where and how it first turned has done a whole lap: each lap still to go
    // would bring it back there, so all of them but the part of one left over are skipped.
    private struct Turns
    {
        private bool _turned;
        private bool _skipped;
        private Vector2 _at;
        private float _way;
        private int _try;

        public int SkipLaps(Vector2 at, float way, int tries, int limit)
        {
            if (!_turned)
            {
                (_turned, _at, _way, _try) = (true, at, way, tries);
                return tries;
            }

            if (_skipped || at != _at || way != _way)
            {
                return tries;
            }

            _skipped = true;
            int lap = tries - _try;
            return tries + ((limit - 1 - tries) / lap * lap);
        }
    }
}
