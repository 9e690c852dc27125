namespace Tidemech.Desktop.Rendering;

/// <summary>The three presets and the one a renderer gets when the player leaves the choice to the game.</summary>
public static class QualityProfiles
{
    // Low is for slow machines and looks it: no shadows, fog closing in at under half Medium's
    // reach, a third of the particles, and the 3D view at under half Medium's pixels.
    public static readonly QualityProfile Low = new(QualityPreset.Low, Shadows: false, ShadowReach: 0f, AntiAliasing.Off, DrawDistance: 100f, ParticleShare: 0.35f, ViewCap: new(854, 480));

    public static readonly QualityProfile Medium = new(QualityPreset.Medium, Shadows: true, ShadowReach: 45f, AntiAliasing.Off, DrawDistance: 220f, ParticleShare: 1f, ViewCap: new(1280, 720));

    public static readonly QualityProfile High = new(QualityPreset.High, Shadows: true, ShadowReach: 70f, AntiAliasing.Msaa4x, DrawDistance: 400f, ParticleShare: 1f, ShadowMapSize: 2048, ShadowTaps: 3);

    // High without a graphics card: the same sun shadows, view and particles, but multisampling
    // (a third of the frame on a software rasteriser) gives way to one smoothing pass over the
    // finished view, and the sun's map has a quarter of the texels, which the frame at 1280×720
    // needs to hold 60 frames a second.
    public static readonly QualityProfile HighSoftware = High with { AntiAliasing = AntiAliasing.Off, SmoothEdges = true, ShadowMapSize = 1024 };

    /// <summary>
    /// The profile to draw with: an explicit preset stands, High taking <see cref="HighSoftware"/>
    /// on a software renderer; <see cref="QualityPreset.Auto"/> is Medium on a software renderer
    /// (so larger windows draw the 3D view at about 1280×720's pixels) and High, at the window's
    /// own resolution, on a graphics card, also when the renderer's name could not be read.
    /// </summary>
    public static QualityProfile Resolve(QualityPreset preset, string rendererName) => preset switch
    {
        QualityPreset.Low => Low,
        QualityPreset.Medium => Medium,
        QualityPreset.High => AntiAliasingChoice.IsSoftware(rendererName) ? HighSoftware : High,
        _ => AntiAliasingChoice.IsSoftware(rendererName) ? Medium : High,
    };

    /// <summary>
    /// The anti-aliasing to open the window with: the desktop setting's (which picks by renderer)
    /// under Auto; for High, multisampling on a graphics card and none on a software renderer,
    /// which the window settles once it knows its renderer; Low's and Medium's own otherwise.
    /// </summary>
    public static AntiAliasing WindowAntiAliasing(QualityPreset preset, AntiAliasing setting) => preset switch
    {
        QualityPreset.Auto => setting,
        QualityPreset.High => AntiAliasing.Auto,
        _ => Resolve(preset, "").AntiAliasing,
    };

    /// <summary>What a preset is for, as the options' help line says after its summary.</summary>
    public static string Purpose(QualityPreset preset) => preset switch
    {
        QualityPreset.Low => "Low, for slow machines: no shadows, the view ends in fog at 100 m, the 3D picture is softer.",
        QualityPreset.Medium => "Medium: soft shadows under everyone, twice Low's view, sharp up to 1280×720.",
        QualityPreset.High => "High: sun shadows, smooth edges and the longest view, at the window's own resolution.",
        _ => "Auto takes Medium on a software renderer and High on a graphics card.",
    };

    /// <summary>The next preset round the cycle Auto, Low, Medium, High.</summary>
    public static QualityPreset Step(QualityPreset preset, int direction)
    {
        int count = Enum.GetValues<QualityPreset>().Length;
        return (QualityPreset)((((int)preset + direction) % count + count) % count);
    }
}
