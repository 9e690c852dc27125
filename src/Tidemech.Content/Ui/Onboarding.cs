using System.Numerics;
using Tidemech.Content.Rig;
using Tidemech.Game.Mission;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Input;
using Tidemech.Platform.Rendering;
using Tidemech.Platform.UI;

namespace Tidemech.Content.Ui;

/// <summary>
/// The first mission's way in. The briefing shows alone (no marks, no banner beside it); the two
/// tutorials come after it one at a time (the modal layers rank them), the pointer free while one
/// shows so its GOT IT can be clicked; Enter closes it too, and so does doing what it teaches
/// (walking, looking): this is the one place that closes a tutorial for what the player did,
/// through its own button, and only the one on top. Once both are closed a short hint points at
/// the nearest soldier's mark until the first kill or for <see cref="HintSeconds"/> of play.
/// </summary>
public sealed class Onboarding : Behaviour
{
    /// <summary>How long the hint shows, in seconds of play.</summary>
    public const float HintSeconds = 8f;

    private const float HintGap = 70f;

    private bool _tutorialsSeen;
    private bool _hintDone;
    private float _hintLeft;

    public ModalLayers? Modal { get; set; }

    public SceneObject? Briefing { get; set; }

    public SceneObject? WalkTutorial { get; set; }

    public SceneObject? LookTutorial { get; set; }

    /// <summary>The hint's panel; it is a modal layer of the lowest rank.</summary>
    public SceneObject? Hint { get; set; }

    /// <summary>Points from the hint at the soldier's mark.</summary>
    public Polygon? HintArrow { get; set; }

    public ObjectiveLayer? Objectives { get; set; }

    /// <summary>The walk tutorial's GOT IT, pressed for the player once they walk.</summary>
    public Button? WalkTutorialOk { get; set; }

    /// <summary>The look tutorial's GOT IT, pressed for the player once they look around.</summary>
    public Button? LookTutorialOk { get; set; }

    public VirtualJoystick? Joystick { get; set; }

    public TouchLookArea? TouchArea { get; set; }

    /// <summary>What the briefing shows without: hidden while it is open.</summary>
    public List<SceneObject> HiddenDuringBriefing { get; } = new();

    // Only the tutorial on top, the one the player is reading, closes for what they did.
    protected override void OnUpdate()
    {
        SceneObject? top = Modal?.Top;
        InputState input = Host.Input;
        if (top != null && top == WalkTutorial && (input.Move != Vector2.Zero || (Joystick?.Value ?? default) != Vector2.Zero))
        {
            Press(WalkTutorialOk);
        }
        else if (top != null && top == LookTutorial && (input.Look != Vector2.Zero || (TouchArea?.Delta ?? default) != Vector2.Zero))
        {
            Press(LookTutorialOk);
        }
    }

    private void Press(Button? button)
    {
        if (button != null && button.CanPress)
        {
            Host.Ui.PressButton(button);
        }
    }

    protected override void OnLateUpdate()
    {
        Modal?.Arrange();
        bool briefing = Briefing is { ActiveSelf: true };
        foreach (SceneObject obj in HiddenDuringBriefing)
        {
            if (obj.ActiveSelf == briefing)
            {
                obj.SetActive(!briefing);
            }
        }

        bool walk = WalkTutorial is { ActiveSelf: true };
        bool look = LookTutorial is { ActiveSelf: true };
        _tutorialsSeen |= walk || look;
        SceneObject? top = Modal?.Top;
        Host.Input.PointerWanted = top != null && (top == WalkTutorial || top == LookTutorial);
        RunHint(walk || look);
    }

    protected override void OnDisabled() => Host.Input.PointerWanted = false;

    protected override void OnDestroyed() => Host.Input.PointerWanted = false;

    private void RunHint(bool tutorialOpen)
    {
        // After the briefing too: it points into the level the player is about to play.
        if (Hint == null || _hintDone || !_tutorialsSeen || tutorialOpen || Briefing is { ActiveSelf: true })
        {
            return;
        }

        ObjectiveMark? soldier = Objectives?.NearestOf(ObjectiveKind.Soldier);
        if (_hintLeft <= 0f && !Hint.ActiveSelf)
        {
            _hintLeft = HintSeconds;
            Hint.SetActive(true);
        }

        // Counted only while the game runs and the hint is drawn, so a pause does not use it up.
        if (Modal?.Top == Hint && Time.TimeScale > 0f)
        {
            _hintLeft -= Time.UnscaledDeltaTime;
        }

        if (_hintLeft <= 0f || UImanager.targetacheved > 0 || soldier == null)
        {
            _hintDone = true;
            Hint.SetActive(false);
            return;
        }

        Point(soldier);
    }

    // The hint sits beside the mark, on the screen's side nearer its middle, its arrow on the mark.
    private void Point(ObjectiveMark soldier)
    {
        Panel? panel = Hint!.GetBehaviour<Panel>();
        if (panel == null || HintArrow == null)
        {
            return;
        }

        Vector2 mark = soldier.ScreenPoint - new Vector2(UiSystem.ReferenceWidth / 2f, UiSystem.ReferenceHeight / 2f);
        Vector2 away = mark.LengthSquared() > 1f ? -Vector2.Normalize(mark) : new Vector2(0, 1);
        // The panel is placed on the screen in reference pixels; its size and room grow with the UI scale.
        float zoom = panel.Zoom;
        panel.OffsetIsScreenPoint = true;
        Vector2 half = panel.Size / 2f * zoom;
        Vector2 centre = mark + away * (HintGap * zoom + half.Length() * 0.5f);
        centre = Vector2.Clamp(centre, -new Vector2(640, 360) + half + new Vector2(8, 80) * zoom, new Vector2(640, 360) - half - new Vector2(8, 90) * zoom);
        panel.Offset = centre;
        Vector2 towards = mark - centre;
        Vector2 direction = towards.LengthSquared() > 1f ? Vector2.Normalize(towards) : new Vector2(0, -1);
        HintArrow.Offset = (EdgeOf(half, direction) + direction * 16f * zoom) / zoom;
        HintArrow.Rotation = MathF.Atan2(direction.X, -direction.Y) * 180f / MathF.PI;
        HintArrow.Color = ObjectiveStyle.SoldierColour;
        HintArrow.Border = Rgba.White;
    }

    private static Vector2 EdgeOf(Vector2 half, Vector2 direction)
    {
        float sx = MathF.Abs(direction.X) > 1e-4f ? half.X / MathF.Abs(direction.X) : float.MaxValue;
        float sy = MathF.Abs(direction.Y) > 1e-4f ? half.Y / MathF.Abs(direction.Y) : float.MaxValue;
        return direction * MathF.Min(sx, sy);
    }
}
