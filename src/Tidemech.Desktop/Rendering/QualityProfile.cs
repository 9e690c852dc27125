using System.Globalization;

namespace Tidemech.Desktop.Rendering;

/// <summary>
/// What one quality preset changes: ground shadows under characters and vehicles and how wide
/// they reach, edge smoothing, how far the view reaches (fog closes in with it) and the share
/// of particles drawn (all are simulated either way, so play is the same).
/// </summary>
public sealed record QualityProfile(QualityPreset Preset, bool Shadows, float ShadowReach, AntiAliasing AntiAliasing, float DrawDistance, float ParticleShare)
{
    private string? _summary;

    /// <summary>The line the options panel shows for this preset (ShadowReach: how far from the eye shadows are drawn).</summary>
    public string Summary => _summary ??=
        (Shadows ? string.Create(CultureInfo.InvariantCulture, $"Soft shadows within {ShadowReach:0} m") : "No shadows")
        + $", {(AntiAliasing == AntiAliasing.Msaa4x ? "4x anti-aliasing" : "no anti-aliasing")}"
        + string.Create(CultureInfo.InvariantCulture, $", view {DrawDistance:0} m, {ParticleShare * 100f:0}% particles");
}
