namespace Tidemech.Game.State;

/// <summary>The tags the game's behaviours look objects up by, and the scenes and templates give them.</summary>
public static class Tags
{
    /// <summary>The player's root: the chosen robot (or, in free roam, the driven vehicle).</summary>
    public const string Player = "Player";

    /// <summary>The camera the world is drawn from.</summary>
    public const string MainCamera = "MainCamera";

    /// <summary>The mission's HUD canvas, which carries the <c>UImanager</c>.</summary>
    public const string UICanvas = "UICanvas";

    /// <summary>The level's goal, which completes the level when the player reaches it.</summary>
    public const string Destination = "Destination";

    /// <summary>The level's start point, where the player is placed.</summary>
    public const string PlayerPos = "PlayerPos";

    /// <summary>The player's cannon shells: what soldiers, target vehicles and traffic take hits from.</summary>
    public const string Fire = "fire";

    /// <summary>The robot's lower body, hidden while it is the dolphin.</summary>
    public const string RobotLower = "R1";

    /// <summary>The robot's upper body, hidden while it is the dolphin.</summary>
    public const string RobotUpper = "R2";
}
