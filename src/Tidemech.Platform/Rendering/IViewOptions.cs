namespace Tidemech.Platform.Rendering;

/// <summary>
/// The player's choices for the 3D view that a front end offers (registered as a host service by a
/// front end that has them); a camera without the service keeps its own defaults.
/// </summary>
public interface IViewOptions
{
    /// <summary>The vertical field of view in degrees for the normal (not aiming) view.</summary>
    float FieldOfView { get; }

    /// <summary>How much of a camera shake is shown, 0 (none) to 1 (all of it).</summary>
    float ShakeScale => 1f;

    /// <summary>Whether the view jolts up when the player fires.</summary>
    bool KickOnFire => true;

    /// <summary>Whether flashes are drawn dimmer and no more than three bright ones come in a second.</summary>
    bool ReduceFlashing => false;
}
