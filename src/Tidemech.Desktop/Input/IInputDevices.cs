using System.Numerics;
using Raylib_cs;

namespace Tidemech.Desktop.Input;

/// <summary>
/// What <see cref="RaylibInputSource"/> reads of the devices: the keyboard (by position: a key code
/// names where a key sits, as on a US keyboard), the mouse, the window's focus and cursor, and the
/// pad slots the window library polls. <see cref="RaylibInputDevices"/> reads the window library;
/// a test scripts its own, so pads that come and go and other keyboard layouts need no device.
/// </summary>
internal interface IInputDevices
{
    /// <summary>How many pad slots there are (numbered from 0).</summary>
    int PadSlots { get; }

    bool KeyDown(KeyboardKey key);

    /// <summary>The next key code in the queue of presses since the last poll, 0 when it is empty.</summary>
    int NextKeyPressed();

    bool MouseButtonDown(MouseButton button);

    /// <summary>The pointer in window pixels.</summary>
    Vector2 MousePosition { get; }

    /// <summary>How far the mouse moved in the last poll of the window's events, in pixels.</summary>
    Vector2 MouseDelta { get; }

    bool WindowFocused { get; }

    /// <summary>The last frame's real length in seconds.</summary>
    float FrameTime { get; }

    /// <summary>Hides and holds the cursor for turning the view, or gives it back.</summary>
    void CaptureCursor(bool captured);

    bool PadConnected(int slot);

    /// <summary>The connected pad's name as it reports it ("Xbox Controller", "PS5 Controller").</summary>
    string PadName(int slot);

    bool PadButtonDown(int slot, GamepadButton button);

    /// <summary>An axis of a connected pad, -1 to 1 (a trigger's from -1 at rest).</summary>
    float PadAxis(int slot, GamepadAxis axis);

    /// <summary>The names the player's keyboard layout gives the keys, read afresh.</summary>
    KeyboardLayout ReadLayout();
}
