namespace Tidemech.Platform.Rendering;

/// <summary>The primitive shapes a mesh renderer can draw (unit size, centred on the object).</summary>
public enum MeshShape
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Cone,
}
