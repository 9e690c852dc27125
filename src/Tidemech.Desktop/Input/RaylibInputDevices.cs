/*
 * Forwards each question about the devices straight to raylib and keeps no state, so an answer
 * reflects the window's last event poll.
 */
using System.Numerics;
using Raylib_cs;

namespace Tidemech.Desktop.Input;

/// <summary>The devices as the window library reads them (four pad slots), and the keyboard layout as the X server tells it.</summary>
internal sealed class RaylibInputDevices : IInputDevices
{
    public int PadSlots => 4;

    public Vector2 MousePosition => Raylib.GetMousePosition();

    public Vector2 MouseDelta => Raylib.GetMouseDelta();

    public bool WindowFocused => Raylib.IsWindowFocused();

    public float FrameTime => Raylib.GetFrameTime();

    public bool KeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);

    /// <summary>
    /// Takes one key off raylib's queue per call and gives 0 once it is empty, which is what ends
    /// the draining loop in Sample.
    /// </summary>
    public int NextKeyPressed() => Raylib.GetKeyPressed();

    public bool MouseButtonDown(MouseButton button) => Raylib.IsMouseButtonDown(button);

    public void CaptureCursor(bool captured)
    {
        if (captured)
        {
            Raylib.DisableCursor();
        }
        else
        {
            Raylib.EnableCursor();
        }
    }

    public bool PadConnected(int slot) => Raylib.IsGamepadAvailable(slot);

    /// <summary>
    /// A missing name becomes an empty string, which PadRoster replaces with a numbered one: slot 0
    /// reads "Gamepad 1".
    /// </summary>
    public string PadName(int slot) => Raylib.GetGamepadName_(slot) ?? "";

    public bool PadButtonDown(int slot, GamepadButton button) => Raylib.IsGamepadButtonDown(slot, button);

    public float PadAxis(int slot, GamepadAxis axis) => Raylib.GetGamepadAxisMovement(slot, axis);

    public KeyboardLayout ReadLayout() => X11KeyboardLayout.Read();
}
