using System.Numerics;

namespace Tidemech.Platform.Rendering;

/// <summary>The lighting of the current scene: sky, sun, ambient, fog and what the sun's shadows follow. Each scene load starts from the defaults.</summary>
public sealed class RenderSettings
{
    public SkyMaterial Sky { get; set; } = new("Default", new Rgba(0.35f, 0.55f, 0.85f), new Rgba(0.75f, 0.85f, 0.95f), new Rgba(0.4f, 0.4f, 0.38f), new Rgba(0.72f, 0.8f, 0.9f));

    /// <summary>The direction the sunlight travels (from the sun towards the ground).</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));

    public Rgba SunColor { get; set; } = new(1f, 0.97f, 0.9f);

    public Rgba Ambient { get; set; } = new(0.42f, 0.45f, 0.5f);

    public float FogStart { get; set; } = 60f;

    public float FogEnd { get; set; } = 220f;

    /// <summary>
    /// The tag of the object the sun's shadow map is centred on (the first active one with it), so
    /// its shadows are the sharpest; unset, or no such object, centres it a little ahead of the camera.
    /// </summary>
    public string? ShadowFocusTag { get; set; }
}
