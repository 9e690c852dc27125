using System.Numerics;
using Raylib_cs;
using Tidemech.Desktop.Ads;
using Tidemech.Desktop.Settings;
using Tidemech.Desktop.Ui;
using Tidemech.Game.State;
using Tidemech.Platform.Input;
using Tidemech.Platform.Shell;
using Tidemech.Platform.Engine;

namespace Tidemech.Desktop.Input;

/// <summary>
/// Fills the frame's input from the devices (<see cref="IInputDevices"/>: raylib's keyboard, mouse
/// and pad slots in the window). Any connected pad drives the game: the last one used is the one in
/// use (<see cref="PadRoster"/>). A pad that connects is named in a notice; the pad in use going away
/// is named too, turns the hints back to the keyboard and mouse and, in a running play scene, asks
/// for the pause (<see cref="TakePauseReason"/>). Full-screen ads and
/// the options panel take the input first (the game then sees it blocked). While playing (a play
/// scene with time running, or the right mouse button held) the cursor is captured: the mouse
/// turns the view and the left button fires; otherwise the mouse is the UI pointer and the arrow
/// keys, Tab, Enter and the D-pad drive the menu focus. Buttons are read through latches that
/// <see cref="Sample"/> fills after every poll of the window's events (the window polls several
/// times a frame), so a press and release inside one frame still counts as exactly one press.
/// </summary>
internal sealed partial class RaylibInputSource : IInputSource
{
    private const float MouseDegreesPerPixel = 0.12f;
    private const float StickDegreesPerSecond = 150f;

    // Keys with fixed names; the rebindable actions' keys come from the bindings.
    private static readonly (KeyboardKey Key, string Name)[] Keys =
    {
        (KeyboardKey.Up, "up"), (KeyboardKey.Down, "down"), (KeyboardKey.Left, "left"), (KeyboardKey.Right, "right"),
        (KeyboardKey.Space, "space"), (KeyboardKey.Tab, "tab"), (KeyboardKey.F, "f"), (KeyboardKey.R, "r"), (KeyboardKey.P, "p"), (KeyboardKey.M, "m"),
        (KeyboardKey.LeftShift, "shift"), (KeyboardKey.RightShift, "shift"),
    };

    private readonly Func<UiViewport> _viewport;
    private readonly DesktopAdPresenter _ads;
    private readonly DesktopOptionsPanel _options;
    private readonly DesktopSettings _settings;
    private readonly IInputDevices _devices;
    // Every key this source or the window reads; raylib's key queue catches the others' presses too.
    private static readonly KeyboardKey[] Sampled =
    {
        KeyboardKey.W, KeyboardKey.A, KeyboardKey.S, KeyboardKey.D, KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Right,
        KeyboardKey.Space, KeyboardKey.Tab, KeyboardKey.T, KeyboardKey.Q, KeyboardKey.E, KeyboardKey.F, KeyboardKey.R, KeyboardKey.P,
        KeyboardKey.M, KeyboardKey.LeftShift, KeyboardKey.RightShift, KeyboardKey.Enter, KeyboardKey.KpEnter, KeyboardKey.Escape,
        KeyboardKey.LeftAlt, KeyboardKey.RightAlt, KeyboardKey.Backspace, KeyboardKey.F10, KeyboardKey.F11, KeyboardKey.F12,
    };

    private static readonly BoundMouseButton[] MouseChoices = { BoundMouseButton.Left, BoundMouseButton.Right, BoundMouseButton.Middle };

    private const int KeyCodes = 400;
    private const int MouseCodes = 3;

    private readonly HashSet<string> _down = new(StringComparer.Ordinal);
    private readonly List<string> _release = new();
    private readonly List<X11RawButtons.ButtonEvent> _rawEvents = new();
    private readonly X11RawButtons? _rawButtons;
    private readonly PressLatch _keys = new(KeyCodes);
    private readonly PressLatch _mouse = new(MouseCodes);
    private Vector2 _pendingDelta;
    private int _pendingFirstKey;
    private int _firstKey;
    private Vector2 _frameDelta;
    private int _samples;
    private bool _captured;
    private bool _keysPageShown;

    /// <param name="devices">What the devices say; the window's own in the game, a script in tests.</param>
    /// <param name="rawButtons">The X server's own button events, when there is such a connection: then every click counts, even one whose press and release arrive together.</param>
    public RaylibInputSource(Func<UiViewport> viewport, DesktopAdPresenter ads, DesktopOptionsPanel options, DesktopSettings settings, IInputDevices devices, X11RawButtons? rawButtons = null)
    {
        _viewport = viewport;
        _ads = ads;
        _options = options;
        _settings = settings;
        _devices = devices;
        _rawButtons = rawButtons;
        _roster = new PadRoster(devices.PadSlots);
        _pads = Enumerable.Range(0, devices.PadSlots).Select(_ => new PressLatch(PadCodes)).ToArray();
        options.Keys.Layout = devices.ReadLayout();
    }

    public MenuFocus Focus { get; } = new();

    /// <summary>Whether the cursor is captured for playing.</summary>
    public bool Captured => _captured;

    /// <summary>Whether the mouse is the UI pointer this frame (not captured).</summary>
    public bool PointerLive => !_captured;

    /// <summary>
    /// Whether the player gave any input in the last poll: a key, mouse or pad button went down,
    /// the mouse moved, or a stick stood off centre.
    /// </summary>
    public bool AnyInput { get; private set; }

    /// <summary>
    /// Asked in a poll in which the player gave any input: true when that input only ended what
    /// was showing instead of the screen (the attract run behind the main menu). The whole frame's
    /// input is then kept from the game, as an overlay's is, and every key it pressed stays hidden
    /// until let go, so the screen does not act on the press that brought it back.
    /// </summary>
    public Func<bool>? EndsBackdrop { get; set; }

    /// <summary>Reads the buttons and the mouse movement as the last poll of the window's events left them; call after every poll.</summary>
    public void Sample()
    {
        _samples++;
        foreach (KeyboardKey key in Sampled)
        {
            _keys.Sample((int)key, _devices.KeyDown(key));
        }

        IReadOnlyList<KeyAction> actions = KeyBindings.Actions;
        for (int i = 0; i < actions.Count; i++)
        {
            KeyboardKey bound = _options.Keys[actions[i]];
            if (bound != KeyboardKey.Null)
            {
                _keys.Sample((int)bound, _devices.KeyDown(bound));
            }
        }

        for (int key = _devices.NextKeyPressed(); key != 0; key = _devices.NextKeyPressed())
        {
            _keys.Press(key);
            if (_pendingFirstKey == 0)
            {
                _pendingFirstKey = key;
            }
        }

        SampleMouseButtons();
        SamplePads();
        _pendingDelta += _devices.MouseDelta;
    }

    private void SampleMouseButtons()
    {
        if (_rawButtons == null)
        {
            for (int b = 0; b < MouseCodes; b++)
            {
                _mouse.Sample(b, _devices.MouseButtonDown((MouseButton)b));
            }

            return;
        }

        // X numbers the buttons left 1, middle 2, right 3; a press while another window has the
        // focus is that window's, but a release always lets go.
        _rawEvents.Clear();
        _rawButtons.Drain(_rawEvents);
        bool focused = _devices.WindowFocused;
        foreach (X11RawButtons.ButtonEvent e in _rawEvents)
        {
            int code = e.Button switch { 1 => (int)MouseButton.Left, 2 => (int)MouseButton.Middle, 3 => (int)MouseButton.Right, _ => -1 };
            if (code >= 0 && (focused || !e.Down))
            {
                _mouse.Sample(code, e.Down);
            }
        }
    }

    /// <summary>Whether an action's key, pad button or (while the cursor is captured) mouse button went down since the last frame.</summary>
    public bool ActionPressed(KeyAction action) => ActionInput(action, pressed: true);

    /// <summary>Whether an action's key, pad button or (while the cursor is captured) mouse button is down.</summary>
    public bool ActionDown(KeyAction action) => ActionInput(action, pressed: false);

    private bool ActionInput(KeyAction action, bool pressed)
    {
        KeyBindings keys = _options.Keys;
        KeyboardKey key = keys[action];
        GamepadButton pad = keys.Pad(action);
        return (key != KeyboardKey.Null && Read(_keys, (int)key))
            || (pad != GamepadButton.Unknown && _roster.Active >= 0 && Read(_pads[_roster.Active], (int)pad))
            || (_captured && MouseCode(keys.Mouse(action)) is int m && Read(_mouse, m));

        bool Read(PressLatch latch, int code) => pressed ? latch.Pressed(code) : latch.Down(code);
    }

    private static int? MouseCode(BoundMouseButton button) => button switch
    {
        BoundMouseButton.Left => (int)MouseButton.Left,
        BoundMouseButton.Right => (int)MouseButton.Right,
        BoundMouseButton.Middle => (int)MouseButton.Middle,
        _ => null,
    };

    /// <summary>Whether a key went down since the last frame (however briefly).</summary>
    public bool KeyPressed(KeyboardKey key) => _keys.Pressed((int)key);

    public bool KeyDown(KeyboardKey key) => _keys.Down((int)key);

    /// <summary>Whether either Alt key is down this frame (Alt+Enter is the window's).</summary>
    public bool AltDown => KeyDown(KeyboardKey.LeftAlt) || KeyDown(KeyboardKey.RightAlt);

    /// <summary>Drops every press and movement gathered since the last frame, saying whether there was a press.</summary>
    public bool TakeAnyPress()
    {
        bool any = _keys.AnyPending || _mouse.AnyPending || Array.Exists(_pads, p => p.AnyPending);
        BeginLatchFrames();
        _pendingDelta = Vector2.Zero;
        _pendingFirstKey = 0;
        return any;
    }

    private void BeginLatchFrames()
    {
        _keys.BeginFrame();
        _mouse.BeginFrame();
        foreach (PressLatch pad in _pads)
        {
            pad.BeginFrame();
        }
    }

    public void Poll(Host host, InputState input)
    {
        if (_samples == 0)
        {
            Sample();
        }

        _samples = 0;
        BeginLatchFrames();
        _frameDelta = _pendingDelta;
        _pendingDelta = Vector2.Zero;
        _firstKey = _pendingFirstKey;
        _pendingFirstKey = 0;
        bool padLost = UpdatePads();

        UiViewport view = _viewport();
        Vector2 mouse = view.ToReference(_devices.MousePosition);
        bool padReady = _roster.Active >= 0;
        bool leftPressed = _mouse.Pressed((int)MouseButton.Left);
        bool leftDown = _mouse.Down((int)MouseButton.Left);
        bool alt = AltDown;

        // Alt+Enter belongs to the window (fullscreen), not to the menus.
        bool confirm = (!alt && (KeyPressed(KeyboardKey.Enter) || KeyPressed(KeyboardKey.KpEnter))) || PadPressed(GamepadButton.RightFaceDown);
        bool back = KeyPressed(KeyboardKey.Escape) || PadPressed(GamepadButton.RightFaceRight) || PadPressed(GamepadButton.MiddleLeft);

        AnyInput = _keys.AnyPressed || _mouse.AnyPressed || Array.Exists(_pads, p => p.AnyPressed) || _frameDelta != Vector2.Zero
            || Stick(padReady, GamepadAxis.LeftX, GamepadAxis.LeftY) != Vector2.Zero || Stick(padReady, GamepadAxis.RightX, GamepadAxis.RightY) != Vector2.Zero;
        bool endedBackdrop = AnyInput && EndsBackdrop?.Invoke() == true;

        FillKeys(host, input);
        Focus.Validate(host);

        // One overlay at a time: an ad in front keeps the options panel from opening over it, and
        // an ad that comes while the panel is open is drawn over it and takes the keys until it closes.
        if (KeyPressed(KeyboardKey.F10) && !endedBackdrop && !_ads.IsBlocking)
        {
            if (_options.IsOpen)
            {
                _options.Close();
            }
            else
            {
                _options.Open();
            }
        }

        bool blocked = _ads.IsBlocking || _options.IsOpen || endedBackdrop;
        if (_ads.IsBlocking)
        {
            if ((leftPressed && _ads.Click(mouse)) || confirm || back)
            {
                _ads.Close();
            }
        }
        else if (_options.IsOpen)
        {
            DriveOptions(leftPressed, mouse, confirm, back);
        }

        // The layout may have changed since the start; the page of keys names the keys as it is now.
        if (_options.KeysOpen && !_keysPageShown)
        {
            _options.Keys.Layout = _devices.ReadLayout();
        }

        _keysPageShown = _options.KeysOpen;

        input.Blocked = blocked;
        if (endedBackdrop)
        {
            foreach (string key in input.PressedKeys)
            {
                input.Consume(key);
            }
        }
        else if (blocked)
        {
            ConsumeOverlayKeys(input, confirm, back);
        }

        input.LastDevice = padLost ? InputDevice.Keyboard : LastDevice(host, input, mouse, leftPressed, padReady);
        if (padLost && CaptureRule.IsPlayScene(host) && host.Time.TimeScale > 0f && !blocked)
        {
            _pauseReason = _lostPadReason;
        }

        input.TouchControls = TouchControlsShown(_settings.TouchControls, input.LastDevice);
        UpdateCapture(host, blocked, input.TouchControls);

        if (_captured)
        {
            input.PointerHeld = false;
            Vector2 delta = _frameDelta;
            Vector2 look = new Vector2(delta.X, -delta.Y) * MouseDegreesPerPixel;
            input.Look = Scaled(look + (Stick(padReady, GamepadAxis.RightX, GamepadAxis.RightY) + LookKeys()) * StickDegreesPerSecond * FrameTime());
        }
        else
        {
            input.Look = Scaled((Stick(padReady, GamepadAxis.RightX, GamepadAxis.RightY) + LookKeys()) * StickDegreesPerSecond * FrameTime());
            input.PointerPosition = mouse;
            input.PointerPressed = leftPressed && !blocked;
            input.PointerReleased = _mouse.Released((int)MouseButton.Left) && (input.PointerHeld || leftPressed);
            // A click inside one frame is down for that frame and released in it.
            input.PointerHeld = leftDown && !blocked && (input.PointerHeld || leftPressed) && !(leftPressed && input.PointerReleased);
            if (_frameDelta.LengthSquared() > 4f)
            {
                Focus.Clear();
            }

            if (!blocked)
            {
                DriveFocus(host, input, confirm);
            }
        }

        input.Move = Movement(padReady);
    }

    // A back or confirm press an overlay took (closing it, or moving within it) stays away from the
    // screen under it until the key is let go, so the screen does not act on the same press.
    private static void ConsumeOverlayKeys(InputState input, bool confirm, bool back)
    {
        if (back)
        {
            input.Consume(KeyNames.Back);
            input.Consume(KeyNames.Pause);
        }

        if (confirm)
        {
            input.Consume(KeyNames.Confirm);
        }
    }

    private void FillKeys(Host host, InputState input)
    {
        _down.Clear();
        foreach (var (key, name) in Keys)
        {
            if (KeyDown(key))
            {
                _down.Add(name);
            }
        }

        IReadOnlyList<BindableAction> table = KeyBindings.Table;
        for (int i = 0; i < table.Count; i++)
        {
            if (ActionDown(table[i].Action))
            {
                _down.Add(table[i].Name);
            }
        }

        bool alt = AltDown;
        bool enter = (!alt && (KeyDown(KeyboardKey.Enter) || KeyDown(KeyboardKey.KpEnter))) || PadDown(GamepadButton.RightFaceDown);
        bool escape = KeyDown(KeyboardKey.Escape) || PadDown(GamepadButton.RightFaceRight) || PadDown(GamepadButton.MiddleLeft);
        Mark(enter, KeyNames.Confirm);
        Mark(escape, KeyNames.Back);
        Mark(escape, KeyNames.Pause);

        // In a play scene the pause key also works the screen's way out (the pause button, and the
        // pause dialog's resume), as Escape does.
        Mark(_down.Contains(KeyNames.Pause) && CaptureRule.IsPlayScene(host), KeyNames.Back);

        foreach (string name in input.HeldKeys)
        {
            if (!_down.Contains(name))
            {
                _release.Add(name);
            }
        }

        foreach (string name in _release)
        {
            input.ReleaseKey(name);
        }

        _release.Clear();
        foreach (string name in _down)
        {
            input.PressKey(name);
        }

        void Mark(bool on, string name)
        {
            if (on)
            {
                _down.Add(name);
            }
        }
    }

    /// <summary>Whether the touch controls are shown: by the setting, or in Auto while the pointer was the last input.</summary>
    public static bool TouchControlsShown(TouchControlsMode mode, InputDevice last) =>
        mode == TouchControlsMode.On || (mode == TouchControlsMode.Auto && last == InputDevice.Pointer);

    /// <summary>
    /// A pad button or stick makes the pad the last input; a key, or the mouse while it is captured,
    /// the keyboard; a press of the free pointer on the play area (no button under it) while a play
    /// scene runs, the pointer. A press while the pointer is free only because the game wants it (a
    /// tutorial's button to click) is a click beside that button, not play by pointer: it leaves the
    /// device as it was, so the touch controls do not take over the screen under a tutorial.
    /// Anything else leaves it as it was.
    /// </summary>
    private InputDevice LastDevice(Host host, InputState input, Vector2 mouse, bool leftPressed, bool padReady)
    {
        if ((padReady && _pads[_roster.Active].AnyPressed) || Stick(padReady, GamepadAxis.LeftX, GamepadAxis.LeftY) != Vector2.Zero || Stick(padReady, GamepadAxis.RightX, GamepadAxis.RightY) != Vector2.Zero)
        {
            return InputDevice.Gamepad;
        }

        if (_keys.AnyPressed || (_captured && (leftPressed || _frameDelta != Vector2.Zero)))
        {
            return InputDevice.Keyboard;
        }

        bool playing = CaptureRule.IsPlayScene(host) && host.Time.TimeScale > 0f;
        if (!_captured && leftPressed && playing && !input.PointerWanted && host.Ui.HitTest(mouse) == null)
        {
            return InputDevice.Pointer;
        }

        return input.LastDevice;
    }

    private void UpdateCapture(Host host, bool blocked, bool touchControls)
    {
        bool aimHeld = MouseCode(_options.Keys.Mouse(KeyAction.Aim)) is int aim && _mouse.Down(aim);
        bool want = CaptureRule.Wants(CaptureRule.IsPlayScene(host), host.Time.TimeScale, blocked, _devices.WindowFocused, aimHeld, touchControls, host.Input.PointerWanted);
        if (want == _captured)
        {
            return;
        }

        _captured = want;
        _devices.CaptureCursor(want);
        if (want)
        {
            Focus.Clear();
        }

        _pendingDelta = Vector2.Zero;
        _frameDelta = CaptureRule.MovementAtChange(want, _frameDelta);
    }

    // One press of Enter presses one button: the one the player moved the focus to, or else the
    // screen's own Enter button (a tutorial's GOT IT, START); only with neither does it focus the
    // screen's main button.
    private void DriveFocus(Host host, InputState input, bool confirm)
    {
        if (Pressed(KeyboardKey.Up, GamepadButton.LeftFaceUp))
        {
            Focus.Move(host, new Vector2(0, -1));
        }
        else if (Pressed(KeyboardKey.Down, GamepadButton.LeftFaceDown))
        {
            Focus.Move(host, new Vector2(0, 1));
        }
        else if (Pressed(KeyboardKey.Left, GamepadButton.LeftFaceLeft))
        {
            Focus.Move(host, new Vector2(-1, 0));
        }
        else if (Pressed(KeyboardKey.Right, GamepadButton.LeftFaceRight))
        {
            Focus.Move(host, new Vector2(1, 0));
        }
        else if (KeyPressed(KeyboardKey.Tab))
        {
            Focus.Next(host);
        }
        else if (confirm && Focus.Current != null)
        {
            if (Focus.Press(host))
            {
                input.Consume(KeyNames.Confirm);
            }
        }
        else if (confirm && host.Ui.ShortcutFor(KeyNames.Confirm) == null)
        {
            Focus.Press(host);
        }
    }

    private Vector2 Movement(bool padReady)
    {
        float x = (Down(KeyNames.WalkRight) || Down("right") ? 1f : 0f) - (Down(KeyNames.WalkLeft) || Down("left") ? 1f : 0f);
        float y = (Down(KeyNames.WalkForward) || Down("up") ? 1f : 0f) - (Down(KeyNames.WalkBack) || Down("down") ? 1f : 0f);
        Vector2 stick = Stick(padReady, GamepadAxis.LeftX, GamepadAxis.LeftY);
        Vector2 move = new Vector2(x, y) + new Vector2(stick.X, stick.Y);
        return move.LengthSquared() > 1f ? Vector2.Normalize(move) : move;

        bool Down(string name) => _down.Contains(name);
    }

    /// <summary>The look keys as a stick would turn the view, x right, y up.</summary>
    private Vector2 LookKeys()
    {
        float x = (_down.Contains(KeyNames.LookRight) ? 1f : 0f) - (_down.Contains(KeyNames.LookLeft) ? 1f : 0f);
        float y = (_down.Contains(KeyNames.LookUp) ? 1f : 0f) - (_down.Contains(KeyNames.LookDown) ? 1f : 0f);
        return new Vector2(x, y);
    }

    private Vector2 Scaled(Vector2 look)
    {
        look *= _settings.MouseSensitivity;
        return _settings.InvertY ? new Vector2(look.X, -look.Y) : look;
    }

    private float FrameTime() => MathF.Min(_devices.FrameTime, 0.1f);

    private bool Pressed(KeyboardKey key, GamepadButton button) => KeyPressed(key) || PadPressed(button);

    private bool PadPressed(GamepadButton b) => _roster.Active >= 0 && _pads[_roster.Active].Pressed((int)b);

    private bool PadDown(GamepadButton b) => _roster.Active >= 0 && _pads[_roster.Active].Down((int)b);
}
