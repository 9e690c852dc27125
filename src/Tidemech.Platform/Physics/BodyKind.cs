namespace Tidemech.Platform.Physics;

/// <summary>What moves a collider: nothing (static), code (kinematic, character) or the simulation (dynamic).</summary>
internal enum BodyKind
{
    Static,
    Kinematic,
    Dynamic,
    Character,
}
