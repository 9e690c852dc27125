namespace Tidemech.Platform.Engine;

/// <summary>The physics layers the engine knows; a game numbers its own from 8 up.</summary>
public static class Layers
{
    public const int Default = 0;

    /// <summary>Objects on this layer are never hit by ray casts.</summary>
    public const int IgnoreRaycast = 2;

    public const int Water = 4;

    public const int UI = 5;
}
