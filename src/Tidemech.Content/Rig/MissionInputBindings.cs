using Tidemech.Platform.Engine;
using Tidemech.Platform.UI;

namespace Tidemech.Content.Rig;

/// <summary>
/// Keyboard and gamepad actions of the mission, routed through the same on-screen buttons a
/// pointer presses (and so through the same hit testing: a button covered by a dialog cannot be
/// reached). "fire" presses the level message's button while it shows, else the fire button;
/// "transform" presses whichever transform button is visible; "escape" resumes from the pause
/// dialog or pauses the mission.
/// </summary>
public sealed class MissionInputBindings : Behaviour
{
    public Button? MessageOk { get; set; }

    public Button? Fire { get; set; }

    public Button? Pause { get; set; }

    public Button? Resume { get; set; }

    public Button? ToDolphin { get; set; }

    public Button? ToRobot { get; set; }

    protected override void OnUpdate()
    {
        var input = Host.Input;
        if (input.WasKeyPressed("fire"))
        {
            _ = TryPress(MessageOk) || TryPress(Fire);
        }

        if (input.WasKeyPressed("transform"))
        {
            _ = TryPress(ToDolphin) || TryPress(ToRobot);
        }

        if (input.WasKeyPressed("escape"))
        {
            _ = TryPress(Resume) || TryPress(Pause);
        }
    }

    private bool TryPress(Button? button) => button != null && button.CanPress && Host.Ui.PressButton(button);
}
