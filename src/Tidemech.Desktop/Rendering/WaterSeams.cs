using System.Numerics;

namespace Tidemech.Desktop.Rendering;

/// <summary>
/// The footprints (centre x, z and half sizes on the ground, in draw space) of the water drawn in a
/// frame, so that a lake made of several touching volumes foams along its real shore only: for each
/// volume <see cref="FindNeighbours"/> picks up to <see cref="MaxNeighbours"/> others that touch or
/// overlap it, and the water shader leaves out the foam where one of them lies next to the edge.
/// Allocates nothing once the list has grown to the largest frame.
/// </summary>
public sealed class WaterSeams
{
    public const int MaxNeighbours = 4;

    /// <summary>Gap across which two volumes still count as touching.</summary>
    public const float Touch = 0.05f;

    private Vector4[] _footprints = new Vector4[16];
    private int _count;

    public Vector4[] Neighbours { get; } = new Vector4[MaxNeighbours];

    public int NeighbourCount { get; private set; }

    public static Vector4 Footprint(Vector3 centre, Vector3 halfSize) =>
        new(centre.X, centre.Z, MathF.Abs(halfSize.X), MathF.Abs(halfSize.Z));

    public void Clear() => _count = 0;

    public void Add(Vector4 footprint)
    {
        if (_count == _footprints.Length)
        {
            Array.Resize(ref _footprints, _count * 2);
        }

        _footprints[_count++] = footprint;
    }

    /// <summary>Fills <see cref="Neighbours"/> with the frame's other footprints that touch this one.</summary>
    public void FindNeighbours(Vector4 footprint)
    {
        int found = 0;
        for (int i = 0; i < _count && found < MaxNeighbours; i++)
        {
            Vector4 other = _footprints[i];
            if (other == footprint)
            {
                continue;
            }

            bool touchesX = MathF.Abs(other.X - footprint.X) <= other.Z + footprint.Z + Touch;
            bool touchesZ = MathF.Abs(other.Y - footprint.Y) <= other.W + footprint.W + Touch;
            if (touchesX && touchesZ)
            {
                Neighbours[found++] = other;
            }
        }

        NeighbourCount = found;
    }
}
