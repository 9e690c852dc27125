using System.Numerics;

namespace Tidemech.Desktop.Rendering;

/// <summary>
/// A shape's triangles with each corner that repeats the same position and normal stored once
/// and the triangles as indices into them, so a merged draw places and shades every distinct
/// corner once. Drawn in index order it is exactly the plain triangles it came from.
/// </summary>
internal sealed class WeldedShape
{
    private WeldedShape(Vector3[] positions, Vector3[] normals, ushort[] indices)
    {
        Positions = positions;
        Normals = normals;
        Indices = indices;
    }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    /// <summary>Three per triangle, in the plain triangles' order.</summary>
    public ushort[] Indices { get; }

    public static WeldedShape From(ShapeGeometry plain)
    {
        var first = new Dictionary<(Vector3, Vector3), ushort>();
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new ushort[plain.VertexCount];
        for (int i = 0; i < plain.VertexCount; i++)
        {
            var corner = (plain.Positions[i], plain.Normals[i]);
            if (!first.TryGetValue(corner, out ushort at))
            {
                at = checked((ushort)positions.Count);
                first.Add(corner, at);
                positions.Add(corner.Item1);
                normals.Add(corner.Item2);
            }

            indices[i] = at;
        }

        return new WeldedShape(positions.ToArray(), normals.ToArray(), indices);
    }
}
