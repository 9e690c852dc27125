using System.Numerics;
using Tidemech.Platform.Engine;

namespace Tidemech.Content.Templates.Behaviours;

/// <summary>Floats its object up and down about where it was built, on game time (the pickup's spin turns it).</summary>
public sealed class PickupBob : Behaviour
{
    private Vector3 _rest;

    public float Height { get; set; } = 0.18f;

    public float Period { get; set; } = 1.6f;

    protected override void OnStart() => _rest = Object.LocalPosition;

    protected override void OnUpdate()
    {
        float wave = MathF.Sin((float)(Time.Now * MathF.Tau / Period));
        Object.LocalPosition = _rest + new Vector3(0, wave * Height, 0);
    }
}
