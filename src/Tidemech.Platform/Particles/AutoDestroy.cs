using Tidemech.Platform.Engine;

namespace Tidemech.Platform.Particles;

/// <summary>
/// Destroys its object <see cref="Lifetime"/> game seconds after the behaviour was created (for an
/// object created inactive, after it first became active); the lifetime may be set up to then.
/// </summary>
public sealed class AutoDestroy : Behaviour
{
    private double _born;
    private bool _requested;

    public float Lifetime { get; set; } = 2f;

    protected override void OnCreated() => _born = Time.Now;

    protected override void OnUpdate()
    {
        // The same 1 µs tolerance as timed waits, so float steps do not cost a frame.
        if (!_requested && Time.Now - _born >= Lifetime - 1e-6)
        {
            _requested = true;
            Destroy(Object);
        }
    }
}
