using System.Numerics;
using Tidemech.Content.Templates.Behaviours;
using Tidemech.Content.Ui;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Input;
using Tidemech.Platform.Physics;
using Tidemech.Platform.Rendering;

namespace Tidemech.Content.Rig;

/// <summary>
/// The third-person camera rig. It orbits the object tagged "Player" from behind one shoulder,
/// turned by the look axes and the touch area, and carries the camera as its child (the camera's
/// own local position is left to the camera shake). The screen centre, where the crosshair sits,
/// is the camera's forward axis, which is what the aim ray follows; the shoulder offset keeps the
/// robot beside that line, never on it.
/// <para>
/// The camera stands on a line that runs back from a point beside the robot's head (the shoulder
/// point, <see cref="Shoulder"/> to the side) along the view: a wall behind pulls it in along that
/// line, at once, and lets it ease back out, so near a wall the camera closes in beside the robot
/// instead of pressing into it, right up to the shoulder point when the wall is right behind (it never
/// rises over the robot). A wall on the shoulder's side shortens the shoulder; when the other
/// side is open the camera swaps to it (the player swaps with "shoulder": Tab, the middle mouse
/// button or the right stick's button; an automatic swap then waits <see cref="SwapHold"/>). A swap
/// is a cut, so the crosshair never sweeps across the robot. The level's edge (its
/// <see cref="PlayArea"/>) holds the camera in as a wall does while that leaves it room; the fence
/// there is low and open, so when it would press the camera close to the robot the camera may stand
/// up to <see cref="PastEdge"/> beyond it, and a robot backed against the fence stays in view. Looking down turns the view without
/// lifting the camera more than <see cref="MaxRise"/> degrees of orbit, so it never looks down on
/// the robot's shoulders from above. What still stands between the camera and the robot is cut
/// out round it by the <see cref="OccluderFade"/> on the rig. Holding "aim" (right mouse button,
/// left trigger) eases into a closer shoulder view with a narrower field of view and slower look;
/// when the front end's <see cref="IControlOptions"/> make aiming toggle, one press starts it and the next ends it.
/// The field of view comes from the front end's <see cref="IViewOptions"/> when it has them. The
/// first frame is framed at once, turned to where the view ahead is open, so a level starts
/// without a snap. The view holds still while game time is frozen.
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

    /// <summary>
    /// How far past the level's edge the camera may stand: the fence there is low and open, and the
    /// scenery beyond it starts further out, so a robot backed against the fence stays in view.
    /// </summary>
    private const float PastEdge = 4f;

    /// <summary>How far inside the fence the camera keeps while it has room enough there.</summary>
    private const float FenceInset = 0.35f;
    private const float SideMargin = 0.3f;

    /// <summary>How much further on than the room behind the camera goes, for each metre under <see cref="NearReach"/>, once a wall stands at the robot's back.</summary>
    private const float AheadShare = 0.7f;

    /// <summary>How far ahead of the robot's front the camera stands when walls on both sides leave no shoulder.</summary>
    private const float PastFront = 0.6f;

    /// <summary>A shoulder closed in to less than this share of its length by a wall counts as cramped.</summary>
    private const float CrampedShare = 0.75f;

    // Room for every collider a camera-length ray meets in the densest level, so play never grows the lists.
    private const int HitCapacity = 32;

    private static readonly float[] OpeningTurns = { 0f, 35f, -35f, 70f, -70f, 90f, -90f, 110f, -110f, 145f, -145f, 180f };

    private readonly List<RaycastHit> _hits = new(HitCapacity);
    private readonly List<RaycastHit> _sightLine = new(HitCapacity);
    private SceneObject? _target;
    private CharacterBody? _targetBody;
    private PlayArea? _area;
    private Camera? _lens;
    private OccluderFade? _fade;
    private RayCast? _aim;
    private IViewOptions? _options;
    private IControlOptions? _controls;
    private HoldOrToggle _aiming;
    private float _aimBlend;
    private float _reach;
    private bool _placed;
    private float _kick;
    private float _side = 1f;
    private float _swapHold;

    public float Yaw { get; set; }

    public float Pitch { get; set; } = 8f;

    /// <summary>The furthest the view looks up (negative pitch is up).</summary>
    public float MinPitch { get; set; } = -30f;

    /// <summary>The furthest the view looks down.</summary>
    public float MaxPitch { get; set; } = 35f;

    /// <summary>How far up or down the view may look with the camera pulled in to <see cref="NearReach"/> or closer.</summary>
    public float CloseLimit { get; set; } = 15f;

    /// <summary>How far back from the shoulder point the camera stands when the pitch limits begin to narrow.</summary>
    public float CloseReach { get; set; } = 3f;

    /// <summary>How far back from the shoulder point the camera stands when the pitch limits are narrowest.</summary>
    public float NearReach { get; set; } = 1.5f;

    /// <summary>The most the camera rises round the pivot as the view looks down, in degrees of orbit; beyond it the view only turns.</summary>
    public float MaxRise { get; set; } = 10f;

    public float Distance { get; set; } = 6.8f;

    public float PivotHeight { get; set; } = 2.5f;

    /// <summary>Sideways offset of the shoulder point, so the robot does not cover the crosshair (0: straight behind, no swap).</summary>
    public float Shoulder { get; set; } = 1.4f;

    /// <summary>The field of view without the front end's options.</summary>
    public float FieldOfView { get; set; } = 70f;

    public float AimDistance { get; set; } = 3.4f;

    public float AimShoulder { get; set; } = 1.25f;

    /// <summary>The aiming view's field of view as a share of the normal one.</summary>
    public float AimZoom { get; set; } = 0.75f;

    /// <summary>Look speed while aiming, as a share of the normal one.</summary>
    public float AimLookScale { get; set; } = 0.45f;

    /// <summary>With the front end's aim assist on, the share of the look speed left while the crosshair lies on a marked objective.</summary>
    public float AssistLookScale { get; set; } = 0.5f;

    /// <summary>Seconds after the player swaps shoulders before the camera swaps by itself again.</summary>
    public float SwapHold { get; set; } = 2f;

    /// <summary>Multiplies the look axes (degrees per frame) and the touch area's turn.</summary>
    public float Sensitivity { get; set; } = 1f;

    public bool InvertY { get; set; }

    public TouchLookArea? TouchArea { get; set; }

    /// <summary>0 in the normal view, 1 fully in the aiming view.</summary>
    public float AimBlend => _aimBlend;

    public bool Aiming { get; private set; }

    /// <summary>1 behind the right shoulder, -1 behind the left.</summary>
    public float Side => _side;

    /// <summary>The upward jolt left of the last kicks, in degrees.</summary>
    public float KickAngle => _kick;

    /// <summary>What lies on the line from the pivot to the camera, nearest first (this frame's).</summary>
    public IReadOnlyList<RaycastHit> SightLine => _sightLine;

    /// <summary>How far back from the shoulder point the camera stands now (negative: ahead of it, a wall at the robot's back).</summary>
    public float Reach => _reach;

    /// <summary>Where the camera's line starts this frame: beside the robot's head, short of any wall on that side.</summary>
    public Vector3 ShoulderPosition { get; private set; }

    /// <summary>The point the camera orbits: above the robot's feet.</summary>
    public Vector3 Pivot => PivotPosition();

    /// <summary>The horizontal forward of the view (for camera-relative movement).</summary>
    public Vector3 FlatForward => Vector3.Transform(Vector3.UnitZ, Euler.ToQuaternion(0, Yaw, 0));

    public Vector3 FlatRight => Vector3.Transform(Vector3.UnitX, Euler.ToQuaternion(0, Yaw, 0));

    /// <summary>The normal view's field of view: the front end's option, else <see cref="FieldOfView"/>.</summary>
    public float BaseFieldOfView => _options?.FieldOfView ?? FieldOfView;

    /// <summary>Turns the view so that the crosshair (the camera's axis, off to the shoulder) lies on a world point.</summary>
    public void AimAt(Vector3 point)
    {
        for (int i = 0; i < 4; i++)
        {
            Vector3 eye = ShoulderPoint(PivotPosition(), CurrentShoulder()) - OrbitForward() * CurrentDistance();
            Vector3 d = point - eye;
            Yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
            float flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
            Pitch = Math.Clamp(-MathF.Atan2(d.Y, flat) * 180f / MathF.PI, MinPitch, MaxPitch);
        }

        Place(0f);
    }

    /// <summary>Swaps the camera to the other shoulder at once.</summary>
    public void SwapShoulder()
    {
        _side = -_side;
        _swapHold = SwapHold;
    }

    /// <summary>A short upward jolt of the view (a shot leaving the muzzle); it dies away in a fraction of a second. None when the front end's options turn it off.</summary>
    public void Kick(float degrees)
    {
        if (_options?.KickOnFire ?? true)
        {
            _kick = MathF.Min(_kick + degrees, 4f);
        }
    }

    protected override void OnStart()
    {
        _lens = Object.GetBehaviourInChildren<Camera>();
        _fade = GetBehaviour<OccluderFade>();
        _aim = Object.GetBehaviourInChildren<RayCast>();
        _options = Host.GetService<IViewOptions>();
        _controls = Host.GetService<IControlOptions>();
        _target = Scene.FindWithTag(Tags.Player);
        _targetBody = _target?.GetBehaviour<CharacterBody>();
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
            _targetBody = _target?.GetBehaviour<CharacterBody>();
            _area = Scene.FindObjectOfType<PlayArea>();
        }

        float dt = Time.UnscaledDeltaTime;
        bool live = Time.TimeScale > 0f && !Host.Input.Blocked;
        if (!live)
        {
            _aiming.Reset();
        }

        Aiming = live && _aiming.Update(Host.Input, KeyNames.Aim, _controls?.AimToggles ?? false);
        if (live)
        {
            Vector2 look = Host.Input.Look + (TouchArea?.Delta ?? Vector2.Zero);
            float scale = Sensitivity * (1f + (AimLookScale - 1f) * _aimBlend);
            if (_controls?.AimAssist == true && CrosshairOnObjective())
            {
                scale *= AssistLookScale;
            }

            Yaw = (Yaw + look.X * scale) % 360f;
            float dy = look.Y * scale * (InvertY ? -1f : 1f);
            (float low, float high) = PitchLimits();
            Pitch = Math.Clamp(Pitch - dy, low, high);
            _aimBlend = Approach(_aimBlend, Aiming ? 1f : 0f, BlendRate, dt);
            _kick *= MathF.Exp(-KickDecayRate * dt);
            _swapHold -= dt;
            if (Shoulder > 0f && Host.Input.WasKeyPressed(KeyNames.ShoulderSwap))
            {
                SwapShoulder();
            }
        }

        Place(dt);
    }

    /// <summary>
    /// The pitch limits now: <see cref="MinPitch"/> and <see cref="MaxPitch"/>, narrowed towards
    /// ±<see cref="CloseLimit"/> as a wall behind brings the camera (outside the aiming view) from
    /// <see cref="CloseReach"/> to <see cref="NearReach"/> of the shoulder point: so close beside the
    /// robot, a steep view up or down would be filled by its body.
    /// </summary>
    public (float Low, float High) PitchLimits()
    {
        float close = !_placed ? 0f : Math.Clamp((CloseReach - _reach) / (CloseReach - NearReach), 0f, 1f) * (1f - _aimBlend);
        return (MinPitch + (-CloseLimit - MinPitch) * close, MaxPitch + (CloseLimit - MaxPitch) * close);
    }

    /// <summary>Whether the aim ray lies on something the HUD marks as an objective (a soldier, a target vehicle, the goal).</summary>
    public bool CrosshairOnObjective()
    {
        if (_aim == null || !_aim.Cast(out RaycastHit hit))
        {
            return false;
        }

        for (SceneObject? o = hit.Collider.Object; o != null; o = o.Parent)
        {
            if (o.GetBehaviour<ObjectiveMarker>() != null)
            {
                return true;
            }
        }

        return false;
    }

    private static float Approach(float from, float to, float rate, float dt) => to + (from - to) * MathF.Exp(-rate * dt);

    private Vector3 PivotPosition() => (_target?.Position ?? Object.Position) + new Vector3(0, PivotHeight, 0);

    /// <summary>The shoulder offset now, kept wide enough for the crosshair to pass beside the robot's shoulders (about two body radii from its axis).</summary>
    private float CurrentShoulder()
    {
        if (Shoulder <= 0f)
        {
            return 0f;
        }

        float radius = _targetBody?.Radius ?? 0.5f;
        float normal = MathF.Max(Shoulder, 2f * radius + 0.4f);
        float aiming = MathF.Max(AimShoulder, 2f * radius + 0.3f);
        return normal + (aiming - normal) * _aimBlend;
    }

    /// <summary>The least shoulder offset that keeps the crosshair off the robot: walls on both sides may not close it in further.</summary>
    private float LeastShoulder() => Shoulder <= 0f ? 0f : 2f * (_targetBody?.Radius ?? 0.5f) + 0.25f;

    private float CurrentDistance() => Distance + (AimDistance - Distance) * _aimBlend;

    /// <summary>
    /// The forward of the camera's orbit: the view's, with its downward tilt held to <see cref="MaxRise"/>;
    /// the close aiming view rises with the view, so the robot it stands close to drops out of the frame below.
    /// </summary>
    private Vector3 OrbitForward()
    {
        float rise = MathF.Min(Pitch, MaxRise);
        return Vector3.Transform(Vector3.UnitZ, Euler.ToQuaternion(rise + (Pitch - rise) * _aimBlend, Yaw, 0));
    }

    private Vector3 ShoulderPoint(Vector3 pivot, float shoulder) => pivot + FlatRight * (_side * shoulder);

    /// <param name="dt">Seconds since the last placement; 0 places the camera without easing.</param>
    private void Place(float dt)
    {
        if (_target == null)
        {
            return;
        }

        Quaternion view = Euler.ToQuaternion(Pitch, Yaw, 0);
        Vector3 pivot = PivotPosition();
        Vector3 back = -OrbitForward();
        float full = CurrentDistance();
        float shoulder = CurrentShoulder();
        if (shoulder > 0f && dt > 0f)
        {
            ConsiderSwap(pivot, back, shoulder, full);
        }

        float lateral = shoulder > 0f ? MathF.Min(SideRoom(pivot, _side, shoulder), shoulder) : 0f;
        Vector3 from = ShoulderPoint(pivot, lateral);
        ShoulderPosition = from;
        float room = Room(from, back, view, full);
        // A wall right behind brings the camera on along its own line, never over the robot; nearer
        // than NearReach it goes on further still, past the shoulder point when the wall is at the
        // robot's back, so the robot's shoulders pass behind the camera instead of filling the frame's side.
        float want = MathF.Min(room, full);
        if (room < NearReach)
        {
            float ahead = MathF.Max(0f, NearReach - MathF.Max(room, 0f)) * AheadShare;
            want = MathF.Max(room, 0f) - MathF.Max(0f, Clearance(from, FlatForward, ahead, _hits));
        }

        // Walls on both sides closer than the least shoulder: the crosshair's line cannot pass beside
        // the robot, so the camera goes on past the robot's front and the robot is behind it.
        if (shoulder > 0f && lateral < MathF.Min(LeastShoulder(), shoulder))
        {
            float past = (_targetBody?.Radius ?? 0.5f) + PastFront;
            want = MathF.Min(want, -MathF.Max(0f, Clearance(from, FlatForward, past, _hits)));
        }

        _reach = dt <= 0f || !_placed || want < _reach ? want : Approach(_reach, want, EaseOutRate, dt);
        _reach = MathF.Min(_reach, full);
        _placed = true;
        // Ahead of the shoulder point the camera goes on level, at the shoulder point's height.
        Vector3 eye = KeepOnArea(from, _reach >= 0f ? from + back * _reach : from + FlatForward * -_reach);
        float floor = Host.Physics.GroundHeight + GroundClearance;
        if (eye.Y < floor)
        {
            eye.Y = floor;
        }

        Object.Position = eye;
        Object.Rotation = _kick > 0.01f ? view * Euler.ToQuaternion(-_kick, 0, 0) : view;
        if (_lens != null)
        {
            _lens.FieldOfView = BaseFieldOfView * (1f + (AimZoom - 1f) * _aimBlend);
            _lens.Focus = pivot - new Vector3(0f, PivotHeight * 0.45f, 0f);
            _lens.FocusRadius = (_targetBody?.Height ?? 2.6f) * 0.55f;
        }

        Vector3 toEye = eye - pivot;
        float length = toEye.Length();
        _sightLine.Clear();
        if (length > 0.01f)
        {
            Host.Physics.RaycastAll(pivot, toEye / length, _sightLine, length);
        }

        if (_fade != null)
        {
            SceneObject? aimed = _aim != null && _aim.Cast(out RaycastHit hit) ? hit.Collider.Object : null;
            _fade.Refresh(_sightLine, length, _target, aimed);
        }
    }

    /// <summary>
    /// Swaps to the other shoulder, unless the player swapped a moment ago, when a wall closes in on
    /// this shoulder or stands close behind it while the other side is open.
    /// </summary>
    private void ConsiderSwap(Vector3 pivot, Vector3 back, float shoulder, float full)
    {
        float here = SideRoom(pivot, _side, shoulder);
        float there = SideRoom(pivot, -_side, shoulder);

        // A wall nearer than the least shoulder swaps at once, held or not: the shoulder point never goes through it.
        if (here < LeastShoulder() && there > here + 0.01f)
        {
            _side = -_side;
            _swapHold = MathF.Max(_swapHold, 0.5f);
            return;
        }

        if (_swapHold > 0f || there < shoulder - 0.01f)
        {
            return;
        }

        float behindHere = Clearance(ShoulderPoint(pivot, MathF.Min(here, shoulder)), back, full, _hits);
        float behindThere = Clearance(pivot + FlatRight * (-_side * shoulder), back, full, _hits);
        bool cramped = here < shoulder * CrampedShare || (behindHere < full * 0.5f && behindThere > behindHere + 1.5f);
        if (cramped)
        {
            _side = -_side;
            _swapHold = 0.5f;
        }
    }

    /// <summary>How far the shoulder point may stand to one side (1 right, -1 left) before a wall is in the way.</summary>
    private float SideRoom(Vector3 pivot, float side, float shoulder) =>
        MathF.Max(0f, Clearance(pivot, FlatRight * side, shoulder + SideMargin, _hits) - SideMargin);

    /// <summary>
    /// Keeps the camera within <see cref="PastEdge"/> of the level's edge: back along its own line
    /// towards the shoulder point, so the crosshair stays beside the robot (the shoulder point, at
    /// most a shoulder's width from a robot inside the fence, is always within it).
    /// </summary>
    private Vector3 KeepOnArea(Vector3 from, Vector3 eye)
    {
        if (_area == null || _area.Contains(eye, -PastEdge))
        {
            return eye;
        }

        Vector3 line = eye - from;
        float length = line.Length();
        if (length > 0.01f && _area.Contains(from, -PastEdge))
        {
            return from + line / length * _area.Clearance(from, line / length, length, -PastEdge);
        }

        return _area.Clamp(eye, -PastEdge);
    }

    /// <summary>How far the camera may go back from the shoulder point before a solid prop or the level's edge is in the way: the nearest of five rays over the near plane's corners.</summary>
    private float Room(Vector3 from, Vector3 back, Quaternion view, float full)
    {
        Vector3 right = Vector3.Transform(Vector3.UnitX, view) * 0.3f;
        Vector3 up = Vector3.Transform(Vector3.UnitY, view) * 0.2f;
        float room = full;
        room = MathF.Min(room, Clearance(from + right + up, back, full, _hits));
        room = MathF.Min(room, Clearance(from - right + up, back, full, _hits));
        room = MathF.Min(room, Clearance(from + right - up, back, full, _hits));
        room = MathF.Min(room, Clearance(from - right - up, back, full, _hits));
        room = MathF.Min(room, Clearance(from, back, full, _hits));
        return room;
    }

    /// <summary>
    /// How far a ray runs before the level's edge holds it: just inside the fence while that leaves
    /// <see cref="CloseReach"/> (or the whole length), else up to <see cref="PastEdge"/> beyond it.
    /// </summary>
    private float FenceRoom(Vector3 from, Vector3 direction, float length)
    {
        float inside = _area!.Clearance(from, direction, length, FenceInset);
        return inside >= MathF.Min(length, CloseReach) ? inside : _area.Clearance(from, direction, length, -PastEdge);
    }

    private float Clearance(Vector3 from, Vector3 direction, float length, List<RaycastHit> hits)
    {
        if (_area != null)
        {
            length = FenceRoom(from, direction, length);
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
            float full = CurrentDistance();
            float room = Room(ShoulderPoint(pivot, MathF.Min(Shoulder, SideRoom(pivot, _side, Shoulder))), -OrbitForward(), view, full);
            bool roomy = room >= full - 0.01f;
            float ahead = OpenAhead(pivot, FlatForward);

            // Facing into the level matters most, then the camera's room behind; a camera pressed
            // closer than its least distance (the edge right behind the robot) comes last.
            float score = (room >= full * 0.5f ? 1000f : 0f) + MathF.Min(ahead, OpenEnough) * 10f + room;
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
