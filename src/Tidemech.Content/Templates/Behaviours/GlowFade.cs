using Tidemech.Platform.Engine;

namespace Tidemech.Content.Templates.Behaviours;

/// <summary>
/// Fades every renderer of its object's subtree out over <see cref="Lifetime"/> game seconds, then
/// destroys the object, or only deactivates it when it is kept for reuse (<see cref="Restart"/>
/// shows it again from the start, at a strength of its own).
/// </summary>
public sealed class GlowFade : Behaviour
{
    private float _age;
    private float _strength = 1f;

    public float Lifetime { get; set; } = 0.1f;

    public bool KeepForReuse { get; set; }

    /// <summary>Shown again at <paramref name="strength"/> (1: full), to fade from now.</summary>
    public void Restart(float strength = 1f)
    {
        _age = 0f;
        _strength = strength;
        Subtree.SetFade(Object, strength);
    }

    protected override void OnUpdate()
    {
        _age += Time.DeltaTime;
        float left = Lifetime > 0f ? Math.Clamp(1f - _age / Lifetime, 0f, 1f) : 0f;
        Subtree.SetFade(Object, left * _strength);
        if (left > 0f)
        {
            return;
        }

        if (KeepForReuse)
        {
            Object.SetActive(false);
        }
        else
        {
            Destroy(Object);
        }
    }
}
