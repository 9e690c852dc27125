/*
 * Builds the two touch inputs under a canvas and returns their behaviours together with the panels
 * that draw the stick.
 */
using System.Numerics;
using Tidemech.Content.Rig;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;
using Tidemech.Platform.UI;

namespace Tidemech.Content.Ui;

/// <summary>The on-screen joystick (bottom left) and the touch area that turns the view (the right half), as the play scenes build them.</summary>
public static class TouchControls
{
    public static (TouchLookArea Look, VirtualJoystick Stick, Panel[] StickPanels) Build(SceneObject canvas)
    {
        SceneObject look = UiKit.Panel(canvas, "Touch Area", UiAnchor.Right, Vector2.Zero, new Vector2(640, 720), Rgba.Clear, 0f);
        // The panel behind this area is clear, so it covers its part of the screen without being
        // seen.
        TouchLookArea area = look.AddBehaviour<TouchLookArea>();

        // Offsets count y downwards, so -40 lifts the stick off the bottom edge.
        SceneObject stick = UiKit.Panel(canvas, "Joystick", UiAnchor.BottomLeft, new Vector2(50, -40), new Vector2(190, 190), new Rgba(1f, 1f, 1f, 0.12f), 1f);
        stick.GetBehaviour<Panel>()!.Border = new Rgba(1f, 1f, 1f, 0.35f);
        SceneObject knob = UiKit.Panel(stick, "Knob", UiAnchor.Center, Vector2.Zero, new Vector2(84, 84), new Rgba(1f, 1f, 1f, 0.45f), 1f);
        VirtualJoystick joystick = stick.AddBehaviour<VirtualJoystick>();
        // The knob is a separate child panel, so the joystick has to be handed it.
        joystick.Knob = knob.GetBehaviour<Panel>();
        // The base comes first, then the knob.
        return (area, joystick, new[] { stick.GetBehaviour<Panel>()!, knob.GetBehaviour<Panel>()! });
    }
}
