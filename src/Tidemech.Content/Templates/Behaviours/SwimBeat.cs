using System.Numerics;
using Tidemech.Platform.Engine;

namespace Tidemech.Content.Templates.Behaviours;

/// <summary>
/// Beats the dolphin's "Tail" up and down, faster and wider as the animal moves faster, and rocks
/// the body a little against it. Allocates nothing per frame.
/// </summary>
public sealed class SwimBeat : Behaviour
{
    private const float RestBeat = 1.2f;
    private const float BeatPerSpeed = 0.25f;
    private const float Arc = 22f;

    private SceneObject? _tail;
    private SceneObject? _body;
    private Vector3 _last;
    private float _phase;
    private float _effort;

    protected override void OnStart()
    {
        _tail = Object.FindInTree("Tail");
        _body = _tail?.Parent;
        _last = Object.Position;
    }

    protected override void OnLateUpdate()
    {
        float dt = Time.DeltaTime;
        Vector3 now = Object.Position;
        float speed = dt > 0f ? Vector3.Distance(now, _last) / dt : 0f;
        _last = now;
        if (dt <= 0f || _tail == null)
        {
            return;
        }

        _effort += (Math.Clamp(speed / 10f, 0.25f, 1f) - _effort) * (1f - MathF.Exp(-4f * dt));
        _phase = (_phase + MathF.Tau * (RestBeat + BeatPerSpeed * speed) * dt) % MathF.Tau;
        float beat = MathF.Sin(_phase);
        _tail.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, beat * Arc * _effort * MathF.PI / 180f);
        if (_body != null)
        {
            _body.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -beat * 4f * _effort * MathF.PI / 180f);
        }
    }
}
