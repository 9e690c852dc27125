using System.Numerics;
using Tidemech.Game.Ads;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Animation;
using Tidemech.Platform.Audio;
using Tidemech.Platform.Input;
using Tidemech.Platform.Shell;
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Physics;
using Tidemech.Platform.Preferences;
using Tidemech.Platform.Rendering;
using Tidemech.Platform.UI;

namespace Tidemech.Tests.Game.Mission;

/// <summary>What a <see cref="MissionFixture"/> scene is made of.</summary>
public sealed class MissionSetup
{
    /// <summary>Level time of every level, unless <see cref="LevelTimes"/> names each.</summary>
    public float LevelTime { get; init; } = 60f;

    public float[]? LevelTimes { get; init; }

    /// <summary>Target count of every level, unless <see cref="Targets"/> names each.</summary>
    public int Target { get; init; } = 5;

    public int[]? Targets { get; init; }

    /// <summary>The robot carries the two-muzzle fire control instead of the one-muzzle one.</summary>
    public bool TwinMuzzle { get; init; }

    /// <summary>The robot carries no fire control at all.</summary>
    public bool NoFireControl { get; init; }

    public Vector3 StartPosition { get; init; } = new(3f, 0f, 4f);

    public float StartHeading { get; init; } = 90f;

    /// <summary>False: the scene has no start point of its own (a layout brings it).</summary>
    public bool StartPointInScene { get; init; } = true;

    /// <summary>Fills the layout of level n (1-based) into the root of its instance.</summary>
    public Action<SceneObject, int>? Layout { get; init; }

    /// <summary>Adds more objects to the mission scene (soldiers, vehicles, water...), after the standard ones.</summary>
    public Action<Scene, MissionFixture>? Extra { get; init; }
}

/// <summary>
/// A small mission scene on a headless host: the HUD canvas tagged "UICanvas" with <see cref="UImanager"/>
/// and its dialogs and buttons, the level set-up, a robot tagged "Player" (children R1, R2, dolphin,
/// transformation model with an animator, splash, then the muzzle), the camera tagged "MainCamera" with
/// <see cref="RayCast"/> and <see cref="CameraShake"/> under a rig, the start point and the transformation
/// manager. The scene list holds the mission under its real name and an empty "MainMenu", so retry, next
/// and main menu load for real; the references below are refreshed on every load of the mission.
/// </summary>
public sealed class MissionFixture
{
    public const int LevelCount = 15;
    public const string ShotName = "robotshot";

    private readonly MissionSetup _setup;
    private readonly KeyPresses _keys = new();

    private MissionFixture(MissionSetup setup)
    {
        _setup = setup;
        ShotTemplate = new Template(ShotName, shot =>
        {
            shot.Tag = Tags.Fire;
            var blast = shot.Scene.CreateObject("Blast", shot);
            blast.SetActive(false);
            shot.Add(new SphereCollider { Radius = 0.2f });
            shot.Add(new Bulletmove { Blast = blast });
        });
        ShotTemplate1 = new Template(ShotName + "1", shot =>
        {
            shot.Tag = Tags.Fire;
            shot.Add(new SphereCollider { Radius = 0.2f });
            shot.AddBehaviour<Bulletmove1>();
        });
        Levels = Enumerable.Range(1, LevelCount)
            .Select(n => new Template("Level" + n, root => setup.Layout?.Invoke(root, n)))
            .ToArray();
    }

    public Host Host { get; private set; } = null!;

    public CapturingLogSink Log { get; private set; } = null!;

    public Template ShotTemplate { get; }

    public Template ShotTemplate1 { get; }

    public Template[] Levels { get; }

    public AudioClip ShotSound { get; } = new("shot", new float[441]);

    public AudioClip TransformSound { get; } = new("transform", new float[441]);

    // ---- refreshed on every load ----
    public SceneObject Canvas { get; private set; } = null!;

    public UImanager Hud { get; private set; } = null!;

    public FillImage PowerBar { get; private set; } = null!;

    public Label TimerText { get; private set; } = null!;

    public Label TotalTarget { get; private set; } = null!;

    public SceneObject JoystickTutorial { get; private set; } = null!;

    public SceneObject TrackTutorial { get; private set; } = null!;

    public SceneObject LevelComplete { get; private set; } = null!;

    public SceneObject LevelFailed { get; private set; } = null!;

    public SceneObject HitCivilian { get; private set; } = null!;

    public SceneObject KillAllEnemy { get; private set; } = null!;

    public SceneObject PauseDialog { get; private set; } = null!;

    public SceneObject Loading { get; private set; } = null!;

    public SceneObject MessagePanel { get; private set; } = null!;

    public Label Message { get; private set; } = null!;

    public Label TimingText { get; private set; } = null!;

    public SceneObject WaterPanel { get; private set; } = null!;

    public Button MessageOk { get; private set; } = null!;

    public Button FireButton { get; private set; } = null!;

    public Button PauseButton { get; private set; } = null!;

    public Button ResumeButton { get; private set; } = null!;

    public Button RobotButton { get; private set; } = null!;

    public Button DolphinButton { get; private set; } = null!;

    public LevelHandler Level { get; private set; } = null!;

    public SceneObject Robot { get; private set; } = null!;

    public SceneObject R1 { get; private set; } = null!;

    public SceneObject R2 { get; private set; } = null!;

    public SceneObject Dolphin { get; private set; } = null!;

    public SceneObject TransformModel { get; private set; } = null!;

    public Animator TransformAnimator { get; private set; } = null!;

    public SceneObject Splash { get; private set; } = null!;

    public SceneObject Muzzle { get; private set; } = null!;

    public SceneObject Muzzle1 { get; private set; } = null!;

    public Animator RobotAnimator { get; private set; } = null!;

    public AudioSource RobotAudio { get; private set; } = null!;

    public playercontroller? Fire { get; private set; }

    public playercontroller1? TwinFire { get; private set; }

    public SceneObject CameraRig { get; private set; } = null!;

    public SceneObject Camera { get; private set; } = null!;

    public RayCast Ray { get; private set; } = null!;

    public CameraShake Shake { get; private set; } = null!;

    public SceneObject PlayerPos { get; private set; } = null!;

    public TransformManager Transformer { get; private set; } = null!;

    public AudioSource TransformAudio { get; private set; } = null!;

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

        var scenes = new SceneList()
            .Add(SceneNames.MainMenu, _ => { })
            .Add(SceneNames.Mission, fixture.Build);
        var (host, log) = TestHosts.Create(scenes, prefs, fixedDelta);
        fixture.Host = host;
        fixture.Log = log;
        host.InputSource = fixture._keys;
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

    private void Build(Scene scene)
    {
        MissionSetup s = _setup;

        // HUD.
        Canvas = scene.CreateObject("HUD");
        Canvas.Tag = Tags.UICanvas;
        Canvas.AddBehaviour<Canvas>();
        PowerBar = Ui<FillImage>(Canvas, "PowerBar");
        TimerText = Ui<Label>(Canvas, "Timer");
        TotalTarget = Ui<Label>(Canvas, "TotalTarget");
        JoystickTutorial = Hidden(Canvas, "JoystickTutorial");
        TrackTutorial = Hidden(Canvas, "TrackTutorial");
        LevelComplete = Hidden(Canvas, "LevelComplete");
        LevelFailed = Hidden(Canvas, "LevelFailed");
        HitCivilian = Hidden(Canvas, "HitCivilian");
        KillAllEnemy = scene.CreateObject("KillAllEnemy", Canvas);
        PauseDialog = Hidden(Canvas, "PauseDialog");
        Loading = Hidden(Canvas, "Loading");
        WaterPanel = Hidden(Canvas, "WaterPanel");
        MessagePanel = scene.CreateObject("MessagePanel", Canvas);
        MessagePanel.AddBehaviour<Panel>();
        Message = Ui<Label>(MessagePanel, "Message");
        TimingText = Ui<Label>(MessagePanel, "TimingText");

        Hud = Canvas.Add(new UImanager
        {
            PowerBar = PowerBar,
            joystricktutorial = JoystickTutorial,
            tracktutorial = TrackTutorial,
            levelcomplete = LevelComplete,
            levelfailed = LevelFailed,
            hitCivilian = HitCivilian,
            TimerText = TimerText,
            target = s.Targets ?? Enumerable.Repeat(s.Target, LevelCount).ToArray(),
            killallanemy = KillAllEnemy,
            totaltarget = TotalTarget,
            PauseDialog = PauseDialog,
            Loading = Loading,
        });
        FireButton = Btn(Canvas, "FireButton", 500, 250).Bind(Hud, nameof(UImanager.FireBtn));
        PauseButton = Btn(Canvas, "PauseButton", -500, -300).Bind(Hud, nameof(UImanager.pause));
        ResumeButton = Btn(PauseDialog, "ResumeButton", 0, 100).Bind(Hud, nameof(UImanager.Resume));

        // Robot: inactive until the level set-up activates the chosen model.
        Robot = scene.CreateObject("Robot");
        Robot.Tag = Tags.Player;
        Robot.SetActive(false);
        R1 = scene.CreateObject("R1", Robot);
        R1.Tag = Tags.RobotLower;
        R2 = scene.CreateObject("R2", Robot);
        R2.Tag = Tags.RobotUpper;
        Dolphin = Hidden(Robot, "Dolphin");
        TransformModel = Hidden(Robot, "TransformModel");
        TransformAnimator = TransformModel.AddBehaviour<Animator>();
        Splash = Hidden(Robot, "Splash");
        Muzzle = scene.CreateObject("Muzzle", Robot);
        Muzzle.LocalPosition = new Vector3(0.5f, 1.5f, 1f);
        Muzzle1 = scene.CreateObject("Muzzle1", Robot);
        Muzzle1.LocalPosition = new Vector3(-0.5f, 1.5f, 1f);
        RobotAnimator = Robot.AddBehaviour<Animator>();
        RobotAudio = Robot.Add(new AudioSource { Clip = ShotSound });
        Fire = null;
        TwinFire = null;
        if (s.TwinMuzzle)
        {
            TwinFire = Robot.Add(new playercontroller1
            {
                bulletPrefab = ShotTemplate1,
                bulletPrefab1 = ShotTemplate1,
                bulletSpawn = Muzzle,
                bulletSpawn1 = Muzzle1,
            });
        }
        else if (!s.NoFireControl)
        {
            Fire = Robot.Add(new playercontroller { bulletPrefab = ShotTemplate, bulletSpawn = Muzzle });
        }

        // Camera on a rig: the shake moves the camera's local position only.
        CameraRig = scene.CreateObject("CameraRig");
        CameraRig.Position = new Vector3(0f, 0f, -6f);
        Camera = scene.CreateObject("Camera", CameraRig);
        Camera.Tag = Tags.MainCamera;
        Camera.LocalPosition = new Vector3(0f, 3f, 0f);
        Camera.AddBehaviour<Camera>();
        Ray = Camera.AddBehaviour<RayCast>();
        Shake = Camera.AddBehaviour<CameraShake>();

        if (s.StartPointInScene)
        {
            PlayerPos = scene.CreateObject("PlayerPos");
            PlayerPos.Tag = Tags.PlayerPos;
            PlayerPos.Position = s.StartPosition;
            PlayerPos.Rotation = Euler.ToQuaternion(0f, s.StartHeading, 0f);
        }

        // Transformation manager with its two HUD buttons; the dolphin button shows only in the dolphin state.
        SceneObject tm = scene.CreateObject("TransformManager");
        TransformAudio = tm.AddBehaviour<AudioSource>();
        SceneObject rtb = scene.CreateObject("RTBtn", Canvas);
        SceneObject dtb = Hidden(Canvas, "DTBtn");
        Transformer = tm.Add(new TransformManager { RTBtn = rtb, DTBtn = dtb, transformClip = TransformSound });
        RobotButton = Place(rtb.AddBehaviour<Button>(), 500, 150).Bind(Transformer, nameof(TransformManager.RobotTBtn));
        DolphinButton = Place(dtb.AddBehaviour<Button>(), 500, 100).Bind(Transformer, nameof(TransformManager.DolphinTBtn));

        // Level set-up last among the standard objects; its creation runs after the whole scene is built.
        SceneObject lh = scene.CreateObject("LevelHandler");
        Level = lh.Add(new LevelHandler
        {
            Player = new[] { Robot },
            Levels = Levels,
            LevelTime = s.LevelTimes ?? Enumerable.Repeat(s.LevelTime, LevelCount).ToArray(),
            messagePanel = MessagePanel,
            message = Message,
            levelmessage = Enumerable.Range(1, LevelCount).Select(n => "Message of level " + n).ToArray(),
            timingtxt = TimingText,
        });
        MessageOk = Btn(MessagePanel, "Ok", 0, 200).Bind(Level, nameof(LevelHandler.messagedialogOk));

        s.Extra?.Invoke(scene, this);
    }

    private sealed class KeyPresses : IInputSource
    {
        public List<string> Next { get; } = new();

        public void Poll(Host host, InputState input)
        {
            input.SetHeldKeys(Next);
            Next.Clear();
        }
    }

    private static T Ui<T>(SceneObject parent, string name) where T : Behaviour, new() =>
        parent.Scene.CreateObject(name, parent).AddBehaviour<T>();

    // Buttons sit apart so that pressing one through hit testing reaches that one.
    private static Button Btn(SceneObject parent, string name, float x, float y) => Place(Ui<Button>(parent, name), x, y);

    private static Button Place(Button b, float x, float y)
    {
        b.Offset = new Vector2(x, y);
        return b;
    }

    private static SceneObject Hidden(SceneObject parent, string name)
    {
        SceneObject o = parent.Scene.CreateObject(name, parent);
        o.SetActive(false);
        return o;
    }
}
