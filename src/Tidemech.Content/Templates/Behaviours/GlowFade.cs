using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;

namespace Tidemech.Content.Templates.Behaviours;

/// <summary>Fades every renderer of its object's subtree out over <see cref="Lifetime"/> game seconds, then destroys the object.</summary>
public sealed class GlowFade : Behaviour
{
    private float _age;

    public float Lifetime { get; set; } = 0.1f;

    protected override void OnUpdate()
    {
        _age += Time.DeltaTime;
        float left = Lifetime > 0f ? Math.Clamp(1f - _age / Lifetime, 0f, 1f) : 0f;
        Apply(Object, left);
        if (left <= 0f)
        {
            Destroy(Object);
        }
    }

    private static void Apply(SceneObject o, float share)
    {
        foreach (Behaviour b in o.Behaviours)
        {
            if (b is MeshRenderer r)
            {
                r.Fade = share;
            }
        }

        foreach (SceneObject child in o.Children)
        {
            Apply(child, share);
        }
    }
}
