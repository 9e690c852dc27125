using System.Numerics;
using Tidemech.Content.Templates.Behaviours;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Physics;
using Tidemech.Platform.Rendering;

namespace Tidemech.Content.Rig;

/// <summary>
/// The third-person camera rig. It orbits the object tagged "Player" from behind its right
/// shoulder, turned by the look axes and the touch area, and carries the camera as its child (the
/// camera's own local position is left to the camera shake). The screen centre, where the crosshair
/// sits, is the camera's forward axis, which is what the aim ray follows; the shoulder offset keeps
/// the robot beside it, not on it.
/// <para>
/// Walls and props between the robot and the camera pull the camera in, at once, and let it ease
/// back out; it never comes closer to the robot's axis than <see cref="MinDistance"/>, and what
/// still stands between them is faded by the <see cref="OccluderFade"/> on the rig. The level's
/// edge (its <see cref="PlayArea"/>) pulls the camera in as a wall does, so the edge fence never
/// stands between the camera and the robot. Holding "aim"
/// (right mouse button, left trigger) eases into a closer shoulder view with a narrower field of
/// view and slower look. The first frame is framed at once, turned to where the view ahead is
/// open, so a level starts without a snap. The view holds still while game time is frozen.
/// </para>
/// </summary>
public sealed class CameraRig : Behaviour
{
    private const float CollisionMargin = 0.35f;
    private const float EaseOutRate = 4f;
    private const float BlendRate = 12f;
    private const float KickDecayRate = 16f;
    private const float GroundClearance = 0.35f;
    private const float OpenStep = 1f;
    private const float OpenEnough = 30f;
    private const float AreaInset = 0.35f;
    private const float EdgeRise = 1f;

    // Room for every collider a camera-length ray meets in the densest level, so play never grows the lists.
    private const int HitCapacity = 32;

    private static readonly float[] OpeningTurns = { 0f, 35f, -35f, 70f, -70f, 90f, -90f, 110f, -110f, 145f, -145f, 180f };

    private readonly List<RaycastHit> _hits = new(HitCapacity);
    private readonly List<RaycastHit> _sightLine = new(HitCapacity);
    private SceneObject? _target;
    private PlayArea? _area;
    private Camera? _lens;
    private OccluderFade? _fade;
    private float _aimBlend;
    private float _reach = -1f;
    private float _kick;

    public float Yaw { get; set; }

    public float Pitch { get; set; } = 8f;

    public float MinPitch { get; set; } = -25f;

    public float MaxPitch { get; set; } = 50f;

    public float Distance { get; set; } = 6.8f;

    public float PivotHeight { get; set; } = 2.5f;

    /// <summary>Sideways offset to the right, so the robot does not cover the crosshair.</summary>
    public float Shoulder { get; set; } = 1.4f;

    public float FieldOfView { get; set; } = 60f;

    public float AimDistance { get; set; } = 3.4f;

    public float AimShoulder { get; set; } = 1.25f;

    public float AimFieldOfView { get; set; } = 38f;

    /// <summary>Look speed while aiming, as a share of the normal one.</summary>
    public float AimLookScale { get; set; } = 0.45f;

    /// <summary>The nearest the camera comes to the robot's axis, pulled in or not.</summary>
    public float MinDistance { get; set; } = 3f;

    /// <summary>Multiplies the look axes (degrees per frame) and the touch area's turn.</summary>
    public float Sensitivity { get; set; } = 1f;

    public bool InvertY { get; set; }

    public TouchLookArea? TouchArea { get; set; }

    /// <summary>0 in the normal view, 1 fully in the aiming view.</summary>
    public float AimBlend => _aimBlend;

    public bool Aiming { get; private set; }

    /// <summary>The upward jolt left of the last kicks, in degrees.</summary>
    public float KickAngle => _kick;

    /// <summary>What lies on the line from the pivot out to where the camera would be with all its room, nearest first (this frame's).</summary>
    public IReadOnlyList<RaycastHit> SightLine => _sightLine;

    /// <summary>How far out from the pivot the camera stands now.</summary>
    public float Reach => _reach;

    /// <summary>The point the camera orbits: above the robot's feet.</summary>
    public Vector3 Pivot => PivotPosition();

    /// <summary>The horizontal forward of the view (for camera-relative movement).</summary>
    public Vector3 FlatForward => Vector3.Transform(Vector3.UnitZ, Euler.ToQuaternion(0, Yaw, 0));

    public Vector3 FlatRight => Vector3.Transform(Vector3.UnitX, Euler.ToQuaternion(0, Yaw, 0));

    /// <summary>Turns the view so that the crosshair (the camera's axis, off to the shoulder) lies on a world point.</summary>
    public void AimAt(Vector3 point)
    {
        for (int i = 0; i < 4; i++)
        {
            Quaternion view = Euler.ToQuaternion(Pitch, Yaw, 0);
            Vector3 eye = PivotPosition() + Offset(view);
            Vector3 d = point - eye;
            Yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
            float flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
            Pitch = Math.Clamp(-MathF.Atan2(d.Y, flat) * 180f / MathF.PI, MinPitch, MaxPitch);
        }

        Place(0f);
    }

    /// <summary>A short upward jolt of the view (a shot leaving the muzzle); it dies away in a fraction of a second.</summary>
    public void Kick(float degrees) => _kick = MathF.Min(_kick + degrees, 4f);

    protected override void OnStart()
    {
        _lens = Object.GetBehaviourInChildren<Camera>();
        _fade = GetBehaviour<OccluderFade>();
        _target = Scene.FindWithTag(Tags.Player);
        _area = Scene.FindObjectOfType<PlayArea>();
        if (_target != null)
        {
            Yaw = OpenHeading(_target.EulerAngles.Y);
        }

        Place(0f);
    }

    protected override void OnLateUpdate()
    {
        if (_target == null || _target.IsDestroyed || !_target.ActiveInHierarchy)
        {
            _target = Scene.FindWithTag(Tags.Player);
            _area = Scene.FindObjectOfType<PlayArea>();
        }

        float dt = Time.UnscaledDeltaTime;
        bool live = Time.TimeScale > 0f && !Host.Input.Blocked;
        Aiming = live && Host.Input.IsKeyHeld(KeyNames.Aim);
        if (live)
        {
            Vector2 look = Host.Input.Look + (TouchArea?.Delta ?? Vector2.Zero);
            float scale = Sensitivity * (1f + (AimLookScale - 1f) * _aimBlend);
            Yaw = (Yaw + look.X * scale) % 360f;
            float dy = look.Y * scale * (InvertY ? -1f : 1f);
            Pitch = Math.Clamp(Pitch - dy, MinPitch, MaxPitch);
            _aimBlend = Approach(_aimBlend, Aiming ? 1f : 0f, BlendRate, dt);
            _kick *= MathF.Exp(-KickDecayRate * dt);
        }

        Place(dt);
    }

    private static float Approach(float from, float to, float rate, float dt) => to + (from - to) * MathF.Exp(-rate * dt);

    private Vector3 PivotPosition() => (_target?.Position ?? Object.Position) + new Vector3(0, PivotHeight, 0);

    private Vector3 Offset(Quaternion view)
    {
        float shoulder = Shoulder + (AimShoulder - Shoulder) * _aimBlend;
        float distance = Distance + (AimDistance - Distance) * _aimBlend;
        return Vector3.Transform(new Vector3(shoulder, 0, -distance), view);
    }

    /// <param name="dt">Seconds since the last placement; 0 places the camera without easing.</param>
    private void Place(float dt)
    {
        if (_target == null)
        {
            return;
        }

        Quaternion view = Euler.ToQuaternion(Pitch, Yaw, 0);
        Vector3 pivot = PivotPosition();
        Vector3 offset = Offset(view);
        float full = offset.Length();
        Vector3 outwards = offset / full;
        float room = Room(pivot, outwards, view, full);
        float want = Math.Clamp(room, MinDistance, full);
        _reach = dt <= 0f || _reach < 0f || want < _reach ? want : Approach(_reach, want, EaseOutRate, dt);
        _reach = MathF.Min(_reach, full);

        Vector3 eye = KeepOnArea(pivot, pivot + outwards * _reach);
        float floor = Host.Physics.GroundHeight + GroundClearance;
        if (eye.Y < floor)
        {
            eye.Y = floor;
        }

        Object.Position = eye;
        Object.Rotation = _kick > 0.01f ? view * Euler.ToQuaternion(-_kick, 0, 0) : view;
        if (_lens != null)
        {
            _lens.FieldOfView = FieldOfView + (AimFieldOfView - FieldOfView) * _aimBlend;
        }

        _fade?.Refresh(_sightLine, _reach, _target);
    }

    /// <summary>
    /// Where the robot stands closer to the level's edge than the camera's least distance, the camera
    /// slides along the edge instead of standing beyond the fence, rising a little over the robot's
    /// shoulder (no higher than keeps the robot in view).
    /// </summary>
    private Vector3 KeepOnArea(Vector3 pivot, Vector3 eye)
    {
        if (_area == null || _area.Contains(eye, AreaInset))
        {
            return eye;
        }

        eye = _area.Clamp(eye, AreaInset);
        Vector3 d = eye - pivot;
        float flat = d.X * d.X + d.Z * d.Z;
        float least = MinDistance * MinDistance;
        if (flat + d.Y * d.Y < least)
        {
            eye.Y = pivot.Y + MathF.Min(MathF.Sqrt(least - flat), EdgeRise);
        }

        return eye;
    }

    /// <summary>How far the camera may go out from the pivot before a solid prop or the level's edge is in the way: the nearest of five rays over the near plane's corners.</summary>
    private float Room(Vector3 pivot, Vector3 outwards, Quaternion view, float full)
    {
        Vector3 right = Vector3.Transform(Vector3.UnitX, view) * 0.3f;
        Vector3 up = Vector3.Transform(Vector3.UnitY, view) * 0.2f;
        float room = full;
        room = MathF.Min(room, Clearance(pivot + right + up, outwards, full, _hits));
        room = MathF.Min(room, Clearance(pivot - right + up, outwards, full, _hits));
        room = MathF.Min(room, Clearance(pivot + right - up, outwards, full, _hits));
        room = MathF.Min(room, Clearance(pivot - right - up, outwards, full, _hits));
        room = MathF.Min(room, Clearance(pivot, outwards, full, _sightLine));
        return room;
    }

    private float Clearance(Vector3 from, Vector3 direction, float length, List<RaycastHit> hits)
    {
        if (_area != null)
        {
            length = _area.Clearance(from, direction, length, AreaInset);
        }

        Host.Physics.RaycastAll(from, direction, hits, length + CollisionMargin);
        for (int i = 0; i < hits.Count; i++)
        {
            if (Blocks(hits[i].Collider))
            {
                return hits[i].Distance - CollisionMargin;
            }
        }

        return length;
    }

    /// <summary>Only what stands still holds the camera back; soldiers, traffic and water are looked through (or faded).</summary>
    private bool Blocks(Collider c) => !c.IsTrigger && c.Object.Layer != Layers.Water && c.IsStatic && !Subtree.Contains(_target, c.Object);

    /// <summary>
    /// The first heading from the robot's own (then turning further and further away from it) whose
    /// camera has all its room and whose view runs open far ahead; failing that, the one looking
    /// furthest into the level with the camera not pressed against the robot.
    /// </summary>
    private float OpenHeading(float heading)
    {
        float best = heading;
        float bestScore = float.MinValue;
        foreach (float turn in OpeningTurns)
        {
            Yaw = heading + turn;
            Quaternion view = Euler.ToQuaternion(Pitch, Yaw, 0);
            Vector3 pivot = PivotPosition();
            Vector3 offset = Offset(view);
            float full = offset.Length();
            float room = Room(pivot, offset / full, view, full);
            bool roomy = room >= full - 0.01f;
            float ahead = OpenAhead(pivot, FlatForward);

            // Facing into the level matters most, then the camera's room behind; a camera pressed
            // closer than its least distance (the edge right behind the robot) comes last.
            float score = (room >= MinDistance ? 1000f : 0f) + MathF.Min(ahead, OpenEnough) * 10f + room;
            if (roomy && ahead >= OpenEnough)
            {
                return Yaw;
            }

            if (score > bestScore)
            {
                bestScore = score;
                best = Yaw;
            }
        }

        return best;
    }

    /// <summary>How far the view runs level ahead of the robot over open ground (props and the map's edge end it).</summary>
    private float OpenAhead(Vector3 pivot, Vector3 forward)
    {
        Vector3 feet = pivot - new Vector3(0, PivotHeight, 0);
        for (float d = OpenStep; d <= OpenEnough; d += OpenStep)
        {
            if (!Host.Navigation.IsWalkable(feet + forward * d, 0.3f))
            {
                return d - OpenStep;
            }
        }

        return OpenEnough;
    }
}
