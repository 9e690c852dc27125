using System.Numerics;
using Raylib_cs;
using Tidemech.Platform.Rendering;

namespace Tidemech.Desktop.Rendering;

/// <summary>
/// The static props of one colour and lighting mode in one chunk, merged into one mesh in world
/// space, with the bounding box of its triangles and that box's sphere (game space).
/// </summary>
internal readonly record struct StaticBatch(Mesh Mesh, Rgba Color, bool Unlit, Vector3 Low, Vector3 High)
{
    public Vector3 Centre => (Low + High) / 2f;

    public float Radius => Vector3.Distance(Low, High) / 2f;
}
