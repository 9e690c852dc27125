namespace Tidemech.Content.Ui;

/// <summary>
/// How the player wants the HUD's cues shown, offered by a front end that has the choices
/// (registered as a host service); without the service the game's own colours and no captions.
/// Read every frame, so a change shows at once.
/// </summary>
public interface ICueOptions
{
    CuePalette Palette { get; }

    /// <summary>Whether short captions name the sounds that carry information.</summary>
    bool Captions { get; }

    /// <summary>Whether the HUD's plates are opaque and dark, their texts white and the objective marks outlined dark.</summary>
    bool HighContrast => false;
}
