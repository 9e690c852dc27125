using System.Numerics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;

namespace Tidemech.Content.Templates.Behaviours;

/// <summary>Sets the scene's sun and sky light when its environment appears (a low warm sun for a sunset, a pale one over snow), and its fog when it has its own.</summary>
public sealed class SceneLighting : Behaviour
{
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));

    public Rgba SunColor { get; set; } = Rgba.White;

    public Rgba Ambient { get; set; } = new(0.42f, 0.45f, 0.5f);

    /// <summary>Where the fog starts and where it is whole, when the environment sets its own (null keeps the scene's).</summary>
    public float? FogStart { get; set; }

    /// <inheritdoc cref="FogStart"/>
    public float? FogEnd { get; set; }

    protected override void OnStart()
    {
        RenderSettings s = Scene.RenderSettings;
        s.FogStart = FogStart ?? s.FogStart;
        s.FogEnd = FogEnd ?? s.FogEnd;
        s.SunDirection = SunDirection;
        s.SunColor = SunColor;
        s.Ambient = Ambient;
    }
}
