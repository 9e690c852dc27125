using Tidemech.Platform.Engine;

namespace Tidemech.Content.Templates.Behaviours;

/// <summary>Lets a fallen body topple from standing to lying over a short time once shown, then lie still.</summary>
public sealed class RagdollFall : Behaviour
{
    private float _t;

    public float Duration { get; set; } = 0.55f;

    /// <summary>The child that tips over (pivoting at its feet).</summary>
    public SceneObject? Body { get; set; }

    protected override void OnEnabled()
    {
        _t = 0f;
        Apply();
    }

    protected override void OnUpdate()
    {
        if (_t >= Duration)
        {
            return;
        }

        _t = MathF.Min(Duration, _t + Time.DeltaTime);
        Apply();
    }

    private void Apply()
    {
        if (Body == null)
        {
            return;
        }

        float k = _t / Duration;
        float eased = k * k;
        Body.LocalEulerAngles = new System.Numerics.Vector3(-88f * eased, 0, 0);
        Body.LocalPosition = new System.Numerics.Vector3(0, 0.18f * eased, 0);
    }
}
