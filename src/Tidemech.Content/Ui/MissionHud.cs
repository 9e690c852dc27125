/*
 * Assembles the mission's on-screen interface in code and keeps references to the parts that other
 * code drives later. Build is the way in: it makes the canvas and its UImanager, then runs private
 * steps in a fixed order, because later steps read fields and properties that earlier ones set.
 * Most buttons call UImanager methods by name, and UImanager in turn receives the panels and
 * labels made here. The transform buttons and the briefing's START button are made with empty
 * actions, so BindTransform and BindMessageOk must follow once their targets exist.
 */
using System.Numerics;
using Tidemech.Content.Rig;
using Tidemech.Content.Templates.Behaviours;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Input;
using Tidemech.Platform.Rendering;
using Tidemech.Platform.Shell;
using Tidemech.Platform.UI;

namespace Tidemech.Content.Ui;

/// <summary>
/// The mission's heads-up display, on the canvas tagged "UICanvas": health bar, timer, target
/// count, fire, pause and transform buttons, the joystick and the touch area, the crosshair, the
/// level message, the tutorials, the water overlay, the mission message and every dialog.
/// </summary>
public sealed class MissionHud
{
    /// <summary>
    /// A size, not a button: 320 wide and 70 high for each row of the pause dialog. Rows there are
    /// 85 apart, which leaves a gap of 15; a height above 85 would make them overlap.
    /// </summary>
    private static readonly Vector2 PauseButton = new(320, 70);

    // Of the modal layers open at once, the highest rank is drawn and takes the input.
    /// <summary>The largest zoom the HUD takes: past it the top row (armour, timer, targets, pause, under the compass) would not fit side by side.</summary>
    public const float MostZoom = 1.25f;

    // The mission banner's side margins: the map's column (24 + 250) and a little air.
    private const float BannerMargin = 290f;

    /// <summary>
    /// Above PauseRank because the help opens from the pause dialog, which stays active beneath it.
    /// </summary>
    private const int HelpRank = 80;
    private const int PauseRank = 70;
    /// <summary>
    /// Shared by the three outcome dialogs, so rank does not order them among themselves.
    /// </summary>
    private const int OutcomeRank = 60;
    private const int BriefingRank = 50;
    private const int WalkTutorialRank = 20;
    private const int LookTutorialRank = 10;
    /// <summary>
    /// Below both tutorials, so the hint gives way to whichever of the other layers is open.
    /// </summary>
    private const int HintRank = 5;

    /// <summary>
    /// The banner's holder, not the banner itself: set by BuildMissionMessage and handed to
    /// Onboarding, which therefore has to be built later.
    /// </summary>
    private SceneObject _bannerLayer = null!;
    /// <summary>
    /// Empty until BuildControls fills it; KeepMarksClear copies it, so running that step earlier
    /// would leave the stick out without an error.
    /// </summary>
    private Panel[] _stickPanels = Array.Empty<Panel>();
    /// <summary>
    /// The armour, timer and target plates, collected by BuildStatus and read by both
    /// KeepMarksClear and BuildHighContrast.
    /// </summary>
    private readonly List<Panel> _status = new();

    /// <summary>
    /// Leaves the properties marked null! unset. The object is usable after Build has run its
    /// steps, which is why the constructor is private.
    /// </summary>
    private MissionHud(SceneObject canvas, UImanager manager)
    {
        Canvas = canvas;
        Manager = manager;
    }

    public SceneObject Canvas { get; }

    public UImanager Manager { get; }

    public SceneObject MessagePanel { get; private set; } = null!;

    public Label Message { get; private set; } = null!;

    public Label MessageTime { get; private set; } = null!;

    public Button MessageOk { get; private set; } = null!;

    public SceneObject WaterOverlay { get; private set; } = null!;

    /// <summary>
    /// Made in BuildWaterOverlay but completed in BuildControls, since the transform buttons it
    /// refers to do not exist before that.
    /// </summary>
    private WaterHint _waterHint = null!;
    private Panel? _armour;
    private Panel? _targets;

    public VirtualJoystick Joystick { get; private set; } = null!;

    public TouchLookArea TouchArea { get; private set; } = null!;

    public Panel Crosshair { get; private set; } = null!;

    public CombatFeedback Feedback { get; private set; } = null!;

    /// <summary>The marks and edge pointers of every objective.</summary>
    public ObjectiveLayer Objectives { get; private set; } = null!;

    public CompassStrip Compass { get; private set; } = null!;

    /// <summary>Keeps dialogs, the briefing, the tutorials and the hint from drawing over one another.</summary>
    public ModalLayers Modal { get; private set; } = null!;

    public Onboarding Onboarding { get; private set; } = null!;

    /// <summary>Writes what completes the level into the briefing and the mission banner.</summary>
    public ObjectiveText Objective { get; private set; } = null!;

    public LevelMap Map { get; private set; } = null!;

    /// <summary>Draws the plates behind the HUD's texts opaque and dark, and the texts white, when the player asks.</summary>
    public HighContrastHud HighContrast { get; private set; } = null!;

    public Button Fire { get; private set; } = null!;

    public Button Pause { get; private set; } = null!;

    public Button Resume { get; private set; } = null!;

    public Button ToDolphin { get; private set; } = null!;

    public Button ToRobot { get; private set; } = null!;

    public Button WalkTutorialOk { get; private set; } = null!;

    public Button LookTutorialOk { get; private set; } = null!;

    /// <summary>
    /// The order of the calls below matters: a step moved ahead of one it depends on reads null or
    /// an empty list. The canvas also draws its children in order, so moving a step can change what
    /// covers what.
    /// </summary>
    public static MissionHud Build(Scene scene, int[] targets)
    {
        SceneObject canvas = UiKit.Canvas(scene, "HUD", 10);
        // Beyond this the top row (armour, compass, targets, pause) no longer fits side by side.
        canvas.GetBehaviour<Canvas>()!.MostZoom = MostZoom;
        canvas.Tag = Tags.UICanvas;
        UImanager manager = canvas.AddBehaviour<UImanager>();
        manager.target = targets;
        var hud = new MissionHud(canvas, manager);
        // Modal and Objective come before the building steps because those steps register their
        // dialogs with the one and add their labels to the other.
        hud.Modal = canvas.AddBehaviour<ModalLayers>();
        hud.Objective = canvas.AddBehaviour<ObjectiveText>();
        // First of the visible pieces, so the blue tint lies beneath the controls and status
        // plates. It also creates the water hint that BuildControls completes.
        hud.BuildWaterOverlay();
        hud.Objectives = ObjectiveLayer.AddTo(canvas);
        hud.BuildControls();
        hud.BuildStatus();
        hud.Compass = CompassStrip.AddTo(canvas, hud.Objectives);
        hud.Map = LevelMap.AddTo(canvas, hud.Objectives, new Vector2(24, 100));
        // The row takes the armour and target panels from BuildStatus and the map's frame, so it
        // is wired after all three exist.
        HudTopRow row = canvas.AddBehaviour<HudTopRow>();
        row.Armour = hud._armour;
        row.Targets = hud._targets;
        row.Map = hud.Map.Frame;
        // Needs the crosshair from BuildControls and the armour bar from BuildStatus.
        hud.Feedback = CombatFeedback.Build(canvas, hud.Crosshair, manager.PowerBar);
        hud.Feedback.Captions.Water = hud.WaterOverlay;
        hud.BuildTutorials();
        hud.BuildMissionMessage();
        // Has to follow both steps above: it moves the tutorials' layers past the banner's.
        hud.TutorialsOverBanner();
        hud.BuildDialogs();
        hud.BuildLevelMessage();
        // Reads the tutorials, the banner's layer and the briefing panel, and makes the hint that
        // BuildHighContrast looks up two steps later.
        hud.BuildOnboarding();
        hud.KeepMarksClear();
        hud.BuildHighContrast();
        // Made on the scene rather than on this canvas, so it is not among the HUD's own children.
        manager.Loading = UiKit.LoadingPanel(scene);
        return hud;
    }

    /// <summary>Binds the level message's button once the level set-up exists.</summary>
    public void BindMessageOk(LevelHandler handler) => MessageOk.Bind(handler, nameof(LevelHandler.messagedialogOk));

    private void BuildWaterOverlay()
    {
        WaterOverlay = UiKit.Panel(Canvas, "Water Overlay", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, new Rgba(0.1f, 0.4f, 0.75f, 0.22f), 0f);
        // A dark plate under the hint keeps it readable over bright water, sand and sky alike. It
        // stands apart from the overlay: the dolphin's hint to turn back shows on land.
        SceneObject plate = UiKit.Panel(Canvas, "Water Hint Plate", UiAnchor.Bottom, new Vector2(0, -146), new Vector2(640, 46), UiKit.DialogBack.WithAlpha(0.82f), 0.4f);
        plate.GetBehaviour<Panel>()!.Border = new Rgba(0.45f, 0.8f, 1f, 0.9f);
        _waterHint = Canvas.AddBehaviour<WaterHint>();
        _waterHint.Plate = plate;
        _waterHint.Label = UiKit.Label(plate, "Water Hint", WaterHint.For(true, false, true, false, "Q"), UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, 24, UiKit.Text);
        // Two switches are needed: the plate is a child of the canvas, so hiding the overlay would
        // not hide it.
        plate.SetActive(false);
        WaterOverlay.SetActive(false);
    }

    private void BuildControls()
    {
        (TouchArea, Joystick, Panel[] stickPanels) = TouchControls.Build(Canvas);

        SceneObject cross = UiKit.Panel(Canvas, "Crosshair", UiAnchor.Center, Vector2.Zero, new Vector2(30, 30), Rgba.Clear, 1f);
        Crosshair = cross.GetBehaviour<Panel>()!;
        // The fill is clear, so the border alone draws the crosshair and the target stays visible
        // through it.
        Crosshair.Border = new Rgba(1f, 1f, 1f, 0.9f);
        // A child of the crosshair, so it hides and moves along with it. At 6 units centred in 30,
        // it leaves 12 on each side.
        UiKit.Panel(cross, "Dot", UiAnchor.Center, Vector2.Zero, new Vector2(6, 6), new Rgba(1f, 0.3f, 0.2f, 0.95f), 1f);

        // Covers 50 to 200 units from the right edge; the transform buttons start at 220, which
        // leaves a gap of 20.
        Fire = UiKit.Button(Canvas, "Fire Button", "FIRE", UiAnchor.BottomRight, new Vector2(-50, -50), new Vector2(150, 150), Manager, nameof(UImanager.FireBtn), UiKit.Danger, 36);
        Pause = UiKit.Button(Canvas, "Pause Button", "II", UiAnchor.TopRight, new Vector2(-24, 24), new Vector2(70, 70), Manager, nameof(UImanager.pause), UiKit.Secondary, 32);
        // The empty action makes a press do nothing until BindTransform supplies the real one.
        ToDolphin = UiKit.Button(Canvas, "Dolphin Button", "DOLPHIN", UiAnchor.BottomRight, new Vector2(-220, -70), new Vector2(170, 64), () => { }, UiKit.Secondary, 26);
        ToRobot = UiKit.Button(Canvas, "Robot Button", "ROBOT", UiAnchor.BottomRight, new Vector2(-220, -70), new Vector2(170, 64), () => { }, UiKit.Positive, 26);
        // Both transform buttons have the same place and size, so one must be hidden. The mission
        // starts with DOLPHIN showing.
        ToRobot.Object.SetActive(false);
        _waterHint.ToDolphin = ToDolphin.Object;
        _waterHint.ToRobot = ToRobot.Object;
        Pause.Shortcut = KeyNames.Back;
        ControlHints hints = Canvas.AddBehaviour<ControlHints>();
        hints.Fire = Fire;
        hints.Transform = new[] { ToDolphin, ToRobot };
        hints.Joystick = stickPanels;
        _stickPanels = stickPanels;
    }

    // The edge pointers keep off the HUD's own pieces, wherever the UI scale puts them.
    private void KeepMarksClear()
    {
        // Adds to the list held by the objective layer, so calling this twice would enter each
        // piece twice.
        List<UiElement> clear = Objectives.KeepClear;
        // Not the mission banner: it shows for the first seconds only, drawn over the marks.
        clear.AddRange(new UiElement[] { Fire, Pause, ToDolphin, ToRobot, Map.Frame, Compass.Strip, Compass.Tab, _waterHint.Plate!.GetBehaviour<Panel>()! });
        // Both collections must be filled by now. Their elements are copied here, so a panel added
        // to them later would not be avoided.
        clear.AddRange(_status);
        clear.AddRange(_stickPanels);
    }

    // Every plate behind a HUD text, for the high-contrast look.
    private void BuildHighContrast()
    {
        HighContrast = Canvas.AddBehaviour<HighContrastHud>();
        foreach (Panel plate in _status)
        {
            HighContrast.Add(plate);
        }

        // The plates from here on are fetched from their owners one by one. The hint comes last in
        // the build, so this step cannot run before BuildOnboarding.
        HighContrast.Add(Compass.Strip);
        HighContrast.Add(Compass.Tab);
        HighContrast.Add(Manager.killallanemy.GetBehaviour<Panel>()!);
        HighContrast.Add(_waterHint.Plate!.GetBehaviour<Panel>()!);
        HighContrast.Add(Onboarding.Hint!.GetBehaviour<Panel>()!);
    }

    /// <summary>Binds the transform buttons to the transformation once it exists.</summary>
    public void BindTransform(TransformManager transform)
    {
        ToDolphin.Bind(transform, nameof(TransformManager.RobotTBtn));
        ToRobot.Bind(transform, nameof(TransformManager.DolphinTBtn));
        transform.RTBtn = ToDolphin.Object;
        transform.DTBtn = ToRobot.Object;
    }

    private void BuildStatus()
    {
        // In the 64 units of height the caption ends at 6 + 24 = 30 and the bar starts at 64 - 10
        // - 20 = 34, so 4 units separate them.
        SceneObject health = UiKit.Panel(Canvas, "Health", UiAnchor.TopLeft, new Vector2(24, 24), new Vector2(330, 64), UiKit.DialogBack.WithAlpha(0.75f));
        _armour = health.GetBehaviour<Panel>();
        UiKit.Label(health, "Health Label", "ARMOUR", UiAnchor.TopLeft, new Vector2(14, 6), new Vector2(200, 24), 20, UiKit.MutedText, TextAlign.Left);
        Manager.PowerBar = UiKit.Bar(health, "Power Bar", UiAnchor.BottomLeft, new Vector2(14, -10), new Vector2(300, 20), UiKit.Positive, 1f);

        // Ends at 74 + 72 = 146, which is 12 above the mission banner's top at 158. A taller timer
        // needs the banner moved too.
        SceneObject timer = UiKit.Panel(Canvas, "Timer", UiAnchor.Top, new Vector2(0, 74), new Vector2(190, 72), UiKit.DialogBack.WithAlpha(0.75f));
        UiKit.Label(timer, "Timer Caption", "TIME", UiAnchor.Top, new Vector2(0, 4), new Vector2(180, 22), 18, UiKit.MutedText);
        Manager.TimerText = UiKit.Label(timer, "Timer Text", "0", UiAnchor.Bottom, new Vector2(0, -4), new Vector2(180, 44), 40, UiKit.Text);

        // The pause button reaches 24 + 70 = 94 units in from the right edge; starting at 112
        // leaves 18 between them.
        SceneObject targets = UiKit.Panel(Canvas, "Targets", UiAnchor.TopRight, new Vector2(-112, 24), new Vector2(230, 64), UiKit.DialogBack.WithAlpha(0.75f));
        _targets = targets.GetBehaviour<Panel>();
        UiKit.Label(targets, "Targets Caption", "TARGETS", UiAnchor.TopLeft, new Vector2(14, 6), new Vector2(200, 24), 20, UiKit.MutedText, TextAlign.Left);
        // Right-aligned and ending at 14 + 80 = 94, just before the slash at 96, while the total
        // starts at 122 and is left-aligned. Extra digits therefore grow away from the slash on
        // both sides.
        Label done = UiKit.Label(targets, "Targets Done", "0", UiAnchor.BottomLeft, new Vector2(14, -6), new Vector2(80, 36), 32, UiKit.Accent, TextAlign.Right);
        // The count is handled by a behaviour on the label itself; unlike the total, this label is
        // not handed to the manager.
        done.Object.AddBehaviour<KillCounterLabel>();
        UiKit.Label(targets, "Targets Slash", "/", UiAnchor.BottomLeft, new Vector2(96, -6), new Vector2(24, 36), 32, UiKit.MutedText);
        _status.AddRange(new[] { health.GetBehaviour<Panel>()!, timer.GetBehaviour<Panel>()!, targets.GetBehaviour<Panel>()! });
        Manager.totaltarget = UiKit.Label(targets, "Targets Total", "0", UiAnchor.BottomLeft, new Vector2(122, -6), new Vector2(80, 36), 32, UiKit.Text, TextAlign.Left);
    }

    private void BuildTutorials()
    {
        // Right of the crosshair, where the look tutorial shows after it: clear of the map, the
        // banner and the buttons at every scale the HUD takes.
        SceneObject joy = UiKit.Panel(ModalLayers.Holder(Canvas, "Joystick Tutorial"), "Joystick Tutorial", UiAnchor.Right, new Vector2(-120, 10), new Vector2(380, 150), UiKit.DialogBack);
        joy.GetBehaviour<Panel>()!.Border = UiKit.Accent;
        TutorialHints hints = Canvas.AddBehaviour<TutorialHints>();
        // One call gives both texts, in their keyboard wording with the host's key labels. The
        // hints behaviour receives the two labels as well as supplying these first texts.
        var (walk, look) = TutorialHints.Texts(false, InputDevice.Keyboard, Canvas.Scene.Host.GetService<IKeyLabels>());
        hints.Walk = UiKit.Label(joy, "Text", walk, UiAnchor.Top, new Vector2(0, 14), new Vector2(360, 70), 24);
        WalkTutorialOk = UiKit.Button(joy, "Ok", "GOT IT", UiAnchor.Bottom, new Vector2(0, -12), new Vector2(160, 46), Manager, nameof(UImanager.joytutorial), UiKit.Accent, 24);
        // Confirm is also the shortcut of the look tutorial and of the briefing's START, so the
        // ranks given to Modal settle which of them answers when several are open.
        WalkTutorialOk.Shortcut = KeyNames.Confirm;
        Modal.Add(joy, WalkTutorialRank);
        joy.SetActive(false);
        // Besides serving the manager, this reference is how TutorialsOverBanner and
        // BuildOnboarding find the panel.
        Manager.joystricktutorial = joy;

        SceneObject track = UiKit.Panel(ModalLayers.Holder(Canvas, "Track Tutorial"), "Track Tutorial", UiAnchor.Right, new Vector2(-120, -80), new Vector2(400, 150), UiKit.DialogBack);
        track.GetBehaviour<Panel>()!.Border = UiKit.Accent;
        hints.Look = UiKit.Label(track, "Text", look, UiAnchor.Top, new Vector2(0, 14), new Vector2(380, 70), 24);
        LookTutorialOk = UiKit.Button(track, "Ok", "GOT IT", UiAnchor.Bottom, new Vector2(0, -12), new Vector2(160, 46), Manager, nameof(UImanager.tracktutoria), UiKit.Accent, 24);
        LookTutorialOk.Shortcut = KeyNames.Confirm;
        Modal.Add(track, LookTutorialRank);
        track.SetActive(false);
        Manager.tracktutorial = track;
    }

    // The canvas draws its children in order: the tutorials' layers move after the banner's, so
    // the tutorials (modal) cover it. Moved, not built later, so what is made stays in its order.
    private void TutorialsOverBanner()
    {
        // The walk tutorial moves first and the look tutorial second, so their order relative to
        // each other stays as built.
        foreach (SceneObject tutorial in new[] { Manager.joystricktutorial, Manager.tracktutorial })
        {
            // The parent is the holder made by ModalLayers.Holder; moving the panel alone would
            // take it out of its layer.
            SceneObject holder = tutorial.Parent!;
            // Detached first, so that attaching it again puts it at the end of the canvas's
            // children. The local placement is kept both times.
            holder.SetParent(null, keepWorldPose: false);
            holder.SetParent(Canvas, keepWorldPose: false);
        }
    }

    private void BuildMissionMessage()
    {
        // Kept apart from the panel inside it: Onboarding hides the holder during the briefing,
        // while MessageAutoHide works on the panel, so neither switch undoes the other.
        _bannerLayer = ModalLayers.Holder(Canvas, "Mission Message");
        // Between the map's column and the screen's right edge kept as wide, at any scale.
        SceneObject message = UiKit.Panel(_bannerLayer, "Mission Message", UiAnchor.Top, new Vector2(BannerMargin, 158), new Vector2(780, 54), UiKit.Danger.WithAlpha(0.85f));
        // With this set, the panel's x offset of 290 acts as a margin at the sides and not as a
        // shift from the centre.
        message.GetBehaviour<Panel>()!.FillsWidth = true;
        Objective.Labels.Add(UiKit.Label(message, "Text", "ELIMINATE ALL TARGETS!", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, 30));
        Manager.killallanemy = message;
        message.AddBehaviour<MessageAutoHide>().Hud = Manager;
    }

    private void BuildDialogs()
    {
        // A front end with its own options panel gets a way to it from the pause dialog.
        Host host = Canvas.Scene.Host;
        bool panel = host.GetService<IOptionsPanel>() != null;
        // Must equal the number of buttons added below. Five give a height of 145 + 425 = 570, and
        // the last row, at 450, ends at 520, leaving 50 beneath. One button more without raising
        // the count would run 35 past the box.
        int buttons = panel ? 5 : 4;
        (SceneObject pause, SceneObject pauseBox) = UiKit.Dialog(ModalLayers.Holder(Canvas, "Pause Dialog"), "Pause Dialog", "PAUSED", new Vector2(520, 145 + 85 * buttons));
        int row = 0;
        // Each call hands out the next row, at 110, 195, 280 and so on, so the order of the calls
        // is the order on screen and each button must call it once.
        Vector2 Next() => new(0, 110 + 85 * row++);
        Resume = UiKit.Button(pauseBox, "Resume", "RESUME", UiAnchor.Top, Next(), PauseButton, Manager, nameof(UImanager.Resume), UiKit.Positive);
        Resume.Shortcut = KeyNames.Back;
        UiKit.Button(pauseBox, "Retry", "RETRY", UiAnchor.Top, Next(), PauseButton, Manager, nameof(UImanager.Reply), UiKit.Accent);
        // Declared before the dialog exists because the CONTROLS button captures the variable, not
        // its value; the assignment further down is what the press sees.
        SceneObject? help = null;
        UiKit.Button(pauseBox, "Controls", "CONTROLS", UiAnchor.Top, Next(), PauseButton, () => help?.SetActive(true), UiKit.Accent);
        if (panel)
        {
            // Asks for the service again at each press, so if it is gone by then the press does
            // nothing.
            UiKit.Button(pauseBox, "Options", "OPTIONS", UiAnchor.Top, Next(), PauseButton, () => host.GetService<IOptionsPanel>()?.Open(), UiKit.Secondary);
        }

        UiKit.Button(pauseBox, "Main Menu", "MAIN MENU", UiAnchor.Top, Next(), PauseButton, Manager, nameof(UImanager.MainMenu), UiKit.Secondary);
        // Built after the pause dialog's buttons, so it covers them; closing it goes back to the
        // pause dialog with the game still frozen.
        (help, _) = ControlsDialog.Build(ModalLayers.Holder(Canvas, "Controls Help"), "Controls Help");
        pause.SetActive(false);
        Modal.Add(pause, PauseRank);
        Modal.Add(help, HelpRank);
        Manager.PauseDialog = pause;

        Manager.levelfailed = OutcomeDialog("Failed Dialog", "MISSION FAILED", "Your robot was destroyed or the time ran out.", UiKit.Danger, withNext: false);
        Manager.hitCivilian = OutcomeDialog("Civilian Dialog", "CIVILIAN HIT", "You shot a civilian vehicle. Mission over.", UiKit.Danger, withNext: false);
        Manager.levelcomplete = OutcomeDialog("Complete Dialog", "MISSION COMPLETE", "Level cleared! +100 $ and the next level is open.", UiKit.Positive, withNext: true);
        // Sits on the failed dialog itself and reads the armour bar, so BuildStatus must have run.
        FailureReasonText reason = Manager.levelfailed.AddBehaviour<FailureReasonText>();
        reason.Text = DialogText(Manager.levelfailed);
        reason.Health = Manager.PowerBar;
        // Sits on the canvas, not on the dialog, and so needs the dialog passed to it.
        LevelSummaryText summary = Canvas.AddBehaviour<LevelSummaryText>();
        summary.Dialog = Manager.levelcomplete;
        summary.Text = DialogText(Manager.levelcomplete);
        SceneObject box = Manager.levelcomplete.GetChild(0);
        // The dialog's text ends at 95 + 80 = 175 and the buttons begin at 380 - 40 - 70 = 270, so
        // the note, from 196 to 226, fits between them.
        summary.AssistNote = UiKit.Label(box, "Assist", LevelSummaryText.AssistOnText, UiAnchor.Top, new Vector2(0, 196), new Vector2(300, 30), 22, UiKit.MutedText).Object;
        summary.AssistNote.SetActive(false);
    }

    /// <summary>
    /// Relies on the box being the dialog root's first child and on the label's name "Text";
    /// changing either in OutcomeDialog breaks this lookup.
    /// </summary>
    private static Label DialogText(SceneObject dialog) => dialog.GetChild(0).FindChild("Text")!.GetBehaviour<Label>()!;

    /// <summary>
    /// Builds one end-of-mission dialog, registers it with Modal and returns its root switched off.
    /// The root, not the box, is what gets shown and hidden.
    /// </summary>
    private SceneObject OutcomeDialog(string name, string title, string text, Rgba titleColor, bool withNext)
    {
        (SceneObject root, SceneObject box) = UiKit.Dialog(ModalLayers.Holder(Canvas, name), name, title, new Vector2(640, 380));
        Modal.Add(root, OutcomeRank);
        // The title label comes from UiKit.Dialog and is found by its name, since Dialog returns
        // the root and the box alone.
        box.FindChild("Title")!.GetBehaviour<Label>()!.Color = titleColor;
        UiKit.Label(box, "Text", text, UiAnchor.Top, new Vector2(0, 95), new Vector2(580, 80), 26, UiKit.Text);
        // Negative y lifts the buttons off the bottom edge. Three of 180 at -200, 0 and 200, or
        // two of 200 at -110 and 110, both leave gaps of 20.
        float y = -40;
        if (withNext)
        {
            UiKit.Button(box, "Next", "NEXT LEVEL", UiAnchor.Bottom, new Vector2(-200, y), new Vector2(180, 70), Manager, nameof(UImanager.Next), UiKit.Positive, 26);
            UiKit.Button(box, "Retry", "RETRY", UiAnchor.Bottom, new Vector2(0, y), new Vector2(180, 70), Manager, nameof(UImanager.Reply), UiKit.Accent, 26);
            UiKit.Button(box, "Main Menu", "MENU", UiAnchor.Bottom, new Vector2(200, y), new Vector2(180, 70), Manager, nameof(UImanager.MainMenu), UiKit.Secondary, 26).Shortcut = KeyNames.Back;
        }
        else
        {
            UiKit.Button(box, "Retry", "RETRY", UiAnchor.Bottom, new Vector2(-110, y), new Vector2(200, 70), Manager, nameof(UImanager.Reply), UiKit.Accent, 26);
            UiKit.Button(box, "Main Menu", "MAIN MENU", UiAnchor.Bottom, new Vector2(110, y), new Vector2(200, 70), Manager, nameof(UImanager.MainMenu), UiKit.Secondary, 26).Shortcut = KeyNames.Back;
        }

        root.SetActive(false);
        return root;
    }

    private void BuildLevelMessage()
    {
        (SceneObject root, SceneObject box) = UiKit.Dialog(ModalLayers.Holder(Canvas, "Level Message"), "Level Message", "MISSION BRIEFING", new Vector2(720, 460));
        // Unlike the pause and outcome dialogs, the root is not switched off in this step.
        Modal.Add(root, BriefingRank);
        Message = UiKit.Label(box, "Message", "", UiAnchor.Top, new Vector2(0, 88), new Vector2(660, 100), 30, UiKit.Text);
        SceneObject goal = UiKit.Panel(box, "Objective", UiAnchor.Top, new Vector2(0, 196), new Vector2(620, 50), UiKit.Positive.WithAlpha(0.2f), 0.3f);
        goal.GetBehaviour<Panel>()!.Border = UiKit.Positive;
        // Joins the banner's label in the same list, so ObjectiveText has both places to write the
        // goal to.
        Objective.Labels.Add(UiKit.Label(goal, "Objective Text", "", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, 28, UiKit.Text));
        // Spans -235 to -5 from the centre and is right-aligned; the value runs from 10 to 170 and
        // is left-aligned, so the two read as one line.
        UiKit.Label(box, "Time Caption", "TIME LIMIT (S)", UiAnchor.Top, new Vector2(-120, 272), new Vector2(230, 40), 24, UiKit.MutedText, TextAlign.Right);
        MessageTime = UiKit.Label(box, "Time", "", UiAnchor.Top, new Vector2(90, 269), new Vector2(160, 46), 36, UiKit.Accent, TextAlign.Left);
        // START does nothing until BindMessageOk gives it the level handler's method.
        MessageOk = UiKit.Button(box, "Start", "START", UiAnchor.Bottom, new Vector2(0, -30), new Vector2(260, 76), () => { }, UiKit.Positive, 34);
        MessageOk.Shortcut = KeyNames.Confirm;
        MessagePanel = root;
    }

    /// <summary>
    /// Hands over references made by earlier steps, so it must run after the controls, tutorials,
    /// banner and briefing; anything missing would be passed on as null.
    /// </summary>
    private void BuildOnboarding()
    {
        Onboarding = Canvas.AddBehaviour<Onboarding>();
        Onboarding.Modal = Modal;
        Onboarding.Briefing = MessagePanel;
        Onboarding.WalkTutorial = Manager.joystricktutorial;
        Onboarding.LookTutorial = Manager.tracktutorial;
        Onboarding.Objectives = Objectives;
        Onboarding.WalkTutorialOk = WalkTutorialOk;
        Onboarding.LookTutorialOk = LookTutorialOk;
        Onboarding.Joystick = Joystick;
        Onboarding.TouchArea = TouchArea;
        Onboarding.HiddenDuringBriefing.Add(Objectives.Holder);
        Onboarding.HiddenDuringBriefing.Add(_bannerLayer);

        // Built last of the HUD's layers but ranked lowest: any dialog covers it.
        SceneObject hint = UiKit.Panel(ModalLayers.Holder(Canvas, "First Mission Hint"), "First Mission Hint", UiAnchor.Center, Vector2.Zero, new Vector2(430, 64), UiKit.DialogBack.WithAlpha(0.9f), 0.3f);
        hint.GetBehaviour<Panel>()!.Border = ObjectiveStyle.SoldierColour;
        UiKit.Label(hint, "Text", "Red triangles mark the soldiers.\nWalk up to the nearest and shoot!", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, 21, UiKit.Text);
        // A child of the hint, so it shows and hides with it.
        SceneObject arrow = Canvas.Scene.CreateObject("Arrow", hint);
        Onboarding.HintArrow = arrow.AddBehaviour<Polygon>();
        Onboarding.HintArrow.Anchor = UiAnchor.Center;
        Onboarding.HintArrow.Sides = 3;
        Onboarding.HintArrow.Size = new Vector2(22, 32);
        hint.SetActive(false);
        // The hint has no button to answer a key and asks the player to walk and shoot, so it must
        // leave the keys to the game.
        Modal.Add(hint, HintRank, takesKeys: false);
        Onboarding.Hint = hint;
    }
}
