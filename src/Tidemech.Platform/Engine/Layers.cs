namespace Tidemech.Platform.Engine;

/// <summary>The physics layers the game uses.</summary>
public static class Layers
{
    public const int Default = 0;

    /// <summary>Objects on this layer are never hit by ray casts.</summary>
    public const int IgnoreRaycast = 2;

    public const int Water = 4;

    public const int UI = 5;

    /// <summary>The player's own shells: they pass through each other and the robot, and the aim ray does not see them.</summary>
    public const int PlayerShot = 9;
}
