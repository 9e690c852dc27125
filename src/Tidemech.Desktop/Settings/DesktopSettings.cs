using System.Text.Json.Serialization;
using Tidemech.Content.Ui;
using Tidemech.Desktop.Rendering;
using Tidemech.Game.Mission;

namespace Tidemech.Desktop.Settings;

/// <summary>
/// The desktop's own settings (not game progress, which lives in the preference store). Every
/// value is kept in range by its setter, so a hand-edited file cannot push the game out of range.
/// </summary>
public sealed class DesktopSettings
{
    public const float MinSensitivity = 0.1f;
    public const float MaxSensitivity = 5f;
    public const float MinFieldOfView = 60f;
    public const float MaxFieldOfView = 100f;
    public const float DefaultFieldOfView = 70f;

    private float _master = 1f;
    private float _music = 0.8f;
    private float _effects = 1f;
    private float _sensitivity = 1f;
    private float _fieldOfView = DefaultFieldOfView;
    private float _cameraShake = 1f;
    private int _uiScale = UiScaleChoice.Auto;

    public WindowMode WindowMode { get; set; } = WindowMode.Windowed;

    /// <summary>The display resolution in fullscreen; 0 × 0 keeps the desktop's (see <see cref="FullscreenResolutions"/>).</summary>
    public int FullscreenWidth { get; set; }

    public int FullscreenHeight { get; set; }

    public float MasterVolume { get => _master; set => _master = Volume(value); }

    public float MusicVolume { get => _music; set => _music = Volume(value); }

    public float EffectsVolume { get => _effects; set => _effects = Volume(value); }

    /// <summary>Multiplies mouse and stick look speed.</summary>
    public float MouseSensitivity
    {
        get => _sensitivity;
        set => _sensitivity = float.IsFinite(value) ? Math.Clamp(value, MinSensitivity, MaxSensitivity) : 1f;
    }

    public bool InvertY { get; set; }

    /// <summary>The 3D view's vertical field of view in degrees, when not aiming.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = float.IsFinite(value) ? Math.Clamp(value, MinFieldOfView, MaxFieldOfView) : DefaultFieldOfView;
    }

    /// <summary>Settled when the window opens (see <see cref="Rendering.AntiAliasingChoice"/>); quality presets set it.</summary>
    public AntiAliasing AntiAliasing { get; set; } = AntiAliasing.Auto;

    /// <summary>The quality preset; Auto picks by the renderer each start (see <see cref="QualityProfiles.Resolve"/>).</summary>
    public QualityPreset Quality { get; set; } = QualityPreset.Auto;

    /// <summary>When the on-screen joystick, fire and transform buttons are shown (otherwise the actions show their keys).</summary>
    public TouchControlsMode TouchControls { get; set; } = TouchControlsMode.Auto;

    /// <summary>Whose names the gamepad buttons are shown with: the connected pad's family, or one chosen.</summary>
    public PadGlyphs PadGlyphs { get; set; } = PadGlyphs.Auto;

    /// <summary>The keyboard keys of the player's actions (see <see cref="Input.KeyBindings"/>); an action missing here gets its default key when that is free.</summary>
    public Dictionary<Input.KeyAction, Raylib_cs.KeyboardKey> Keys { get; set; } = Input.KeyBindings.Defaults();

    /// <summary>The mouse buttons of the player's actions; a file without them gets the defaults.</summary>
    public Dictionary<Input.KeyAction, Input.BoundMouseButton> MouseButtons { get; set; } = Input.KeyBindings.DefaultMouseButtons();

    /// <summary>The gamepad buttons of the player's actions; a file without them gets the defaults.</summary>
    public Dictionary<Input.KeyAction, Raylib_cs.GamepadButton> PadButtons { get; set; } = Input.KeyBindings.DefaultPadButtons();

    /// <summary>Whether frames wait for the display's refresh.</summary>
    public bool Vsync { get; set; } = true;

    /// <summary>Whether a frames-per-second counter is drawn in the corner.</summary>
    public bool ShowFps { get; set; }

    /// <summary>How much of the camera's shake on a hit is shown, 0 (none) to 1 (all).</summary>
    public float CameraShake { get => _cameraShake; set => _cameraShake = Volume(value); }

    /// <summary>Whether the view jolts up when the player fires.</summary>
    public bool KickOnFire { get; set; } = true;

    /// <summary>
    /// Whether a mission shows the ghost of the level's best run with the chosen model, and the
    /// split against it; null until the player chooses, which is on once a level has been
    /// completed (before that there is nothing to race, and the option reads Off).
    /// </summary>
    public bool? Ghost { get; set; }

    /// <summary>Whether muzzle flashes and blasts are drawn dimmer and bright flashes come at most three times a second.</summary>
    public bool ReduceFlashing { get; set; }

    /// <summary>Whether aiming turns on at one press and off at the next instead of lasting while held.</summary>
    public bool AimToggles { get; set; }

    /// <summary>Whether the map shows only while its key is held instead of turning on and off at each press.</summary>
    public bool MapHeld { get; set; }

    /// <summary>Whether the look slows while the crosshair lies on an objective.</summary>
    public bool AimAssist { get; set; }

    /// <summary>Whether the HUD's plates are opaque and dark under white texts, and the objective marks outlined dark.</summary>
    public bool HighContrastHud { get; set; }

    /// <summary>The colours of the HUD's cues: the game's own, or a set for a kind of colour blindness.</summary>
    public CuePalette Palette { get; set; } = CuePalette.Default;

    /// <summary>Whether short captions name the sounds that carry information.</summary>
    public bool Captions { get; set; }

    /// <summary>Percent of real time a mission advances by, 60 to 100 (an assist; 100 unless changed).</summary>
    public int GameSpeed
    {
        get => Assists.GameSpeedPercent;
        set => Assists = Assists with { GameSpeedPercent = value };
    }

    /// <summary>Percent of an enemy hit's usual cost to the armour, 50 to 100 (an assist; 100 unless changed).</summary>
    public int EnemyDamage
    {
        get => Assists.EnemyDamagePercent;
        set => Assists = Assists with { EnemyDamagePercent = value };
    }

    /// <summary>Whether the mission timer stands still (an assist; off unless changed).</summary>
    public bool MissionTimerOff
    {
        get => Assists.TimerOff;
        set => Assists = Assists with { TimerOff = value };
    }

    /// <summary>The three assists above as one value, as the game reads them.</summary>
    [JsonIgnore]
    public AssistSettings Assists { get; private set; } = AssistSettings.Off;

    /// <summary>The UI scale in percent (75 to 200), or <see cref="UiScaleChoice.Auto"/> to choose it from the window's size.</summary>
    public int UiScale { get => _uiScale; set => _uiScale = UiScaleChoice.Clamp(value); }

    /// <summary>The window's last size and place on the desktop in windowed mode; 0 until first remembered.</summary>
    public int WindowWidth { get; set; }

    public int WindowHeight { get; set; }

    public int WindowX { get; set; }

    public int WindowY { get; set; }

    private static float Volume(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
}
