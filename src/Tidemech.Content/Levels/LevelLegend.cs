namespace Tidemech.Content.Levels;

/// <summary>
/// The map characters of a level file. Terrain characters fill their cell; entity characters put
/// an entity on their cell, whose terrain is then: road for vehicles; for the start point and
/// soldiers road when most of their four plain (terrain-character) neighbours are road, else open
/// ground; for destinations, props and fireball spawners whichever of open ground, road and water
/// most of those neighbours have (open ground on a tie or when there are none).
/// </summary>
public static class LevelLegend
{
    /// <summary>Every character a map may hold, for error messages.</summary>
    public const string Characters = ". # = ~ t r P S s T A C c D * F";

    /// <summary>The plain terrain of a terrain character, or null for entity and unknown characters.</summary>
    public static LevelTerrain? TerrainOf(char symbol) => symbol switch
    {
        '.' => LevelTerrain.Open,
        '#' => LevelTerrain.Building,
        '=' => LevelTerrain.Road,
        '~' => LevelTerrain.Water,
        't' => LevelTerrain.Tree,
        'r' => LevelTerrain.Rock,
        _ => null,
    };

    /// <summary>The entity kind of an entity character, or null for terrain and unknown characters.</summary>
    public static LevelEntityKind? EntityOf(char symbol) => symbol switch
    {
        'P' => LevelEntityKind.StartPoint,
        'S' or 's' => LevelEntityKind.Soldier,
        'T' or 'A' => LevelEntityKind.TargetVehicle,
        'C' or 'c' => LevelEntityKind.CivilianVehicle,
        'D' => LevelEntityKind.Destination,
        '*' => LevelEntityKind.Prop,
        'F' => LevelEntityKind.FireballSpawner,
        _ => null,
    };

    /// <summary>Whether the character belongs to the legend.</summary>
    public static bool IsKnown(char symbol) => TerrainOf(symbol) is not null || EntityOf(symbol) is not null;

    /// <summary>Walkable on foot: open ground and road.</summary>
    public static bool IsWalkable(LevelTerrain terrain) => terrain is LevelTerrain.Open or LevelTerrain.Road;

    /// <summary>Solid: nothing stands inside it and nothing passes through it.</summary>
    public static bool IsSolid(LevelTerrain terrain) =>
        terrain is LevelTerrain.Building or LevelTerrain.Tree or LevelTerrain.Rock;
}
