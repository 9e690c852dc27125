using Tidemech.Platform.Rendering;

namespace Tidemech.Desktop.Rendering;

/// <summary>
/// Level of detail for parts that move: a part drawn small on screen takes a coarse form of its
/// shape (about half the corners for the renderer to place, shade and set up) while the coarse form
/// strays from the full one by under <see cref="MaxErrorPixels"/> there, so the picture keeps its
/// shapes. Each shape's stray is measured against its bounding sphere's diameter, the size a part
/// is judged by on screen.
/// </summary>
internal static class CoarseShapes
{
    /// <summary>The most a coarse form may stray from the full one on screen.</summary>
    public const float MaxErrorPixels = 0.5f;

    /// <summary>Sides of the coarse round shapes, against the full ones' 16.</summary>
    public const int Slices = 8;

    /// <summary>The coarse form of a shape, or null when it has none worth having.</summary>
    public static ShapeGeometry? Build(MeshShape shape) => shape switch
    {
        MeshShape.ChamferBox => FacetedShapes.Box(),
        MeshShape.Cylinder => ShapeGeometry.Cylinder(Slices),
        MeshShape.Cone => ShapeGeometry.Cone(Slices),
        MeshShape.Capsule => ShapeGeometry.Capsule(Slices, 3),
        MeshShape.Sphere => ShapeGeometry.Sphere(Slices, 6),
        MeshShape.Gem => FacetedShapes.Icosahedron(split: false),
        _ => null,
    };

    /// <summary>
    /// How far the coarse form strays from the full one at most, as a share of the shape's
    /// bounding diameter (√3 in the unit box); 0 when it has no coarse form.
    /// </summary>
    public static float Error(MeshShape shape) => shape switch
    {
        // The box's corners stand out of the bevelled corner facets.
        MeshShape.ChamferBox => 0.095f,
        // Eight sides for sixteen: each full side's corner between two coarse ones.
        MeshShape.Cylinder or MeshShape.Cone => 0.023f,
        MeshShape.Capsule or MeshShape.Sphere => 0.03f,
        // The icosahedron's flat faces under the split facets pushed out to the ball.
        MeshShape.Gem => 0.045f,
        _ => 0f,
    };

    /// <summary>
    /// Whether a part whose bounding sphere has <paramref name="diameter"/> and lies
    /// <paramref name="distance"/> from the eye, in a view of <paramref name="pixelsPerUnit"/>
    /// pixels per unit at unit distance, is drawn with the coarse form.
    /// </summary>
    public static bool Use(MeshShape shape, float diameter, float distance, float pixelsPerUnit)
    {
        float error = Error(shape);
        return error > 0f && distance > 0f && pixelsPerUnit > 0f && error * diameter * pixelsPerUnit / distance < MaxErrorPixels;
    }
}
