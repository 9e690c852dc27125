using System.Numerics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;

namespace Tidemech.Tests.Content;

/// <summary>Where an object's drawn parts reach, from the shapes its renderers fill: a round part its ellipsoid, any other part its box.</summary>
internal static class DrawnParts
{
    /// <summary>The lowest point of the object's active drawn parts, in world height.</summary>
    public static float Lowest(SceneObject root)
    {
        float lowest = float.MaxValue;
        foreach (SceneObject o in root.SelfAndDescendants())
        {
            if (o.ActiveInHierarchy && o.GetBehaviour<MeshRenderer>() is { } r)
            {
                Vector3 half = r.Size * o.WorldScale / 2f;
                var up = new Vector3(
                    Vector3.Transform(new Vector3(half.X, 0, 0), o.Rotation).Y,
                    Vector3.Transform(new Vector3(0, half.Y, 0), o.Rotation).Y,
                    Vector3.Transform(new Vector3(0, 0, half.Z), o.Rotation).Y);
                float reach = r.Shape == MeshShape.Sphere ? up.Length() : MathF.Abs(up.X) + MathF.Abs(up.Y) + MathF.Abs(up.Z);
                lowest = MathF.Min(lowest, o.TransformPoint(r.Offset).Y - reach);
            }
        }

        return lowest;
    }
}
