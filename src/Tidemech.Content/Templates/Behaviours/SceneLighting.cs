using System.Numerics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;

namespace Tidemech.Content.Templates.Behaviours;

/// <summary>Sets the scene's sun and sky light when its environment appears (a low warm sun for a sunset, a pale one over snow).</summary>
public sealed class SceneLighting : Behaviour
{
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));

    public Rgba SunColor { get; set; } = Rgba.White;

    public Rgba Ambient { get; set; } = new(0.42f, 0.45f, 0.5f);

    protected override void OnStart()
    {
        RenderSettings s = Scene.RenderSettings;
        s.SunDirection = SunDirection;
        s.SunColor = SunColor;
        s.Ambient = Ambient;
    }
}
