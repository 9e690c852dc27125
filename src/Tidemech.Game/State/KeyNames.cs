namespace Tidemech.Game.State;

/// <summary>
/// The named keys the game and its scenes read from the input (what a front end maps its keys,
/// mouse buttons and gamepad buttons onto).
/// </summary>
public static class KeyNames
{
    /// <summary>Back: closes the topmost dialog, else goes back one screen (Escape, gamepad B or back).</summary>
    public const string Back = "escape";

    /// <summary>Confirm (Enter, gamepad A in menus).</summary>
    public const string Confirm = "enter";

    /// <summary>Fire at the aim point (left mouse button while playing, right trigger or A).</summary>
    public const string Fire = "fire";

    /// <summary>Held: aim closer over the shoulder (right mouse button while playing, left trigger).</summary>
    public const string Aim = "aim";

    /// <summary>Robot to dolphin and back (Q unless rebound, gamepad Y).</summary>
    public const string Transform = "transform";

    /// <summary>Fire at the last aim point (T unless rebound).</summary>
    public const string FireAtAimPoint = "t";

    /// <summary>Walk or drive forward (W unless rebound; the arrows move too).</summary>
    public const string WalkForward = "w";

    /// <summary>Walk or drive back (S unless rebound).</summary>
    public const string WalkBack = "s";

    /// <summary>Step or steer left (A unless rebound).</summary>
    public const string WalkLeft = "a";

    /// <summary>Step or steer right (D unless rebound).</summary>
    public const string WalkRight = "d";
}
