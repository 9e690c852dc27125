using System.Numerics;
using Tidemech.Platform.Engine;

namespace Tidemech.Platform.Rendering;

/// <summary>
/// Draws a primitive shape on its object, scaled by <see cref="Size"/> and the object's world
/// scale, offset by <see cref="Offset"/> in the object's local space. Static renderers never move
/// after creation, so the renderer may merge them.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    public MeshShape Shape { get; set; } = MeshShape.Box;

    public Vector3 Size { get; set; } = Vector3.One;

    public Vector3 Offset { get; set; }

    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Drawn after opaque geometry with its alpha.</summary>
    public bool Transparent { get; set; }

    public MeshSurface Surface { get; set; } = MeshSurface.Plain;

    /// <summary>Glows: drawn without lighting (muzzle flashes, fire, lamps).</summary>
    public bool Unlit { get; set; }

    public bool IsStatic { get; set; }

    /// <summary>
    /// How much of the colour's alpha is drawn (1: all of it). Below 1 the renderer is drawn with
    /// the transparent ones, merged or not; a camera can fade what stands between it and what it follows this way.
    /// </summary>
    public float Fade { get; set; } = 1f;

    /// <summary>
    /// How much of the renderer is cut away round its camera's focus (0: nothing; 1: all of it near
    /// the focus). Its pixels within the focus's circle on screen are left out in a fine ordered
    /// dither whose share grows from the circle's rim to its middle, so what stands in front of the
    /// focus shows it through a soft-edged hole and stays solid and opaque elsewhere (see
    /// <see cref="Camera.Focus"/>). The camera rig opens it on what stands between the camera and the robot.
    /// </summary>
    public float CutOut { get; set; }

    /// <summary>A soft dark disc is drawn on the ground below (characters, vehicles).</summary>
    public bool CastsBlobShadow { get; set; }
}
