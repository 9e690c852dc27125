using System.Numerics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;
using Tidemech.Platform.UI;

namespace Tidemech.Content.Ui;

/// <summary>
/// Short captions for the mission's sounds that carry information, shown while the player's
/// <see cref="ICueOptions.Captions"/> asks for them: "[gunfire, left]" (with the side the shot came
/// from), "[explosion]", "[alarm: low armour]", "[splash]". A caption stands at the screen's edge
/// toward its source: the left or right edge for a sound from that side, the bottom middle for one
/// ahead, behind or of no place. Rationed so they never pile up: one caption a place, a new one
/// replacing the one there (the same one just stays longer), so at most three show at once, each
/// in a place the HUD leaves free, on a dark plate that reads over any scene. The places' objects
/// are always there and always active, shown and hidden by their colour and text only, so whether
/// captions are on leaves the state checksum (and so every recording and its replay) alike.
/// </summary>
public sealed class SoundCaptions : Behaviour
{
    public const string GunfireLeft = "[gunfire, left]";
    public const string GunfireRight = "[gunfire, right]";
    public const string GunfireAhead = "[gunfire, ahead]";
    public const string GunfireBehind = "[gunfire, behind]";
    public const string Explosion = "[explosion]";
    public const string LowArmourAlarm = "[alarm: low armour]";
    public const string Splash = "[splash]";

    /// <summary>Seconds a caption stays after its sound.</summary>
    public const float ShowTime = 2f;

    // A sound more than this many degrees off the view's axis (or off straight behind) is to one side.
    private const float AheadDegrees = 35f;

    private static readonly Rgba PlateColour = UiKit.DialogBack.WithAlpha(0.8f);

    private readonly Slot[] _slots = new Slot[3];
    private ICueOptions? _cues;
    private bool _wasInWater;

    /// <summary>The HUD's water overlay, which shows while the robot is in water: its coming is the splash.</summary>
    public SceneObject? Water { get; set; }

    /// <summary>Where a caption stands.</summary>
    public enum Place
    {
        Left,
        Right,
        Bottom,
    }

    /// <summary>The text showing at a place, or null.</summary>
    public string? Showing(Place place) => _slots[(int)place].Left > 0f ? _slots[(int)place].Text.Text : null;

    /// <summary>Builds the three places on the HUD canvas.</summary>
    public static SoundCaptions AddTo(SceneObject canvas)
    {
        SoundCaptions captions = canvas.AddBehaviour<SoundCaptions>();
        captions._slots[(int)Place.Left] = Slot.Build(canvas, "Caption Left", UiAnchor.Left, new Vector2(60, 70));
        captions._slots[(int)Place.Right] = Slot.Build(canvas, "Caption Right", UiAnchor.Right, new Vector2(-60, 70));
        captions._slots[(int)Place.Bottom] = Slot.Build(canvas, "Caption Bottom", UiAnchor.Bottom, new Vector2(0, -24));
        return captions;
    }

    /// <summary>Which way a sound lies from the view: within the view's middle, behind it, or to a side.</summary>
    public enum Side
    {
        Ahead,
        Behind,
        Left,
        Right,
    }

    /// <summary>Which way a point lies from a camera, on the ground plane (as the compass reads headings).</summary>
    public static Side SideOf(Vector3 source, SceneObject camera)
    {
        float heading = ViewDirection.Heading(camera, camera.Position, source);
        return MathF.Abs(heading) <= AheadDegrees ? Side.Ahead
            : MathF.Abs(heading) >= 180f - AheadDegrees ? Side.Behind
            : heading > 0f ? Side.Right : Side.Left;
    }

    /// <summary>Where a caption of a sound from that side stands: at that edge, or the bottom middle.</summary>
    public static Place PlaceOf(Side side) => side switch
    {
        Side.Left => Place.Left,
        Side.Right => Place.Right,
        _ => Place.Bottom,
    };

    /// <summary>The caption of gunfire from a side.</summary>
    public static string GunfireText(Side side) => side switch
    {
        Side.Left => GunfireLeft,
        Side.Right => GunfireRight,
        Side.Behind => GunfireBehind,
        _ => GunfireAhead,
    };

    /// <summary>Gunfire heard from a point, seen from a camera.</summary>
    public void Gunfire(Vector3 source, SceneObject camera)
    {
        Side side = SideOf(source, camera);
        Say(GunfireText(side), PlaceOf(side));
    }

    /// <summary>An explosion heard at a point, seen from a camera.</summary>
    public void ExplosionAt(Vector3 source, SceneObject camera) => Say(Explosion, PlaceOf(SideOf(source, camera)));

    /// <summary>A sound was heard: its caption shows at its place, when captions are on.</summary>
    public void Say(string text, Place place)
    {
        if (_cues?.Captions != true)
        {
            return;
        }

        ref Slot slot = ref _slots[(int)place];
        if (!ReferenceEquals(slot.Text.Text, text))
        {
            slot.Text.Text = text;
        }

        slot.Left = ShowTime;
        slot.Back.Color = PlateColour;
    }

    protected override void OnStart() => _cues = Host.GetService<ICueOptions>();

    protected override void OnLateUpdate()
    {
        bool inWater = Water?.ActiveSelf == true;
        if (inWater && !_wasInWater)
        {
            Say(Splash, Place.Bottom);
        }

        _wasInWater = inWater;
        bool on = _cues?.Captions == true;
        float dt = Time.UnscaledDeltaTime;
        for (int i = 0; i < _slots.Length; i++)
        {
            ref Slot slot = ref _slots[i];
            if (slot.Left <= 0f)
            {
                continue;
            }

            // Captions wait with the game behind a pause, and go when the player turns them off.
            if (Time.TimeScale > 0f)
            {
                slot.Left -= dt;
            }

            if (!on || slot.Left <= 0f)
            {
                slot.Left = 0f;
                slot.Back.Color = Rgba.Clear;
                slot.Text.Text = "";
            }
        }
    }

    private struct Slot
    {
        public Panel Back;
        public Label Text;
        public float Left;

        public static Slot Build(SceneObject canvas, string name, UiAnchor anchor, Vector2 offset)
        {
            SceneObject plate = UiKit.Panel(canvas, name, anchor, offset, new Vector2(300, 40), Rgba.Clear, 0.4f);
            Label text = UiKit.Label(plate, "Text", "", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, 24, UiKit.Text);
            return new Slot { Back = plate.GetBehaviour<Panel>()!, Text = text };
        }
    }
}
