using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.UI;

namespace Tidemech.Content.Rig;

/// <summary>
/// Keyboard and gamepad actions of the mission, routed through the same on-screen buttons a
/// pointer presses (and so through the same hit testing: a button covered by a dialog cannot be
/// reached). "fire" presses the level message's button while it shows, else the fire button;
/// "transform" presses whichever transform button is visible (the back key reaches the pause and
/// resume buttons through their shortcuts). The two tutorial overlays go, through their own buttons, once
/// the player has walked and looked around (a captured mouse cannot reach their buttons).
/// </summary>
public sealed class MissionInputBindings : Behaviour
{
    public Button? MessageOk { get; set; }

    public Button? Fire { get; set; }

    public Button? ToDolphin { get; set; }

    public Button? ToRobot { get; set; }

    public Button? WalkTutorialOk { get; set; }

    public Button? LookTutorialOk { get; set; }

    public VirtualJoystick? Joystick { get; set; }

    public TouchLookArea? TouchArea { get; set; }

    protected override void OnUpdate()
    {
        var input = Host.Input;
        if (input.WasKeyPressed(KeyNames.Fire))
        {
            _ = TryPress(MessageOk) || TryPress(Fire);
        }

        if (input.WasKeyPressed(KeyNames.Transform))
        {
            _ = TryPress(ToDolphin) || TryPress(ToRobot);
        }

        if (Time.TimeScale > 0f)
        {
            if (input.Move != System.Numerics.Vector2.Zero || (Joystick?.Value ?? default) != System.Numerics.Vector2.Zero)
            {
                TryPress(WalkTutorialOk);
            }

            if (input.Look != System.Numerics.Vector2.Zero || (TouchArea?.Delta ?? default) != System.Numerics.Vector2.Zero)
            {
                TryPress(LookTutorialOk);
            }
        }
    }

    private bool TryPress(Button? button) => button != null && button.CanPress && Host.Ui.PressButton(button);
}
