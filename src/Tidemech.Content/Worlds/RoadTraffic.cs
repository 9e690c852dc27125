using System.Numerics;
using Tidemech.Platform.Engine;

namespace Tidemech.Content.Worlds;

/// <summary>
/// A car that drives the road network for ever, keeping to its lane: along a road to the junction
/// at its end, across it and on along another road there, never straight back (every junction has
/// another way on). Which way it turns comes from its own seed, so a run is the same every time.
/// It drives on game time, standing still while the game is frozen, and needs no navigation.
/// </summary>
public sealed class RoadTraffic : Behaviour
{
    private int _from;
    private int _to;
    private bool _alongRoad;
    private uint _turns;

    public RoadNetwork Network { get; set; } = null!;

    /// <summary>How far right of a road's centre line the car keeps.</summary>
    public float Lane { get; set; } = 2.4f;

    public float Speed { get; set; } = 9f;

    /// <summary>Picks the turns: cars with different seeds go different ways.</summary>
    public uint Seed { get; set; }

    /// <summary>Puts the car at the start of its lane on the road from junction <paramref name="from"/> to <paramref name="to"/>.</summary>
    public void Begin(int from, int to)
    {
        _from = from;
        _to = to;
        _alongRoad = true;
        Object.Position = LanePoint(start: true);
        Face(LanePoint(start: false) - Object.Position);
    }

    protected override void OnUpdate()
    {
        float step = Speed * Time.DeltaTime;
        while (step > 0f)
        {
            Vector3 goal = LanePoint(start: !_alongRoad);
            Vector3 to = goal - Object.Position;
            float left = to.Length();
            if (left > step)
            {
                Object.Position += to / left * step;
                Face(to);
                return;
            }

            Object.Position = goal;
            step -= left;
            if (_alongRoad)
            {
                // At the junction: the next road, then across to its lane.
                TurnAtJunction();
            }

            _alongRoad = !_alongRoad;
        }
    }

    private void TurnAtJunction()
    {
        IReadOnlyList<int> roads = Network.EdgesAt(_to);
        _turns++;
        uint hash = (Seed * 2654435761u) ^ (_turns * 40503u);
        hash ^= hash >> 13;
        int ways = roads.Count - 1;
        int pick = (int)(hash % (uint)Math.Max(1, ways));
        int next = _from;
        foreach (int e in roads)
        {
            int other = Network.Edges[e].Other(_to);
            if (other == _from && ways > 0)
            {
                continue;
            }

            if (pick-- == 0)
            {
                next = other;
                break;
            }
        }

        _from = _to;
        _to = next;
    }

    /// <summary>The start or the end of the car's lane on its road, set back from the junctions so it turns inside them.</summary>
    private Vector3 LanePoint(bool start)
    {
        Vector2 a = Network.Nodes[_from], b = Network.Nodes[_to];
        Vector2 along = Vector2.Normalize(b - a);
        var right = new Vector2(along.Y, -along.X);
        float inset = Network.Width * 0.6f;
        Vector2 p = (start ? a + along * inset : b - along * inset) + right * Lane;
        return new Vector3(p.X, 0f, p.Y);
    }

    private void Face(Vector3 direction)
    {
        if (direction.X * direction.X + direction.Z * direction.Z > 1e-6f)
        {
            Object.Rotation = Euler.ToQuaternion(0, MathF.Atan2(direction.X, direction.Z) * 180f / MathF.PI, 0);
        }
    }
}
