using System.Numerics;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Input;
using Tidemech.Platform.Rendering;
using Tidemech.Platform.UI;

namespace Tidemech.Content.Ui;

/// <summary>
/// Shows the mission's touch controls (joystick, a big FIRE button, the transform buttons) only
/// while the input says they are for the player to use; otherwise the joystick is hidden and the
/// fire and transform buttons shrink to labels that name their key, or their gamepad button once a
/// pad was used last (named as the pad in use names it). The buttons stay where the keys press them,
/// so every action works either way.
/// </summary>
public sealed class ControlHints : Behaviour
{
    private (bool Touch, InputDevice Device, int Keys)? _shown;
    private readonly List<(Panel Panel, Rgba Color, Rgba Border)> _joystickLook = new();
    private (Vector2 Offset, Vector2 Size, float Font, string Caption)[] _touchLook = Array.Empty<(Vector2, Vector2, float, string)>();

    public Button? Fire { get; set; }

    public Button[] Transform { get; set; } = Array.Empty<Button>();

    /// <summary>The joystick's panels (its base and knob).</summary>
    public Panel[] Joystick { get; set; } = Array.Empty<Panel>();

    /// <summary>The fire button's hint for keys and mouse, and for a gamepad (RT unless rebound).</summary>
    public static (string Keys, string Pad) FireHint(IKeyLabels? keys) => ("LMB", ControlsHelp.Pad(keys, KeyNames.Fire, "RT"));

    /// <summary>The transform buttons' hint: the bound key (Q unless rebound), and the bound pad button (Y unless rebound).</summary>
    public static (string Keys, string Pad) TransformHint(IKeyLabels? keys) => (ControlsHelp.Key(keys, KeyNames.Transform, "Q"), ControlsHelp.Pad(keys, KeyNames.Transform, "Y"));

    private IKeyLabels? _keys;

    protected override void OnStart()
    {
        _keys = Host.GetService<IKeyLabels>();
        foreach (Panel p in Joystick)
        {
            _joystickLook.Add((p, p.Color, p.Border));
        }

        Button[] buttons = Buttons();
        _touchLook = new (Vector2, Vector2, float, string)[buttons.Length];
        for (int i = 0; i < buttons.Length; i++)
        {
            _touchLook[i] = (buttons[i].Offset, buttons[i].Size, buttons[i].FontSize, buttons[i].Caption);
        }
    }

    protected override void OnUpdate()
    {
        IKeyLabels? keys = _keys;
        var now = (Host.Input.TouchControls, Host.Input.LastDevice, keys?.Version ?? 0);
        if (_shown == now)
        {
            return;
        }

        _shown = now;
        bool touch = now.TouchControls;
        bool pad = now.LastDevice == InputDevice.Gamepad;
        foreach (var (panel, color, border) in _joystickLook)
        {
            panel.Color = touch ? color : Rgba.Clear;
            panel.Border = touch ? border : Rgba.Clear;
        }

        Button[] buttons = Buttons();
        for (int i = 0; i < buttons.Length; i++)
        {
            var look = _touchLook[i];
            Button b = buttons[i];
            if (touch)
            {
                (b.Offset, b.Size, b.FontSize, b.Caption) = look;
                continue;
            }

            var hint = b == Fire ? FireHint(keys) : TransformHint(keys);
            b.Caption = look.Caption + "  " + (pad ? hint.Pad : hint.Keys);
            b.Size = new Vector2(230, 52);
            b.FontSize = 24;
            b.Offset = b == Fire ? new Vector2(-40, -40) : new Vector2(-40, -104);
        }
    }

    private Button[] Buttons() => Fire == null ? Transform : Transform.Prepend(Fire).ToArray();
}
