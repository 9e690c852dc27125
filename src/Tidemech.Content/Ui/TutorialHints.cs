using Tidemech.Platform.Engine;
using Tidemech.Platform.Input;
using Tidemech.Platform.UI;

namespace Tidemech.Content.Ui;

/// <summary>
/// The first mission's two tutorials name what the player has in hand: the on-screen stick and
/// touch area while the touch controls show, else the walk keys as bound and the mouse, or the
/// gamepad's sticks once a pad was used last; so no tutorial points at a stick that is not drawn.
/// </summary>
public sealed class TutorialHints : Behaviour
{
    private IKeyLabels? _keys;
    private (bool Touch, InputDevice Device, int Keys)? _shown;

    public Label? Walk { get; set; }

    public Label? Look { get; set; }

    public static (string Walk, string Look) Texts(bool touch, InputDevice device, IKeyLabels? keys) =>
        touch ? ("Drag the stick\nto walk the robot.", "Drag here to look and aim.\nFIRE shoots.")
        : device == InputDevice.Gamepad ? ("Push the left stick\nto walk the robot.", "Right stick to aim.\nRT fires.")
        : ($"{ControlsHelp.DriveKeys(keys)} or the arrow keys\nwalk the robot.", "Move the mouse to aim.\nThe left button fires.");

    protected override void OnStart() => _keys = Host.GetService<IKeyLabels>();

    protected override void OnUpdate()
    {
        var now = (Host.Input.TouchControls, Host.Input.LastDevice, _keys?.Version ?? 0);
        if (_shown == now)
        {
            return;
        }

        _shown = now;
        var (walk, look) = Texts(now.TouchControls, now.LastDevice, _keys);
        if (Walk != null)
        {
            Walk.Text = walk;
        }

        if (Look != null)
        {
            Look.Text = look;
        }
    }
}
