namespace Tidemech.Platform.Input;

/// <summary>
/// The player's choices of how held controls work, offered by a front end that has them
/// (registered as a host service); without the service aiming is held and the map toggles.
/// </summary>
public interface IControlOptions
{
    /// <summary>Whether aiming turns on at one press of its key and off at the next, instead of lasting while held.</summary>
    bool AimToggles { get; }

    /// <summary>Whether the map shows only while its key is held, instead of turning on and off at each press.</summary>
    bool MapHeld { get; }

    /// <summary>Whether the look slows while the crosshair lies on an objective, so it is easier to stay on.</summary>
    bool AimAssist => false;
}
