namespace Tidemech.Game.State;

/// <summary>
/// The named keys the game and its scenes read from the input (what a front end maps its keys,
/// mouse buttons and gamepad buttons onto).
/// </summary>
public static class KeyNames
{
    /// <summary>Back: closes the topmost dialog, else goes back one screen (Escape, gamepad B or back).</summary>
    public const string Back = "escape";

    /// <summary>
    /// Not read by the game: the gamepad's Back button, which the menus keep as a second way back,
    /// under the name help texts ask the front end to label it by (<see cref="Platform.Input.IKeyLabels.PadLabel"/>).
    /// </summary>
    public const string PadBackButton = "pad back";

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

    /// <summary>Held: turn the view left by keys (J unless rebound), as the right stick would.</summary>
    public const string LookLeft = "look left";

    /// <summary>Held: turn the view right by keys (L unless rebound).</summary>
    public const string LookRight = "look right";

    /// <summary>Held: tilt the view up by keys (I unless rebound).</summary>
    public const string LookUp = "look up";

    /// <summary>Held: tilt the view down by keys (K unless rebound).</summary>
    public const string LookDown = "look down";

    /// <summary>Pause a running game (P or gamepad Start unless rebound; Escape always pauses through <see cref="Back"/>).</summary>
    public const string Pause = "pause";

    /// <summary>Show or hide the map (M unless rebound).</summary>
    public const string Map = "map";

    /// <summary>Move the camera to the robot's other shoulder (C or the middle mouse button unless rebound).</summary>
    public const string ShoulderSwap = "shoulder swap";

    /// <summary>Save a picture of the screen (F12 unless rebound).</summary>
    public const string Screenshot = "screenshot";

    /// <summary>Fullscreen and back (F11 unless rebound; Alt+Enter always).</summary>
    public const string Fullscreen = "fullscreen";
}
