using System.Numerics;
using Raylib_cs;
using Tidemech.Desktop.Input;

namespace Tidemech.Tests.Desktop.Input;

/// <summary>Devices a test plays: pads plugged into slots and pulled out, their buttons and sticks, keys held and pressed, the mouse's place, movement and buttons, and the keyboard layout's names.</summary>
internal sealed class ScriptedInputDevices : IInputDevices
{
    private readonly string?[] _pads = new string?[4];
    private readonly HashSet<(int Slot, GamepadButton Button)> _padButtons = new();
    private readonly Dictionary<(int Slot, GamepadAxis Axis), float> _axes = new();
    private readonly HashSet<KeyboardKey> _keys = new();
    private readonly Queue<int> _pressed = new();
    private readonly HashSet<MouseButton> _mouseButtons = new();

    public int PadSlots => _pads.Length;

    public Vector2 MousePosition { get; set; } = new(640, 360);

    /// <summary>How far the mouse moves at each sample until a test sets it back to zero.</summary>
    public Vector2 MouseDelta { get; set; }

    public bool WindowFocused => true;

    public float FrameTime => 1f / 60f;

    /// <summary>What the layout names the keys; the US names until a test sets one.</summary>
    public KeyboardLayout Layout { get; set; } = KeyboardLayout.Unknown;

    public void Plug(int slot, string name) => _pads[slot] = name;

    public void Unplug(int slot)
    {
        _pads[slot] = null;
        _padButtons.RemoveWhere(b => b.Slot == slot);
    }

    public void Hold(int slot, GamepadButton button, bool down = true)
    {
        if (down)
        {
            _padButtons.Add((slot, button));
        }
        else
        {
            _padButtons.Remove((slot, button));
        }
    }

    public void Tilt(int slot, GamepadAxis axis, float value) => _axes[(slot, axis)] = value;

    /// <summary>A key at this place goes down (and into the queue of presses) or up.</summary>
    public void Key(KeyboardKey key, bool down = true)
    {
        if (down && _keys.Add(key))
        {
            _pressed.Enqueue((int)key);
        }
        else if (!down)
        {
            _keys.Remove(key);
        }
    }

    public bool KeyDown(KeyboardKey key) => _keys.Contains(key);

    public int NextKeyPressed() => _pressed.Count > 0 ? _pressed.Dequeue() : 0;

    public void Mouse(MouseButton button, bool down = true)
    {
        if (down)
        {
            _mouseButtons.Add(button);
        }
        else
        {
            _mouseButtons.Remove(button);
        }
    }

    public bool MouseButtonDown(MouseButton button) => _mouseButtons.Contains(button);

    public void CaptureCursor(bool captured)
    {
    }

    public bool PadConnected(int slot) => _pads[slot] != null;

    public string PadName(int slot) => _pads[slot] ?? "";

    public bool PadButtonDown(int slot, GamepadButton button) => _pads[slot] != null && _padButtons.Contains((slot, button));

    public float PadAxis(int slot, GamepadAxis axis) => _pads[slot] != null && _axes.TryGetValue((slot, axis), out float v) ? v : 0f;

    public KeyboardLayout ReadLayout() => Layout;
}
