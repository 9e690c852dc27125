using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.UI;

namespace Tidemech.Content.Rig;

/// <summary>
/// Keyboard and gamepad actions of the mission, routed through the same on-screen buttons a
/// pointer presses (and so through the same hit testing: a button covered by a dialog cannot be
/// reached). "fire" presses the level message's button while it shows, else the fire button;
/// "transform" presses whichever transform button is visible (the back key reaches the pause and
/// resume buttons through their shortcuts). The tutorials close for what the player did in
/// <see cref="Ui.Onboarding"/>, not here.
/// </summary>
public sealed class MissionInputBindings : Behaviour
{
    public Button? MessageOk { get; set; }

    public Button? Fire { get; set; }

    public Button? ToDolphin { get; set; }

    public Button? ToRobot { get; set; }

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
    }

    // Keys reach only the modal layer on top, when one takes them (a tutorial's GOT IT, not FIRE).
    private bool TryPress(Button? button) => button != null && button.CanPress && Host.Ui.InKeyScope(button) && Host.Ui.PressButton(button);
}
