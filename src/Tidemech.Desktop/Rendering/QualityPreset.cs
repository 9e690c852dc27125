namespace Tidemech.Desktop.Rendering;

/// <summary>The player's quality choice; <see cref="Auto"/> takes the preset the renderer holds 60 frames per second with.</summary>
public enum QualityPreset
{
    Auto,
    Low,
    Medium,
    High,
}
