using System.Globalization;
using Tidemech.Desktop.Options;

namespace Tidemech.Desktop.Rendering;

/// <summary>
/// What one quality preset changes: ground shadows under characters and vehicles and how wide
/// they reach, edge smoothing (the window's multisampling, or with <see cref="SmoothEdges"/> a
/// cheap pass over the finished view that softens its edges), how far the view reaches (fog closes in with it) and the share
/// of particles drawn (all are simulated either way, so play is the same), and the most pixels
/// the 3D view is drawn with (<see cref="ViewCap"/>: a larger window gets the view at about that
/// many pixels, stretched over it; null draws it at the window's resolution).
/// </summary>
/// <remarks>With <see cref="ShadowMapSize"/> above 0 the sun casts real shadows from a depth map of that many texels square over <see cref="ShadowReach"/> metres round the robot (soft edges from <see cref="ShadowTaps"/> by <see cref="ShadowTaps"/> samples); otherwise shadows are soft discs under characters and vehicles within <see cref="ShadowReach"/> metres of the eye.</remarks>
public sealed record QualityProfile(QualityPreset Preset, bool Shadows, float ShadowReach, AntiAliasing AntiAliasing, float DrawDistance, float ParticleShare, int ShadowMapSize = 0, int ShadowTaps = 1, WindowSize? ViewCap = null, bool SmoothEdges = false)
{
    private string? _summary;

    /// <summary>The line the options panel shows for this preset (ShadowReach: how far from the eye shadows are drawn).</summary>
    public string Summary => _summary ??=
        (!Shadows ? "No shadows"
            : ShadowMapSize > 0 ? string.Create(CultureInfo.InvariantCulture, $"Sun shadows {ShadowMapSize} px over {ShadowReach:0} m")
            : string.Create(CultureInfo.InvariantCulture, $"Soft shadows within {ShadowReach:0} m"))
        + $", {(AntiAliasing == AntiAliasing.Msaa4x ? "4x anti-aliasing" : SmoothEdges ? "smoothed edges" : "no anti-aliasing")}"
        + string.Create(CultureInfo.InvariantCulture, $", view {DrawDistance:0} m, {ParticleShare * 100f:0}% particles")
        + (ViewCap is WindowSize cap ? string.Create(CultureInfo.InvariantCulture, $", 3D at most {cap.Width}x{cap.Height}") : "");
}
