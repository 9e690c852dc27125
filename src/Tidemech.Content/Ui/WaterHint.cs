using Tidemech.Content.Rig;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Input;
using Tidemech.Platform.UI;

namespace Tidemech.Content.Ui;

/// <summary>
/// The water hint names what the player can do about the water now, with the transform key as
/// bound (or the pad's button once a pad was used last): as the robot in the water, turning into
/// the dolphin; as the dolphin on land, turning back; otherwise (the dolphin swimming, a change
/// under way) nothing, and its plate is hidden. The text is set only when it changes.
/// </summary>
public sealed class WaterHint : Behaviour
{
    private IKeyLabels? _keys;
    private ThirdPersonController? _walker;
    private (int Kind, int Keys, InputDevice Device)? _shown;

    /// <summary>The plate the hint stands on, shown only while there is a hint.</summary>
    public SceneObject? Plate { get; set; }

    public Label? Label { get; set; }

    /// <summary>The robot-to-dolphin button: the change can be started while it shows.</summary>
    public SceneObject? ToDolphin { get; set; }

    /// <summary>The dolphin-to-robot button.</summary>
    public SceneObject? ToRobot { get; set; }

    /// <summary>The hint for the robot's state: in the water or not, a dolphin or not, and which change can start now.</summary>
    public static string For(bool inWater, bool dolphin, bool canTurnDolphin, bool canTurnRobot, string key) => Text(Kind(inWater, dolphin, canTurnDolphin, canTurnRobot), key);

    private static int Kind(bool inWater, bool dolphin, bool canTurnDolphin, bool canTurnRobot) =>
        !dolphin && inWater && canTurnDolphin ? 1 : dolphin && !inWater && canTurnRobot ? 2 : 0;

    // The texts last written for each kind (for the keys and for the pad, and a few bindings), so going in and out of
    // the water writes the same strings again instead of new ones. Each entry is replaced whole, so
    // a host on another thread reads a key with its own text.
    private const int TextsAKind = 4;
    private static readonly Written?[] Texts = new Written?[2 * TextsAKind];

    private static string Text(int kind, string key)
    {
        if (kind == 0)
        {
            return "";
        }

        int first = (kind - 1) * TextsAKind;
        for (int slot = first; slot < first + TextsAKind; slot++)
        {
            Written? written = Texts[slot];
            if (written != null && written.Key == key)
            {
                return written.Text;
            }
        }

        // The oldest gives way: the others move up and the new one goes last.
        string text = kind == 1 ? key + ": turn into the dolphin to swim fast" : key + ": back to the robot";
        for (int slot = first; slot < first + TextsAKind - 1; slot++)
        {
            Texts[slot] = Texts[slot + 1];
        }

        Texts[first + TextsAKind - 1] = new Written(key, text);
        return text;
    }

    private sealed record Written(string Key, string Text);

    protected override void OnStart() => _keys = Host.GetService<IKeyLabels>();

    protected override void OnLateUpdate()
    {
        if (_walker == null || _walker.IsDestroyed)
        {
            _walker = Scene.FindWithTag(Tags.Player)?.GetBehaviour<ThirdPersonController>();
        }

        int kind = _walker == null ? 0 : Kind(_walker.InWater, _walker.IsDolphin, ToDolphin?.ActiveSelf ?? false, ToRobot?.ActiveSelf ?? false);
        var now = (kind, _keys?.Version ?? 0, Host.Input.LastDevice);
        if (_shown == now)
        {
            return;
        }

        _shown = now;
        if (Label != null && kind != 0)
        {
            var (keys, pad) = ControlHints.TransformHint(_keys);
            Label.Text = Text(kind, now.LastDevice == InputDevice.Gamepad ? pad : keys);
        }

        Plate?.SetActive(kind != 0);
    }
}
