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

    /// <summary>The start point's character; a map holds exactly one.</summary>
    public const char StartPoint = 'P';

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
        StartPoint => LevelEntityKind.StartPoint,
        'S' or 's' => LevelEntityKind.Soldier,
        'T' or 'A' => LevelEntityKind.TargetVehicle,
        'C' or 'c' => LevelEntityKind.CivilianVehicle,
        'D' => LevelEntityKind.Destination,
        '*' => LevelEntityKind.Prop,
        'F' => LevelEntityKind.FireballSpawner,
        _ => null,
    };

    /// <summary>The chase range a character gives its soldier: 'S' the level's soldier range, 's' its long range, 0 for the rest.</summary>
    public static float RangeOf(char symbol, float soldierRange, float longRange) => symbol switch
    {
        'S' => soldierRange,
        's' => longRange,
        _ => 0f,
    };

    /// <summary>'A': a target vehicle drawn armoured.</summary>
    public static bool IsArmoured(char symbol) => symbol == 'A';

    /// <summary>'c': civilian traffic that drives along its road instead of standing parked.</summary>
    public static bool IsMoving(char symbol) => symbol == 'c';

    /// <summary>
    /// The terrain of an entity's cell, from how many of its four plain neighbours are open ground,
    /// road and water (the rule in the summary above).
    /// </summary>
    public static LevelTerrain TerrainUnder(LevelEntityKind kind, int open, int road, int water)
    {
        switch (kind)
        {
            case LevelEntityKind.TargetVehicle or LevelEntityKind.CivilianVehicle:
                return LevelTerrain.Road;
            case LevelEntityKind.StartPoint or LevelEntityKind.Soldier:
                // People and the robot stand on land, however much water is next to them.
                break;
            default:
                if (water > open && water > road)
                {
                    return LevelTerrain.Water;
                }

                break;
        }

        return road > open ? LevelTerrain.Road : LevelTerrain.Open;
    }

    /// <summary>Whether the character belongs to the legend.</summary>
    public static bool IsKnown(char symbol) => TerrainOf(symbol) is not null || EntityOf(symbol) is not null;

    /// <summary>Walkable on foot: open ground and road.</summary>
    public static bool IsWalkable(LevelTerrain terrain) => terrain is LevelTerrain.Open or LevelTerrain.Road;

    /// <summary>Solid: nothing stands inside it and nothing passes through it.</summary>
    public static bool IsSolid(LevelTerrain terrain) =>
        terrain is LevelTerrain.Building or LevelTerrain.Tree or LevelTerrain.Rock;
}
