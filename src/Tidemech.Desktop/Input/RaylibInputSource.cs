using System.Numerics;
using Raylib_cs;
using Tidemech.Content.Rig;
using Tidemech.Desktop.Ads;
using Tidemech.Desktop.Settings;
using Tidemech.Desktop.Ui;
using Tidemech.Game.State;
using Tidemech.Platform.Input;
using Tidemech.Platform.Shell;
using Tidemech.Platform.Engine;

namespace Tidemech.Desktop.Input;

/// <summary>
/// Fills the frame's input from raylib: keyboard, mouse and the first gamepad. Full-screen ads and
/// the options panel take the input first (the game then sees it blocked). While playing (a play
/// scene with time running, or the right mouse button held) the cursor is captured: the mouse
/// turns the view and the left button fires; otherwise the mouse is the UI pointer and the arrow
/// keys, Tab, Enter and the D-pad drive the menu focus.
/// </summary>
internal sealed class RaylibInputSource : IInputSource
{
    private const float MouseDegreesPerPixel = 0.12f;
    private const float StickDegreesPerSecond = 150f;
    private const float StickDeadZone = 0.2f;
    private const int Pad = 0;

    private static readonly (KeyboardKey Key, string Name)[] Keys =
    {
        (KeyboardKey.W, "w"), (KeyboardKey.A, "a"), (KeyboardKey.S, "s"), (KeyboardKey.D, "d"),
        (KeyboardKey.Up, "up"), (KeyboardKey.Down, "down"), (KeyboardKey.Left, "left"), (KeyboardKey.Right, "right"),
        (KeyboardKey.Space, "space"), (KeyboardKey.Tab, "tab"), (KeyboardKey.T, "t"), (KeyboardKey.Q, "q"),
        (KeyboardKey.E, "e"), (KeyboardKey.F, "f"), (KeyboardKey.R, "r"), (KeyboardKey.P, "p"), (KeyboardKey.M, "m"),
        (KeyboardKey.LeftShift, "shift"), (KeyboardKey.RightShift, "shift"),
    };

    private readonly Func<UiViewport> _viewport;
    private readonly DesktopAdPresenter _ads;
    private readonly DesktopOptionsPanel _options;
    private readonly DesktopSettings _settings;
    private readonly HashSet<string> _down = new(StringComparer.Ordinal);
    private readonly List<string> _release = new();
    private bool _captured;

    public RaylibInputSource(Func<UiViewport> viewport, DesktopAdPresenter ads, DesktopOptionsPanel options, DesktopSettings settings)
    {
        _viewport = viewport;
        _ads = ads;
        _options = options;
        _settings = settings;
    }

    public MenuFocus Focus { get; } = new();

    /// <summary>Whether the cursor is captured for playing.</summary>
    public bool Captured => _captured;

    /// <summary>Whether the mouse is the UI pointer this frame (not captured).</summary>
    public bool PointerLive => !_captured;

    public void Poll(Host host, InputState input)
    {
        UiViewport view = _viewport();
        Vector2 mouse = view.ToReference(Raylib.GetMousePosition());
        bool padReady = Raylib.IsGamepadAvailable(Pad);
        bool leftPressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool leftDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);

        // Alt+Enter belongs to the window (fullscreen), not to the menus.
        bool confirm = (!alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))) || PadPressed(padReady, GamepadButton.RightFaceDown);
                bool back = Raylib.IsKeyPressed(KeyboardKey.Escape) || PadPressed(padReady, GamepadButton.MiddleRight);

        FillKeys(input, padReady, leftDown);
        Focus.Validate();

        if (Raylib.IsKeyPressed(KeyboardKey.F10))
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

        bool blocked = _ads.IsBlocking || _options.IsOpen;
        if (_ads.IsBlocking)
        {
            if ((leftPressed && _ads.Click(mouse)) || confirm || back)
            {
                _ads.Close();
            }
        }
        else if (_options.IsOpen)
        {
            DriveOptions(padReady, leftPressed, mouse, confirm, back);
        }

        input.Blocked = blocked;
        UpdateCapture(host, blocked);

        if (_captured)
        {
            input.PointerHeld = false;
            Vector2 delta = Raylib.GetMouseDelta();
            Vector2 look = new Vector2(delta.X, -delta.Y) * MouseDegreesPerPixel;
            input.Look = Scaled(look + Stick(padReady, GamepadAxis.RightX, GamepadAxis.RightY) * StickDegreesPerSecond * FrameTime());
        }
        else
        {
            input.Look = Scaled(Stick(padReady, GamepadAxis.RightX, GamepadAxis.RightY) * StickDegreesPerSecond * FrameTime());
            input.PointerPosition = mouse;
            input.PointerPressed = leftPressed && !blocked;
            input.PointerReleased = Raylib.IsMouseButtonReleased(MouseButton.Left) && input.PointerHeld;
            input.PointerHeld = leftDown && !blocked && (input.PointerHeld || leftPressed);
            if (Raylib.GetMouseDelta().LengthSquared() > 4f)
            {
                Focus.Clear();
            }

            if (!blocked)
            {
                DriveFocus(host, padReady, confirm);
            }
        }

        input.Move = Movement(padReady);
    }

    private void FillKeys(InputState input, bool padReady, bool leftDown)
    {
        _down.Clear();
        foreach (var (key, name) in Keys)
        {
            if (Raylib.IsKeyDown(key))
            {
                _down.Add(name);
            }
        }

        bool enter = Raylib.IsKeyDown(KeyboardKey.Enter) || Raylib.IsKeyDown(KeyboardKey.KpEnter);
        bool escape = Raylib.IsKeyDown(KeyboardKey.Escape) || PadDown(padReady, GamepadButton.MiddleRight);
        bool transform = Raylib.IsKeyDown(KeyboardKey.Q) || Raylib.IsKeyDown(KeyboardKey.E) || PadDown(padReady, GamepadButton.RightFaceUp);
        bool fire = (_captured && leftDown) || PadDown(padReady, GamepadButton.RightFaceDown) ||
            (padReady && Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightTrigger) > 0.5f);
        Mark(enter, KeyNames.Confirm);
        Mark(escape, KeyNames.Back);
        Mark(escape, "pause");
        Mark(transform, KeyNames.Transform);
        Mark(fire, KeyNames.Fire);
        Mark((_captured && Raylib.IsMouseButtonDown(MouseButton.Right)) || (padReady && Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftTrigger) > 0.5f), CameraRig.AimKey);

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

    private void UpdateCapture(Host host, bool blocked)
    {
        bool want = CaptureRule.Wants(host.Scene.CurrentName, host.Time.TimeScale, blocked, Raylib.IsWindowFocused(), Raylib.IsMouseButtonDown(MouseButton.Right));
        if (want == _captured)
        {
            return;
        }

        _captured = want;
        if (want)
        {
            Raylib.DisableCursor();
            Focus.Clear();
        }
        else
        {
            Raylib.EnableCursor();
        }

        // The first delta after a capture change is the jump to or from the window centre.
        Raylib.GetMouseDelta();
    }

    private void DriveFocus(Host host, bool padReady, bool confirm)
    {
        if (Pressed(KeyboardKey.Up, padReady, GamepadButton.LeftFaceUp))
        {
            Focus.Move(host, new Vector2(0, -1));
        }
        else if (Pressed(KeyboardKey.Down, padReady, GamepadButton.LeftFaceDown))
        {
            Focus.Move(host, new Vector2(0, 1));
        }
        else if (Pressed(KeyboardKey.Left, padReady, GamepadButton.LeftFaceLeft))
        {
            Focus.Move(host, new Vector2(-1, 0));
        }
        else if (Pressed(KeyboardKey.Right, padReady, GamepadButton.LeftFaceRight))
        {
            Focus.Move(host, new Vector2(1, 0));
        }
        else if (Raylib.IsKeyPressed(KeyboardKey.Tab))
        {
            Focus.Next(host);
        }
        else if (confirm)
        {
            Focus.Press(host);
        }
    }

    private void DriveOptions(bool padReady, bool leftPressed, Vector2 mouse, bool confirm, bool back)
    {
        if (leftPressed)
        {
            _options.Click(mouse);
        }

        if (Pressed(KeyboardKey.Up, padReady, GamepadButton.LeftFaceUp))
        {
            _options.MoveSelection(-1);
        }
        else if (Pressed(KeyboardKey.Down, padReady, GamepadButton.LeftFaceDown) || Raylib.IsKeyPressed(KeyboardKey.Tab))
        {
            _options.MoveSelection(1);
        }
        else if (Pressed(KeyboardKey.Left, padReady, GamepadButton.LeftFaceLeft))
        {
            _options.Adjust(_options.Selected, -1);
        }
        else if (Pressed(KeyboardKey.Right, padReady, GamepadButton.LeftFaceRight) || confirm)
        {
            _options.Adjust(_options.Selected, +1);
        }
        else if (back)
        {
            _options.Close();
        }
    }

    private Vector2 Movement(bool padReady)
    {
        float x = (Down("d") || Down("right") ? 1f : 0f) - (Down("a") || Down("left") ? 1f : 0f);
        float y = (Down("w") || Down("up") ? 1f : 0f) - (Down("s") || Down("down") ? 1f : 0f);
        Vector2 stick = Stick(padReady, GamepadAxis.LeftX, GamepadAxis.LeftY);
        Vector2 move = new Vector2(x, y) + new Vector2(stick.X, stick.Y);
        return move.LengthSquared() > 1f ? Vector2.Normalize(move) : move;

        bool Down(string name) => _down.Contains(name);
    }

    private Vector2 Scaled(Vector2 look)
    {
        look *= _settings.MouseSensitivity;
        return _settings.InvertY ? new Vector2(look.X, -look.Y) : look;
    }

    /// <summary>A stick as x right, y up, with the dead zone removed.</summary>
    private static Vector2 Stick(bool padReady, GamepadAxis x, GamepadAxis y)
    {
        if (!padReady)
        {
            return Vector2.Zero;
        }

        var v = new Vector2(Raylib.GetGamepadAxisMovement(Pad, x), -Raylib.GetGamepadAxisMovement(Pad, y));
        float len = v.Length();
        if (len < StickDeadZone)
        {
            return Vector2.Zero;
        }

        return v / len * MathF.Min(1f, (len - StickDeadZone) / (1f - StickDeadZone));
    }

    private static float FrameTime() => MathF.Min(Raylib.GetFrameTime(), 0.1f);

    private static bool Pressed(KeyboardKey key, bool padReady, GamepadButton button) =>
        Raylib.IsKeyPressed(key) || PadPressed(padReady, button);

    private static bool PadPressed(bool padReady, GamepadButton b) => padReady && Raylib.IsGamepadButtonPressed(Pad, b);

    private static bool PadDown(bool padReady, GamepadButton b) => padReady && Raylib.IsGamepadButtonDown(Pad, b);
}
