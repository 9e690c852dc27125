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

    /// <summary>A box whose twelve edges are bevelled (flat faces, reads as machined plate).</summary>
    ChamferBox,

    /// <summary>A ramp: full height at -z, sloping down to the bottom edge at +z.</summary>
    Wedge,

    /// <summary>A gable prism: flat bottom, a ridge along z at the top centre.</summary>
    Gable,

    /// <summary>A faceted ball (icosahedron split once), for rocks, crowns and domes.</summary>
    Gem,
}
