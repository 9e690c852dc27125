using System.Numerics;

namespace Tidemech.Desktop.Rendering;

/// <summary>
/// Converts the game's left-handed world (+x right when looking along +z, +y up) into raylib's
/// right-handed one by mirroring x. Positions and rotations always go through here together so
/// that a mesh placed by a converted pose still shows +x on the viewer's right.
/// </summary>
public static class Handedness
{
    public static Vector3 ToRaylib(Vector3 p) => new(-p.X, p.Y, p.Z);

    /// <summary>The mirrored rotation: conjugating by the x mirror keeps the x axis component and flips the other two.</summary>
    public static Quaternion ToRaylib(Quaternion q) => new(q.X, -q.Y, -q.Z, q.W);

    /// <summary>
    /// The model matrix (raylib's column layout, as DrawMesh takes it) for a unit mesh scaled by
    /// <paramref name="scale"/>, turned by the game rotation and centred at the game position.
    /// </summary>
    public static Matrix4x4 ModelMatrix(Vector3 gamePosition, Quaternion gameRotation, Vector3 scale)
    {
        Matrix4x4 m = Matrix4x4.CreateScale(scale)
            * Matrix4x4.CreateFromQuaternion(ToRaylib(gameRotation))
            * Matrix4x4.CreateTranslation(ToRaylib(gamePosition));

        // System.Numerics composes row vectors; raylib expects the transposed (column-vector) layout.
        return Matrix4x4.Transpose(m);
    }
}
