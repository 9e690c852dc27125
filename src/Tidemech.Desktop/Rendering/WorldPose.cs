using System.Numerics;
using Tidemech.Platform.Engine;

namespace Tidemech.Desktop.Rendering;

/// <summary>
/// Where an object stands in the world: its position, rotation and the product of the scales up
/// its chain. An object works these out by walking up to its root on every call; a walk down the
/// scene carries its parent's pose and works out each child's from it at once, with the same sums
/// in the same order, so the results are the object's own to the last bit.
/// </summary>
internal readonly record struct WorldPose(Vector3 Position, Quaternion Rotation, Vector3 Scale)
{
    /// <summary>The pose of an object without a parent.</summary>
    public static WorldPose Root(SceneObject root) => new(root.LocalPosition, root.LocalRotation, root.LocalScale);

    /// <summary>The pose of any object, worked out by the object itself.</summary>
    public static WorldPose Of(SceneObject obj) => new(obj.Position, obj.Rotation, obj.WorldScale);

    /// <summary>The pose of <paramref name="child"/>, whose parent stands at this pose.</summary>
    public WorldPose Child(SceneObject child) =>
        new(TransformPoint(child.LocalPosition), Quaternion.Normalize(Rotation * child.LocalRotation), Scale * child.LocalScale);

    /// <summary>A point given in the object's own space, in the world.</summary>
    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local * Scale, Rotation);
}
