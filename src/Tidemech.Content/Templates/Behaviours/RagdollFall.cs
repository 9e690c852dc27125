using System.Numerics;
using Tidemech.Platform.Engine;

namespace Tidemech.Content.Templates.Behaviours;

/// <summary>
/// A fallen soldier's body: once shown it stands on the ground upright (whatever tilt the soldier
/// had while facing the robot) and topples from standing to lying within <see cref="Duration"/>,
/// falling faster as it goes, lands on the ground and lies still; after <see cref="LieFor"/> it
/// fades out over <see cref="FadeFor"/> and is gone. Runs on game time; allocates nothing per frame.
/// </summary>
public sealed class RagdollFall : Behaviour
{
    private const float LyingPitch = -88f;

    private float _t;
    private float _lift;
    private bool _gone;

    public float Duration { get; set; } = 0.45f;

    /// <summary>Seconds the body lies before it fades.</summary>
    public float LieFor { get; set; } = 12f;

    public float FadeFor { get; set; } = 1.5f;

    /// <summary>The child that tips over (pivoting at its feet).</summary>
    public SceneObject? Body { get; set; }

    protected override void OnEnabled()
    {
        _t = 0f;
        _gone = false;

        // Upright on the ground where the soldier stood: a soldier leans to face the robot, its body does not.
        Object.Rotation = Euler.ToQuaternion(0f, Object.EulerAngles.Y, 0f);
        Object.Position = new Vector3(Object.Position.X, Host.Physics.GroundHeight, Object.Position.Z);
        Subtree.SetFade(Object, 1f);
        _lift = LiftToRest();
        Apply();
    }

    protected override void OnUpdate()
    {
        if (_gone)
        {
            return;
        }

        _t += Time.DeltaTime;
        Apply();
        float fading = _t - Duration - LieFor;
        if (fading > 0f)
        {
            Subtree.SetFade(Object, MathF.Max(0f, 1f - fading / FadeFor));
            if (fading >= FadeFor)
            {
                _gone = true;
                Scene.Destroy(Object);
            }
        }
    }

    private void Apply()
    {
        if (Body == null)
        {
            return;
        }

        float k = MathF.Min(1f, _t / Duration);
        float eased = k * k;
        Body.LocalEulerAngles = new Vector3(LyingPitch * eased, 0, 0);
        Body.LocalPosition = new Vector3(0, _lift * eased, 0);
    }

    /// <summary>How high the lying body's pivot (its feet) must stand so that its lowest part rests on the ground.</summary>
    private float LiftToRest()
    {
        if (Body == null)
        {
            return 0f;
        }

        Body.LocalEulerAngles = new Vector3(LyingPitch, 0, 0);
        Body.LocalPosition = Vector3.Zero;
        float lowest = float.MaxValue;
        Lowest(Body, ref lowest);
        return lowest == float.MaxValue ? 0f : Host.Physics.GroundHeight - lowest;
    }

    private static void Lowest(SceneObject o, ref float lowest)
    {
        if (!o.ActiveSelf)
        {
            return;
        }

        if (o.GetBehaviour<Tidemech.Platform.Rendering.MeshRenderer>() is { } r)
        {
            Vector3 half = r.Size * o.WorldScale / 2f;
            Vector3 centre = o.TransformPoint(r.Offset);
            Quaternion turn = o.Rotation;
            float reach = MathF.Abs(Vector3.Transform(new Vector3(half.X, 0, 0), turn).Y)
                + MathF.Abs(Vector3.Transform(new Vector3(0, half.Y, 0), turn).Y)
                + MathF.Abs(Vector3.Transform(new Vector3(0, 0, half.Z), turn).Y);
            lowest = MathF.Min(lowest, centre.Y - reach);
        }

        IReadOnlyList<SceneObject> children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Lowest(children[i], ref lowest);
        }
    }
}
