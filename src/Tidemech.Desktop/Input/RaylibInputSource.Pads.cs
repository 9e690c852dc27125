using System.Numerics;
using Raylib_cs;

namespace Tidemech.Desktop.Input;

/// <summary>The pads: every slot sampled, the one in use followed, their comings and goings told.</summary>
internal sealed partial class RaylibInputSource
{
    private const float StickDeadZone = 0.2f;
    private const float TriggerPressed = 0.5f;
    private const int PadCodes = 18;

    private readonly PadRoster _roster;
    private readonly PressLatch[] _pads;
    private readonly List<PadChange> _padChanges = new();
    private int _familySlot = -1;
    private string? _notice;
    private string? _pauseReason;
    private string _lostPadReason = "";

    /// <summary>Whether a button of the pad in use went down since the last frame (however briefly).</summary>
    public bool PadButtonPressed(GamepadButton button) => PadPressed(button);

    /// <summary>The slot of the pad in use, or -1 while none is connected.</summary>
    public int ActivePad => _roster.Active;

    /// <summary>The last line about a pad that came or went since the last call, to show for a moment; null when none did.</summary>
    public string? TakeNotice()
    {
        string? notice = _notice;
        _notice = null;
        return notice;
    }

    /// <summary>Why the game should pause, once: the pad in use went away while a play scene ran. Null otherwise.</summary>
    public string? TakePauseReason()
    {
        string? reason = _pauseReason;
        _pauseReason = null;
        return reason;
    }

    private void SamplePads()
    {
        for (int slot = 0; slot < _pads.Length; slot++)
        {
            bool connected = _devices.PadConnected(slot);
            for (int b = 0; b < PadCodes; b++)
            {
                _pads[slot].Sample(b, connected && PadButtonDown(slot, (GamepadButton)b));
            }
        }
    }

    // The triggers count as pressed past half way, whether or not the pad reports them as buttons.
    private bool PadButtonDown(int slot, GamepadButton b) => b switch
    {
        GamepadButton.LeftTrigger2 => _devices.PadButtonDown(slot, b) || _devices.PadAxis(slot, GamepadAxis.LeftTrigger) > TriggerPressed,
        GamepadButton.RightTrigger2 => _devices.PadButtonDown(slot, b) || _devices.PadAxis(slot, GamepadAxis.RightTrigger) > TriggerPressed,
        _ => _devices.PadButtonDown(slot, b),
    };

    /// <summary>
    /// Takes in the pads that came and went and makes the last one played with the one in use; the
    /// button names follow its family. Returns whether the pad in use went away this frame.
    /// </summary>
    private bool UpdatePads()
    {
        _padChanges.Clear();
        _roster.Update(_devices, _padChanges);
        bool lost = false;
        foreach (PadChange change in _padChanges)
        {
            _notice = change.Connected ? "Gamepad connected: " + change.Name : "Gamepad disconnected: " + change.Name;
            if (change.WasActive)
            {
                lost = true;
                _lostPadReason = "The gamepad (" + change.Name + ") was disconnected.";
            }
        }

        for (int slot = 0; slot < _pads.Length; slot++)
        {
            if (slot != _roster.Active && _roster.Connected(slot) && (_pads[slot].AnyPressed || Moved(slot)))
            {
                _roster.Use(slot);
                break;
            }
        }

        if (_roster.Active != _familySlot)
        {
            _familySlot = _roster.Active;
            if (_familySlot >= 0)
            {
                _options.Keys.DetectedFamily = PadButtonNames.FamilyOf(_roster.Name(_familySlot)!);
            }
        }

        return lost;
    }

    private bool Moved(int slot) =>
        StickOf(slot, GamepadAxis.LeftX, GamepadAxis.LeftY) != Vector2.Zero || StickOf(slot, GamepadAxis.RightX, GamepadAxis.RightY) != Vector2.Zero;

    /// <summary>A stick of the pad in use as x right, y up, with the dead zone removed.</summary>
    private Vector2 Stick(bool padReady, GamepadAxis x, GamepadAxis y) => padReady ? StickOf(_roster.Active, x, y) : Vector2.Zero;

    private Vector2 StickOf(int slot, GamepadAxis x, GamepadAxis y)
    {
        var v = new Vector2(_devices.PadAxis(slot, x), -_devices.PadAxis(slot, y));
        float len = v.Length();
        if (len < StickDeadZone)
        {
            return Vector2.Zero;
        }

        return v / len * MathF.Min(1f, (len - StickDeadZone) / (1f - StickDeadZone));
    }
}
