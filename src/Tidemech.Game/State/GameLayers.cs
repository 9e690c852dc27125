namespace Tidemech.Game.State;

/// <summary>The physics layers of the game's own, beside the engine's <c>Layers</c>.</summary>
public static class GameLayers
{
    /// <summary>The player's own shells: they pass through each other and the robot, and the aim ray does not see them.</summary>
    public const int PlayerShot = 9;

    /// <summary>The soldiers: they pass through each other, as they always did (their bodies are moved, not pushed), without a contact each.</summary>
    public const int Soldier = 10;
}
