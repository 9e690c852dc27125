using System.Numerics;

namespace Tidemech.Content.Levels;

/// <summary>
/// One object placed by a level map. <see cref="Position"/> is the centre of its cell on the ground
/// (y = 0); <see cref="Heading"/> is the yaw in degrees (0 faces +z, i.e. up the map; 90 faces +x).
/// <see cref="Line"/> and <see cref="Column"/> point at its character in the level file.
/// </summary>
public sealed record LevelEntity(
    LevelEntityKind Kind,
    char Symbol,
    LevelCell Cell,
    Vector3 Position,
    float Heading,
    int Line,
    int Column)
{
    /// <summary>Chase range in world units; soldiers only, 0 for every other kind.</summary>
    public float Range { get; init; }

    /// <summary>Target vehicles drawn armoured; they take the same two hits as any target.</summary>
    public bool Armoured { get; init; }

    /// <summary>Civilian traffic that drives along its road instead of standing parked.</summary>
    public bool Moving { get; init; }

    /// <summary>
    /// For moving traffic: the two end cells of the straight road run it drives along (its own cell
    /// when the run is a single cell); null for everything else.
    /// </summary>
    public LevelCell? PathStart { get; init; }

    /// <inheritdoc cref="PathStart"/>
    public LevelCell? PathEnd { get; init; }

    /// <summary>Whether the entity counts towards the level's target count (soldiers and target vehicles).</summary>
    public bool IsTarget => Kind is LevelEntityKind.Soldier or LevelEntityKind.TargetVehicle;
}
