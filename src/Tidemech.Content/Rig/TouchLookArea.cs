using System.Numerics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.UI;

namespace Tidemech.Content.Rig;

/// <summary>
/// The touch area that turns the camera: a drag that starts inside its box (and not on a button)
/// turns the view by the pointer's movement while it is held.
/// </summary>
public sealed class TouchLookArea : Behaviour
{
    private bool _dragging;
    private Vector2 _last;

    /// <summary>Degrees of turn per reference pixel dragged.</summary>
    public float DegreesPerPixel { get; set; } = 0.25f;

    /// <summary>This frame's turn in degrees (x right, y up).</summary>
    public Vector2 Delta { get; private set; }

    protected override void OnUpdate()
    {
        var input = Host.Input;
        UiElement? area = GetBehaviour<UiElement>();
        Delta = Vector2.Zero;
        if (area == null)
        {
            return;
        }

        if (input.PointerPressed && area.Box.Contains(input.PointerPosition) && Host.Ui.HitTest(input.PointerPosition) == null)
        {
            _dragging = true;
            _last = input.PointerPosition;
            return;
        }

        if (!input.PointerHeld || input.Blocked)
        {
            _dragging = false;
            return;
        }

        if (_dragging)
        {
            Vector2 moved = input.PointerPosition - _last;
            _last = input.PointerPosition;
            Delta = new Vector2(moved.X, -moved.Y) * DegreesPerPixel;
        }
    }
}
