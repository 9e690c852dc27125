using System.Numerics;
using Tidemech.Content.Sounds;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Audio;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Physics;
using Tidemech.Platform.Rendering;
using Tidemech.Platform.UI;

namespace Tidemech.Content.Ui;

/// <summary>
/// What the player sees and hears of the fight, on the HUD canvas, listening to what happens
/// rather than taking part in it: the crosshair tints over a soldier or target vehicle and gains a
/// diamond ring, and over a civilian one takes the civilian colour with a "CIVILIAN: HOLD FIRE"
/// note, so no state is told by colour alone (the colours are the player's <see cref="CueColours"/>
/// palette, from <see cref="ICueOptions"/>), the civilian state also while a civilian car stands in
/// the shell's way from the muzzle or is about to drive across it (<see cref="LineOfFire"/>); a hit marker when a player shot strikes a soldier or a vehicle, a heavier one on
/// a kill or a destroyed target and the civilian warning on a civilian vehicle, each with its
/// sound; red arcs towards the soldier whose shot hit the robot; marks at the screen's edge for
/// soldiers firing out of view; and the low-armour warning. The shells, the soldiers' shots and
/// the HUD's armour bar report to it; it changes nothing in the mission.
/// </summary>
public sealed class CombatFeedback : Behaviour
{
    private const float HitShowTime = 0.3f;
    private const float KillShowTime = 0.55f;
    private const float CivilianShowTime = 1.2f;
    private const float HeardShotRange = 35f;

    /// <summary>The note over the crosshair while it lies on a civilian vehicle.</summary>
    public const string CivilianNoteText = "CIVILIAN: HOLD FIRE";

    private readonly Panel[] _ticks = new Panel[4];
    private Panel _ring = null!;
    private Label _civilianText = null!;
    private SceneObject _marker = null!;
    private DamageIndicator _damage = null!;
    private OffscreenFireMarkers _edges = null!;
    private LowArmourWarning _lowArmour = null!;
    private AudioSource _audio = null!;
    private SceneObject? _camera;
    private RayCast? _ray;
    private Camera? _lens;
    private SceneObject? _robot;
    private float _markerLeft;
    private float _markerTime;
    private bool _targetStruck;
    private bool _civilianStruck;
    private int _seenKills = -1;
    private Collider? _underCollider;
    private Polygon _enemyRing = null!;
    private Label _civilianNote = null!;
    private ICueOptions? _cues;
    private CueColours _colours = CueColours.Default;
    private bool _civilianInTheWay;
    private RaycastHit _aimHit;
    private readonly LineOfFire _lineOfFire = new();
    private readonly List<traficvehicle> _traffic = new();
    private bool _vehicleStruck;
    private Vector3 _vehiclePoint;
    private SoundCaptions _captions = null!;

    public Panel? Crosshair { get; set; }

    public FillImage? Armour { get; set; }

    public SoundBank Sounds { get; set; } = SoundBank.Shared;

    /// <summary>The hit marker showing now.</summary>
    public HitMarkerKind Marker { get; private set; }

    /// <summary>What a shot fired now would strike: a civilian vehicle in the shell's way, else what the crosshair lies on.</summary>
    public StrikeKind UnderCrosshair { get; private set; }

    public DamageIndicator Damage => _damage;

    public OffscreenFireMarkers EdgeMarks => _edges;

    public LowArmourWarning LowArmour => _lowArmour;

    public AudioSource Audio => _audio;

    /// <summary>The diamond round the crosshair while it lies on a soldier or target vehicle.</summary>
    public Polygon EnemyRing => _enemyRing;

    /// <summary>The note over the crosshair while it lies on a civilian vehicle.</summary>
    public Label CivilianNote => _civilianNote;

    /// <summary>The captions of the sounds that carry information.</summary>
    public SoundCaptions Captions => _captions;

    /// <summary>The palette the cues are drawn in now.</summary>
    public CueColours Colours => _colours;

    /// <summary>Builds the feedback's marks on the HUD canvas.</summary>
    public static CombatFeedback Build(SceneObject canvas, Panel crosshair, FillImage armour)
    {
        CombatFeedback feedback = canvas.AddBehaviour<CombatFeedback>();
        feedback.Crosshair = crosshair;
        feedback.Armour = armour;
        feedback.BuildMarks(canvas);
        feedback.BuildCrosshairStates(crosshair.Object);
        return feedback;
    }

    /// <summary>What a shot striking this object struck: a soldier or target vehicle, a civilian vehicle, or scenery.</summary>
    public static StrikeKind Classify(SceneObject struck)
    {
        for (SceneObject? o = struck; o != null; o = o.Parent)
        {
            if (o.GetBehaviour<traficvehicle>() != null)
            {
                return StrikeKind.Civilian;
            }

            if (o.GetBehaviour<EnemyRagdoll>() != null || o.GetBehaviour<carblast>() != null)
            {
                return StrikeKind.Target;
            }
        }

        return StrikeKind.Scenery;
    }

    /// <summary>A player shot left the muzzle: the tracer's whip-crack and the thump of the camera's kick.</summary>
    public void ShotLeft()
    {
        _audio.PlayOneShot(Sounds.TracerWhip);
        _audio.PlayOneShot(Sounds.Recoil);
    }

    /// <summary>A player shot struck something; the marker is chosen at the end of the frame, once the mission has counted any kill.</summary>
    public void ShotStruck(StrikeKind kind) => ShotStruck(kind, null, Vector3.Zero);

    /// <summary>A player shot struck an object at a point; a target vehicle the strike destroys is heard (and captioned) blowing up.</summary>
    public void ShotStruck(StrikeKind kind, SceneObject? struck, Vector3 point)
    {
        if (kind == StrikeKind.Target && IsVehicle(struck))
        {
            _vehicleStruck = true;
            _vehiclePoint = point;
        }

        _targetStruck |= kind == StrikeKind.Target;
        _civilianStruck |= kind == StrikeKind.Civilian;
        _audio.PlayOneShot(Sounds.Hit);
    }

    /// <summary>A soldier's shot hit the robot.</summary>
    public void PlayerHit(SceneObject? shooter, Vector3 from)
    {
        _damage.Show(shooter, shooter?.Position ?? from);
        _audio.PlayOneShot(Sounds.ArmourHit);
    }

    /// <summary>A soldier fired; out of view it is marked at the screen's edge.</summary>
    public void EnemyFired(SceneObject? shooter, Vector3 from)
    {
        FindView();
        if (_camera == null)
        {
            return;
        }

        // The soldier is what the player must find, not the shot, which may already be in view.
        Vector3 seen = shooter != null ? shooter.Position + new Vector3(0, OffscreenFireMarkers.ShooterChest, 0) : from;
        if (_edges.Show(shooter, seen, _camera, _lens?.FieldOfView ?? 60f))
        {
            _audio.PlayOneShot(Sounds.Incoming);
            _captions.Gunfire(seen, _camera);
        }
        else if (Vector3.Distance(_camera.Position, seen) < HeardShotRange)
        {
            _audio.PlayOneShot(Sounds.EnemyShot);
            _captions.Gunfire(seen, _camera);
        }
    }

    /// <summary>
    /// The per-frame aim step: reads the aim ray for the crosshair's tint and runs the hit marker.
    /// It casts without moving the shared aim point and allocates nothing.
    /// </summary>
    public void AimStep(float dt)
    {
        FindView();
        bool hits = _ray != null && _ray.Cast(out _aimHit);
        Collider? under = hits ? _aimHit.Collider : null;
        CueColours colours = CueColours.For(_cues?.Palette ?? CuePalette.Default);

        // A shot follows the muzzle's way to the aim point (the last one when the crosshair is on nothing).
        Vector3 aimPoint = hits ? _aimHit.Point : RayCast.target;
        Scene.FindObjectsOfType(_traffic);
        bool civilianInTheWay = _lineOfFire.CivilianInTheWay(_robot, aimPoint, _traffic);
        if (under != _underCollider || colours != _colours || civilianInTheWay != _civilianInTheWay)
        {
            _colours = colours;
            Retint(under, civilianInTheWay);
        }

        ResolveStrikes();
        RunMarker(dt);
    }

    // The crosshair rests on one collider for many frames; it is classified and tinted once.
    private void Retint(Collider? under, bool civilianInTheWay)
    {
        _underCollider = under;
        _civilianInTheWay = civilianInTheWay;
        UnderCrosshair = civilianInTheWay ? StrikeKind.Civilian : under == null ? StrikeKind.Scenery : Classify(under.Object);
        if (Crosshair != null)
        {
            Crosshair.Border = UnderCrosshair switch
            {
                StrikeKind.Target => _colours.Enemy,
                StrikeKind.Civilian => _colours.Civilian,
                _ => _colours.Neutral,
            };
        }

        _enemyRing.Border = _colours.Enemy;
        _civilianNote.Color = _colours.Civilian;
        SetActive(_enemyRing.Object, UnderCrosshair == StrikeKind.Target);
        SetActive(_civilianNote.Object, UnderCrosshair == StrikeKind.Civilian);
    }

    private static void SetActive(SceneObject obj, bool active)
    {
        if (obj.ActiveSelf != active)
        {
            obj.SetActive(active);
        }
    }

    protected override void OnStart() => _cues = Host.GetService<ICueOptions>();

    protected override void OnCreated()
    {
        SceneObject speaker = Scene.CreateObject("Combat Sounds", Object);
        _audio = speaker.AddBehaviour<AudioSource>();
    }

    protected override void OnLateUpdate()
    {
        float dt = Time.UnscaledDeltaTime;
        AimStep(dt);
        _damage.Update(dt, _camera, _robot?.Position ?? Vector3.Zero);
        _edges.Update(dt, _camera, _lens?.FieldOfView ?? 60f);
        if (Armour != null && _lowArmour.Update(Armour.FillAmount, dt, Time.DeltaTime, _colours.LowArmour))
        {
            _audio.PlayOneShot(Sounds.LowArmour);
            _captions.Say(SoundCaptions.LowArmourAlarm, SoundCaptions.Place.Bottom);
        }
    }

    private void FindView()
    {
        if (_camera == null || _camera.IsDestroyed || !_camera.ActiveInHierarchy)
        {
            _camera = Scene.FindWithTag(Tags.MainCamera);
            _ray = _camera?.GetBehaviour<RayCast>();
            _lens = _camera?.GetBehaviour<Camera>();
        }

        if (_robot == null || _robot.IsDestroyed || !_robot.ActiveInHierarchy)
        {
            _robot = Scene.FindWithTag(Tags.Player);
        }
    }

    // Soldiers and target vehicles count their kill in the same physics step that reports the
    // strike, in whichever order; by now the counter has moved if the strike killed.
    private void ResolveStrikes()
    {
        int kills = UImanager.targetacheved;
        if (_civilianStruck)
        {
            ShowMarker(HitMarkerKind.Civilian);
        }
        else if (_targetStruck)
        {
            bool killed = _seenKills >= 0 && kills > _seenKills;
            ShowMarker(killed ? HitMarkerKind.Kill : HitMarkerKind.Hit);
            if (killed && _vehicleStruck)
            {
                _audio.PlayOneShot(Sounds.Blast);
                if (_camera != null)
                {
                    _captions.ExplosionAt(_vehiclePoint, _camera);
                }
            }
        }

        _seenKills = kills;
        _targetStruck = false;
        _vehicleStruck = false;
        _civilianStruck = false;
    }

    private void ShowMarker(HitMarkerKind kind)
    {
        Marker = kind;
        _markerTime = kind switch
        {
            HitMarkerKind.Kill => KillShowTime,
            HitMarkerKind.Civilian => CivilianShowTime,
            _ => HitShowTime,
        };
        _markerLeft = _markerTime;
        _audio.PlayOneShot(kind switch
        {
            HitMarkerKind.Kill => Sounds.KillConfirm,
            HitMarkerKind.Civilian => Sounds.CivilianWarning,
            _ => Sounds.HitMarker,
        });
    }

    private void RunMarker(float dt)
    {
        if (Marker == HitMarkerKind.None)
        {
            return;
        }

        _markerLeft -= dt;
        if (_markerLeft <= 0f)
        {
            Marker = HitMarkerKind.None;
            _marker.SetActive(false);
            return;
        }

        if (!_marker.ActiveSelf)
        {
            _marker.SetActive(true);
        }

        float share = _markerLeft / _markerTime;
        float alpha = MathF.Min(1f, share * 2f);
        (Rgba colour, float spread, float size) = Marker switch
        {
            HitMarkerKind.Kill => (_colours.Enemy, 19f + 6f * (1f - share), 11f),
            HitMarkerKind.Civilian => (_colours.Civilian, 20f, 10f),
            _ => (Rgba.White, 14f + 4f * (1f - share), 7f),
        };
        for (int i = 0; i < _ticks.Length; i++)
        {
            float sx = i % 2 == 0 ? -1f : 1f;
            float sy = i < 2 ? -1f : 1f;
            _ticks[i].Offset = new Vector2(sx * spread, sy * spread);
            _ticks[i].Size = new Vector2(size, size);
            _ticks[i].Color = colour.WithAlpha(alpha);
        }

        _ring.Border = Marker == HitMarkerKind.Hit ? Rgba.Clear : colour.WithAlpha(alpha);
        _civilianText.Object.SetActive(Marker == HitMarkerKind.Civilian);
        _civilianText.Color = _colours.Civilian.WithAlpha(alpha);
    }

    private void BuildMarks(SceneObject canvas)
    {
        _marker = UiKit.Panel(canvas, "Hit Marker", UiAnchor.Center, Vector2.Zero, new Vector2(50, 50), Rgba.Clear, 1f);
        _ring = _marker.GetBehaviour<Panel>()!;
        for (int i = 0; i < _ticks.Length; i++)
        {
            _ticks[i] = UiKit.Panel(_marker, "Tick " + i, UiAnchor.Center, Vector2.Zero, new Vector2(7, 7), Rgba.White, 0.25f).GetBehaviour<Panel>()!;
        }

        _civilianText = UiKit.Label(_marker, "Civilian Warning", "CIVILIAN!", UiAnchor.Center, new Vector2(0, 52), new Vector2(240, 34), 28, CueColours.Default.Civilian);
        _marker.SetActive(false);
        _damage = new DamageIndicator(canvas);
        _edges = new OffscreenFireMarkers(canvas);
        _lowArmour = new LowArmourWarning(canvas, Armour?.Object.Parent);
        _captions = SoundCaptions.AddTo(canvas);
    }

    private static bool IsVehicle(SceneObject? struck)
    {
        for (SceneObject? o = struck; o != null; o = o.Parent)
        {
            if (o.GetBehaviour<carblast>() != null)
            {
                return true;
            }
        }

        return false;
    }

    // The crosshair's states told by shape and text as well as colour: a diamond ring over an
    // enemy, a note above it over a civilian vehicle (above, so the hit warning below stays clear).
    private void BuildCrosshairStates(SceneObject crosshair)
    {
        SceneObject ring = Scene.CreateObject("Enemy Ring", crosshair);
        _enemyRing = ring.AddBehaviour<Polygon>();
        _enemyRing.Anchor = UiAnchor.Center;
        _enemyRing.Sides = 4;
        _enemyRing.Size = new Vector2(52, 52);
        _enemyRing.Color = Rgba.Clear;
        _enemyRing.Border = _colours.Enemy;
        ring.SetActive(false);
        _civilianNote = UiKit.Label(crosshair, "Civilian Note", CivilianNoteText, UiAnchor.Center, new Vector2(0, -44), new Vector2(300, 28), 22, _colours.Civilian);
        _civilianNote.Object.SetActive(false);
    }
}
