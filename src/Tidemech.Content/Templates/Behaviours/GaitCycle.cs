using System.Numerics;
using Tidemech.Platform.Engine;

namespace Tidemech.Content.Templates.Behaviours;

/// <summary>
/// The arithmetic of a walk: the step phase advances with the ground covered (one full cycle is
/// two steps, one stride), and the swing grows with speed up to a full arc at
/// <see cref="FullSwingSpeed"/> (or a walker's own speed), easing towards its target so starts and stops do not snap.
/// </summary>
public static class GaitCycle
{
    /// <summary>Units per second at which the limbs swing their full arc.</summary>
    public const float FullSwingSpeed = 6f;

    /// <summary>How quickly the swing follows a change of speed (per second).</summary>
    public const float Ease = 8f;

    public static float Advance(float phase, float distance, float stride)
    {
        if (stride <= 0f)
        {
            return phase;
        }

        float next = phase + distance / stride * MathF.Tau;
        return next >= MathF.Tau ? next % MathF.Tau : next;
    }

    public static float TargetSwing(float speed, float fullSwingSpeed = FullSwingSpeed) =>
        fullSwingSpeed <= 0f ? 0f : Math.Clamp(speed / fullSwingSpeed, 0f, 1f);

    public static float EaseSwing(float swing, float speed, float dt, float fullSwingSpeed = FullSwingSpeed)
    {
        float k = 1f - MathF.Exp(-Ease * dt);
        return swing + (TargetSwing(speed, fullSwingSpeed) - swing) * k;
    }

    /// <summary>The ground covered since <paramref name="last"/> (height changes do not count), moving <paramref name="last"/> on to <paramref name="now"/>.</summary>
    public static float GroundCovered(ref Vector3 last, Vector3 now)
    {
        Vector3 moved = now - last;
        last = now;
        return new Vector2(moved.X, moved.Z).Length();
    }

    /// <summary>
    /// Swings a leg's joint in the upright plane of travel: <paramref name="travel"/> is the heading
    /// of the ground covered in the walker's own frame (radians, 0 ahead, a quarter turn to its right),
    /// so a strafe swings the leg sideways and a back-pedal swings it the other way round. A missing
    /// joint is left alone.
    /// </summary>
    public static void Swing(SceneObject? joint, float degrees, float travel)
    {
        if (joint != null)
        {
            var axis = new Vector3(MathF.Cos(travel), 0f, -MathF.Sin(travel));
            joint.LocalRotation = Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180f);
        }
    }

    /// <summary>The heading of a step in a walker's own frame (radians, 0 ahead, a quarter turn to its right), for <see cref="Swing"/>.</summary>
    public static float Travel(Vector3 moved, Quaternion walker)
    {
        Vector3 local = Vector3.Transform(moved, Quaternion.Inverse(walker));
        return MathF.Atan2(local.X, local.Z);
    }

    /// <summary>Eases a travel heading towards another the short way round.</summary>
    public static float EaseTravel(float travel, float towards, float dt)
    {
        float delta = MathF.IEEERemainder(towards - travel, MathF.Tau);
        return travel + delta * (1f - MathF.Exp(-Ease * 1.5f * dt));
    }

    /// <summary>Pitches a limb's joint about its own x axis; a missing joint is left alone.</summary>
    public static void Pitch(SceneObject? joint, float degrees)
    {
        if (joint != null)
        {
            joint.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);
        }
    }
}
