namespace Tidemech.Platform.Physics;

/// <summary>The core of a shape: a point (sphere), a segment (capsule, swept sphere) or a box; the shape is the core grown by a radius.</summary>
internal enum ShapeKind
{
    Point,
    Segment,
    Box,
}
