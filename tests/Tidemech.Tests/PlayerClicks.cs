using Tidemech.Content.Rig;
using Tidemech.Platform.Input;
using Tidemech.Platform.Shell;
using Tidemech.Platform.Engine;
using Tidemech.Platform.UI;

namespace Tidemech.Tests;

/// <summary>
/// A player at the pointer: clicks buttons with a <see cref="MenuClicker"/> (at their centres, down
/// in one frame, up in the next), one after another, each once it is on screen, on top and not
/// behind an overlay. A click that an ad swallowed (the button did not take it) is tried again.
/// </summary>
internal sealed class PlayerClicks : IInputSource
{
    private readonly List<(string What, Func<Host, Button?> Find)> _queue = new();
    private readonly MenuClicker _clicker = new();
    private (string What, Func<Host, Button?> Find, Button Button, int Presses)? _inFlight;

    public int Clicks { get; private set; }

    /// <summary>Nothing queued and no click under way.</summary>
    public bool Idle => _queue.Count == 0 && _inFlight == null;

    /// <summary>Queues a click on the active button of this name.</summary>
    public PlayerClicks Click(string name)
    {
        _queue.Add((name, host => host.Scene.FindByName(name)?.GetBehaviour<Button>()));
        return this;
    }

    /// <summary>Queues a click on the first active button bound to "Type.Method".</summary>
    public PlayerClicks ClickBinding(string binding)
    {
        _queue.Add((binding, host => host.Scene.FindObjectsOfType<Button>().FirstOrDefault(b => b.BindingName == binding)));
        return this;
    }

    public string? Waiting => _inFlight?.What ?? (_queue.Count > 0 ? _queue[0].What : null);

    public void Poll(Host host, InputState input)
    {
        if (_clicker.Release(input))
        {
            return;
        }

        if (_inFlight is { } flight)
        {
            _inFlight = null;
            if (flight.Button.PressCount == flight.Presses)
            {
                _queue.Insert(0, (flight.What, flight.Find));
            }
            else
            {
                Clicks++;
            }
        }

        if (_queue.Count == 0 || input.Blocked)
        {
            return;
        }

        Button? button = _queue[0].Find(host);
        if (button == null || host.Ui.HitTest(button.Box.Center) != button)
        {
            return;
        }

        (string what, Func<Host, Button?> find) = _queue[0];
        _queue.RemoveAt(0);
        _inFlight = (what, find, button, button.PressCount);
        _clicker.Press(input, button);
    }
}
