using System.Numerics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.UI;

namespace Tidemech.Content.Rig;

/// <summary>
/// The on-screen joystick: a drag that starts inside its box moves the knob (its first child
/// element) and gives a direction of length at most 1 (x right, y forward), until the pointer is
/// released. It sits on a panel, so it draws like every other UI element.
/// </summary>
public sealed class VirtualJoystick : Behaviour
{
    private bool _dragging;

    /// <summary>The current stick value, x right, y forward.</summary>
    public Vector2 Value { get; private set; }

    /// <summary>How far (reference pixels) the knob may travel from the centre.</summary>
    public float Radius { get; set; } = 70f;

    public UiElement? Knob { get; set; }

    protected override void OnUpdate()
    {
        var input = Host.Input;
        UiElement? area = GetBehaviour<UiElement>();
        if (area == null)
        {
            return;
        }

        UiBox box = area.Box;
        if (input.PointerPressed && box.Contains(input.PointerPosition) && Host.Ui.HitTest(input.PointerPosition) == null)
        {
            _dragging = true;
        }

        if (!input.PointerHeld || input.Blocked)
        {
            _dragging = false;
        }

        Vector2 value = Vector2.Zero;
        if (_dragging)
        {
            Vector2 d = input.PointerPosition - box.Center;
            if (d.Length() > Radius)
            {
                d = Vector2.Normalize(d) * Radius;
            }

            value = new Vector2(d.X / Radius, -d.Y / Radius);
        }

        Value = value;
        if (Knob != null)
        {
            Knob.Offset = new Vector2(value.X * Radius, -value.Y * Radius);
        }
    }
}
