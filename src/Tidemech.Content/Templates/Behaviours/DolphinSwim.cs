using System.Numerics;
using Tidemech.Content.Rig;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Physics;

namespace Tidemech.Content.Templates.Behaviours;

/// <summary>
/// Holds the dolphin (the robot's third child) as a swimmer, whatever the robot's own rotation (a
/// fire control may leave it tilted towards the aim point): level along the robot's heading, its
/// nose at most <see cref="MostPitch"/> up or down; in the water it floats on the surface with a
/// gentle bob and roll that grow with its speed and banks into its turns; on land it lies flat.
/// Where a wall, rock or fence stands closer ahead (or behind) than its nose (or tail) reaches, the
/// body slides back along its heading so it never pokes into it. Runs after the frame's movement,
/// on game time; allocates nothing per frame.
/// </summary>
public sealed class DolphinSwim : Behaviour
{
    /// <summary>The most the body's nose goes up or down, in degrees.</summary>
    public const float MostPitch = 15f;

    private const float MostBank = 18f;
    private const float BankPerTurn = 0.08f;
    private const float Nose = 1.75f;
    private const float Tail = 1.7f;
    private const float FullSpeed = 11f;

    /// <summary>How far the body rides above its rest in the water, so its belly clears the bed through the bob.</summary>
    private const float Afloat = 0.18f;

    /// <summary>Lying on land, its belly and its beating tail just clear of the ground.</summary>
    private const float Aground = 0.14f;

    private Vector3 _last;
    private float _lastHeading;
    private float _bank;
    private float _speed;
    private float _slide;
    private float _clock;
    private readonly List<RaycastHit> _hits = new(16);

    /// <summary>The robot's walker, which knows whether the robot is in the water.</summary>
    public ThirdPersonController? Walker { get; set; }

    /// <summary>The bank (roll) now, in degrees: positive rolls to the right.</summary>
    public float Bank => _bank;

    protected override void OnEnabled()
    {
        SceneObject? robot = Object.Parent;
        _last = robot?.Position ?? Object.Position;
        _lastHeading = robot?.EulerAngles.Y ?? 0f;
        _bank = 0f;
        _speed = 0f;
        _slide = 0f;
    }

    protected override void OnLateUpdate()
    {
        SceneObject? robot = Object.Parent;
        float dt = Time.DeltaTime;
        if (robot == null || dt <= 0f)
        {
            return;
        }

        Vector3 now = robot.Position;
        Vector3 moved = now - _last;
        _last = now;
        float heading = robot.EulerAngles.Y;
        float turn = MathF.IEEERemainder(heading - _lastHeading, 360f) / dt;
        _lastHeading = heading;
        float ease = 1f - MathF.Exp(-6f * dt);
        _speed += (new Vector2(moved.X, moved.Z).Length() / dt - _speed) * ease;
        _clock += dt;

        bool swimming = Walker?.InWater ?? false;
        float effort = Math.Clamp(_speed / FullSpeed, 0f, 1f);
        float wantBank = swimming ? Math.Clamp(-turn * BankPerTurn, -MostBank, MostBank) : 0f;
        _bank += (wantBank - _bank) * ease;
        float roll = _bank + (swimming ? MathF.Sin(_clock * 2.3f) * (1.5f + 3f * effort) : 0f);
        float pitch = swimming ? MathF.Sin(_clock * 1.7f) * (1f + 2f * effort) : 0f;
        float bob = swimming ? Afloat + MathF.Sin(_clock * 1.7f + 0.6f) * (0.03f + 0.05f * effort) : Aground;

        Quaternion level = Euler.ToQuaternion(Math.Clamp(pitch, -MostPitch, MostPitch), heading, roll);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, Euler.ToQuaternion(0f, heading, 0f));
        _slide += (Clearance(now, forward) - _slide) * (1f - MathF.Exp(-12f * dt));

        // World pose, then back into the robot's frame (its rotation may hold a tilt the dolphin does not share).
        Quaternion back = Quaternion.Inverse(robot.Rotation);
        Object.LocalRotation = back * level;
        Object.LocalPosition = Vector3.Transform(forward * _slide + new Vector3(0f, bob, 0f), back);
    }

    /// <summary>How far the body slides along its heading (negative: back) so neither its nose nor its tail reaches into something solid.</summary>
    private float Clearance(Vector3 at, Vector3 forward)
    {
        Vector3 from = at + new Vector3(0f, 0.45f, 0f);
        float ahead = Free(from, forward, Nose);
        float behind = Free(from, -forward, Tail);
        return -(Nose - ahead) + (Tail - behind);
    }

    private float Free(Vector3 from, Vector3 direction, float length)
    {
        Host.Physics.RaycastAll(from, direction, _hits, length);
        for (int i = 0; i < _hits.Count; i++)
        {
            Collider c = _hits[i].Collider;
            if (!c.IsTrigger && c.IsStatic && c.Object.Layer != Layers.Water && !Subtree.Contains(Object.Parent, c.Object))
            {
                return _hits[i].Distance;
            }
        }

        return length;
    }
}
