using System.Globalization;
using System.Numerics;
using Tidemech.Content.Levels;
using Tidemech.Content.Rig;
using Tidemech.Content.Scenes;
using Tidemech.Content.Templates;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Animation;
using Tidemech.Platform.Audio;
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Input;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Physics;
using Tidemech.Platform.Preferences;
using Tidemech.Platform.UI;

namespace Tidemech.Tests.Game.Mission;

/// <summary>What the levels of a <see cref="MissionFixture"/> hold, and the few ways a test sets the real mission apart.</summary>
public sealed class MissionSetup
{
    /// <summary>Level time of every level, unless <see cref="LevelTimes"/> names each.</summary>
    public float LevelTime { get; init; } = 60f;

    public float[]? LevelTimes { get; init; }

    /// <summary>Target count of every level, unless <see cref="Targets"/> names each.</summary>
    public int Target { get; init; } = 5;

    public int[]? Targets { get; init; }

    /// <summary>The robot is the model with two cannons and the twin fire control (stored as "Vehicle").</summary>
    public bool TwinMuzzle { get; init; }

    /// <summary>The chosen model is a stand-in with the robot's parts and no fire control at all.</summary>
    public bool NoFireControl { get; init; }

    /// <summary>Where the level's start point is moved to.</summary>
    public Vector3 StartPosition { get; init; } = new(3f, 0f, 4f);

    public float StartHeading { get; init; } = 90f;

    /// <summary>False: the level's own start point is switched off (a layout brings one).</summary>
    public bool StartPointInScene { get; init; } = true;

    /// <summary>The camera looks up at the open sky, so the aim ray hits nothing and the aim point stays where a test put it.</summary>
    public bool AimAtTheSky { get; init; }

    /// <summary>Adds to the layout of level n (1-based), in the root of its instance, after the level's own.</summary>
    public Action<SceneObject, int>? Layout { get; init; }

    /// <summary>Adds more objects to the mission scene (soldiers, vehicles, water...), after the standard ones.</summary>
    public Action<Scene, MissionFixture>? Extra { get; init; }

    /// <summary>A front end's service the host has before the first scene (the player's assists, say).</summary>
    public IFrameService? Service { get; init; }
}

/// <summary>
/// The real mission scene on a headless host, built from inline levels of open ground (nothing on
/// the map but the start point), so the behaviour tests run on the mission the game plays and not
/// on a copy of it.
/// The scene list holds the mission under its real name and an empty "MainMenu", so retry, next and
/// main menu load for real; the references below are found in the scene and refreshed on every load.
/// </summary>
public sealed class MissionFixture
{
    public const int LevelCount = 15;

    /// <summary>The levels' open ground reaches 110 units from the centre each way, past every place a test puts something.</summary>
    private const int FieldCells = 110;

    private readonly MissionSetup _setup;
    private readonly KeyPresses _keys = new();
    private readonly LevelDefinition[] _levels;

    private MissionFixture(MissionSetup setup)
    {
        _setup = setup;
        _levels = Enumerable.Range(1, LevelCount).Select(n => LevelParser.Parse(LevelText(setup, n), "level" + n + ".txt")).ToArray();
    }

    public Host Host { get; private set; } = null!;

    public CapturingLogSink Log { get; private set; } = null!;

    // ---- refreshed on every load ----
    public SceneObject Canvas { get; private set; } = null!;

    public UImanager Hud { get; private set; } = null!;

    public FillImage PowerBar => Hud.PowerBar;

    public Label TimerText => Hud.TimerText;

    public Label TotalTarget => Hud.totaltarget;

    public SceneObject JoystickTutorial => Hud.joystricktutorial;

    public SceneObject TrackTutorial => Hud.tracktutorial;

    public SceneObject LevelComplete => Hud.levelcomplete;

    public SceneObject LevelFailed => Hud.levelfailed;

    public SceneObject HitCivilian => Hud.hitCivilian;

    public SceneObject KillAllEnemy => Hud.killallanemy;

    public SceneObject PauseDialog => Hud.PauseDialog;

    public SceneObject Loading => Hud.Loading;

    public SceneObject MessagePanel => Level.messagePanel;

    public Label Message => Level.message;

    public Label TimingText => Level.timingtxt;

    public SceneObject WaterPanel { get; private set; } = null!;

    public Button MessageOk { get; private set; } = null!;

    public Button FireButton { get; private set; } = null!;

    public Button PauseButton { get; private set; } = null!;

    public Button ResumeButton { get; private set; } = null!;

    public Button RobotButton => Transformer.RTBtn.GetBehaviour<Button>()!;

    public Button DolphinButton => Transformer.DTBtn.GetBehaviour<Button>()!;

    public LevelHandler Level { get; private set; } = null!;

    public SceneObject Robot { get; private set; } = null!;

    public SceneObject R1 => Robot.GetChild(0);

    public SceneObject R2 => Robot.GetChild(1);

    public SceneObject Dolphin => Robot.GetChild(PlayerModelBuilder.DolphinChild);

    public SceneObject TransformModel => Robot.GetChild(PlayerModelBuilder.TransformChild);

    public Animator TransformAnimator => TransformModel.GetBehaviour<Animator>()!;

    public SceneObject Splash => Robot.GetChild(PlayerModelBuilder.SplashChild);

    public SceneObject Muzzle => Fire?.bulletSpawn ?? TwinFire!.bulletSpawn;

    public SceneObject Muzzle1 => TwinFire!.bulletSpawn1;

    public Animator RobotAnimator => Robot.GetBehaviour<Animator>()!;

    public AudioSource RobotAudio => Robot.GetBehaviour<AudioSource>()!;

    public playercontroller? Fire => Robot.GetBehaviour<playercontroller>();

    public playercontroller1? TwinFire => Robot.GetBehaviour<playercontroller1>();

    public SceneObject CameraRigObject => Camera.Parent!;

    public SceneObject Camera { get; private set; } = null!;

    public RayCast Ray => Camera.GetBehaviour<RayCast>()!;

    public CameraShake Shake => Camera.GetBehaviour<CameraShake>()!;

    public SceneObject PlayerPos => Host.Scene.FindWithTag(Tags.PlayerPos)!;

    public TransformManager Transformer { get; private set; } = null!;

    public AudioSource TransformAudio => Transformer.Object.GetBehaviour<AudioSource>()!;

    /// <summary>
    /// Builds the host, stores <paramref name="level"/> under "Levelno" (unless 0: left as the store has it)
    /// and runs the mission's first frame. The game is then frozen behind the level message.
    /// </summary>
    public static MissionFixture Start(MissionSetup? setup = null, IPreferenceStore? preferences = null, int level = 1, float fixedDelta = 1f / 60f)
    {
        var fixture = new MissionFixture(setup ?? new MissionSetup());
        IPreferenceStore prefs = preferences ?? new MemoryPreferenceStore();
        if (level != 0)
        {
            prefs.SetInt(PreferenceKeys.Levelno, level);
        }

        if (fixture._setup.TwinMuzzle)
        {
            prefs.SetInt(PreferenceKeys.Vehicle, RobotModels.Styles.ToList().FindIndex(style => style.TwinCannons));
        }

        var scenes = new SceneList()
            .Add(SceneNames.MainMenu, _ => { })
            .Add(SceneNames.Mission, fixture.Build);
        var (host, log) = TestHosts.Create(scenes, prefs, fixedDelta);
        fixture.Host = host;
        fixture.Log = log;
        host.InputSource = fixture._keys;
        if (fixture._setup.Service != null)
        {
            host.AddService(fixture._setup.Service);
        }

        host.Boot(SceneNames.Mission);
        host.Step();
        return fixture;
    }

    public IPreferenceStore Prefs => Host.Preferences;

    /// <summary>Presses the level message's button: game time starts.</summary>
    public void DismissMessage() => Assert.True(Host.Ui.PressButton(MessageOk));

    /// <summary>Holds <paramref name="key"/> during the next frame only, as a keyboard would.</summary>
    public void PressKeyNextFrame(string key) => _keys.Next.Add(key);

    /// <summary>Creates a bare object with a tag, for contact tests (a stand-in shot, robot or wall).</summary>
    public SceneObject Tagged(string name, string tag)
    {
        SceneObject o = Host.Scene.CreateObject(name);
        o.Tag = tag;
        return o;
    }

    /// <summary>A contact whose other object is <paramref name="other"/>, with a throw-away collider on each side.</summary>
    public static Contact ContactWith(SceneObject other, Collider? self = null)
    {
        Collider otherCollider = other.GetBehaviour<Collider>() ?? other.Add(new SphereCollider());
        return new Contact(other, otherCollider, self ?? otherCollider, other.Position, Vector3.UnitY);
    }

    /// <summary>Open ground of <see cref="FieldCells"/> cells each way, its start point moved where the set-up says.</summary>
    private static string LevelText(MissionSetup s, int n) => string.Join('\n', new[]
    {
        "time: " + (s.LevelTimes?[n - 1] ?? s.LevelTime).ToString(CultureInfo.InvariantCulture),
        "targets: " + (s.Targets?[n - 1] ?? s.Target).ToString(CultureInfo.InvariantCulture),
        "message: Message of level " + n,
        "map:",
        "P" + new string('.', FieldCells - 1),
    }.Concat(Enumerable.Repeat(new string('.', FieldCells), FieldCells - 1)));

    private void Build(Scene scene)
    {
        MissionScene.Build(scene, _levels);
        LevelHandler handler = scene.FindObjectOfType<LevelHandler>()!;
        handler.Levels = handler.Levels.Select((level, i) => new Template(level.Name, root => BuildLevel(root, level, i + 1))).ToArray();
        if (_setup.NoFireControl)
        {
            handler.Player[Math.Clamp(Host.Preferences.GetInt(PreferenceKeys.Vehicle), 0, handler.Player.Length - 1)] = ModelWithoutFireControl(scene);
        }

        Find(scene);
        if (_setup.AimAtTheSky)
        {
            CameraRig rig = CameraRigObject.GetBehaviour<CameraRig>()!;
            rig.Pitch = rig.MinPitch;
        }

        _setup.Extra?.Invoke(scene, this);
    }

    private void BuildLevel(SceneObject root, Template level, int number)
    {
        level.Build(root);
        SceneObject start = root.Children.First(c => c.Tag == Tags.PlayerPos);
        if (_setup.StartPointInScene)
        {
            start.LocalPosition = _setup.StartPosition;
            start.LocalRotation = Euler.ToQuaternion(0f, _setup.StartHeading, 0f);
        }
        else
        {
            start.SetActive(false);
        }

        _setup.Layout?.Invoke(root, number);
    }

    /// <summary>A player model with no fire control: tagged "Player", its parts where the transformation looks for them, and nothing else.</summary>
    private static SceneObject ModelWithoutFireControl(Scene scene)
    {
        SceneObject model = scene.CreateObject("Player Without Fire Control");
        model.Tag = Tags.Player;
        scene.CreateObject("RobotLower", model).Tag = Tags.RobotLower;
        scene.CreateObject("RobotUpper", model).Tag = Tags.RobotUpper;
        scene.CreateObject("Dolphin", model).SetActive(false);
        SceneObject shell = scene.CreateObject("TransformModel", model);
        shell.AddBehaviour<Animator>();
        shell.SetActive(false);
        scene.CreateObject("Splash", model).SetActive(false);
        model.AddBehaviour<Animator>();
        model.AddBehaviour<AudioSource>();
        model.SetActive(false);
        return model;
    }

    private void Find(Scene scene)
    {
        Canvas = scene.FindWithTag(Tags.UICanvas)!;
        Hud = Canvas.GetBehaviour<UImanager>()!;
        Level = scene.FindObjectOfType<LevelHandler>()!;
        Transformer = scene.FindObjectOfType<TransformManager>()!;
        Camera = scene.FindWithTag(Tags.MainCamera)!;
        WaterPanel = Named("Water Overlay");
        MessageOk = Named("Start").GetBehaviour<Button>()!;
        FireButton = Named("Fire Button").GetBehaviour<Button>()!;
        PauseButton = Named("Pause Button").GetBehaviour<Button>()!;
        ResumeButton = Named("Resume").GetBehaviour<Button>()!;
        int vehicle = Prefs.GetInt(PreferenceKeys.Vehicle);
        Robot = Level.Player[Math.Clamp(vehicle, 0, Level.Player.Length - 1)];
    }

    private SceneObject Named(string name) => Canvas.Scene.AllObjects().First(o => o.Name == name);

    private sealed class KeyPresses : IInputSource
    {
        public List<string> Next { get; } = new();

        public void Poll(Host host, InputState input)
        {
            input.SetHeldKeys(Next);
            Next.Clear();
        }
    }
}
