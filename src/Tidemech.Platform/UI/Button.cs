using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;

namespace Tidemech.Platform.UI;

/// <summary>
/// A pressable box bound to a public method of a behaviour (resolved when bound; an unknown name
/// fails at once) or to an action. A press runs the binding at once, on the main thread.
/// Only active, visible, interactable buttons take presses. A button with a <see cref="Shortcut"/>
/// is also pressed by that named key, when a click at its centre would reach it (see <see cref="UiSystem"/>).
/// </summary>
public sealed class Button : UiElement
{
    private Action? _action;

    public Rgba Color { get; set; } = new(0.95f, 0.6f, 0.12f);

    public Rgba TextColor { get; set; } = Rgba.White;

    /// <summary>Text drawn centred on the button.</summary>
    public string Caption { get; set; } = "";

    public float FontSize { get; set; } = 28f;

    public bool Interactable { get; set; } = true;

    /// <summary>The named key that presses this button as a click would ("escape" for a dialog's way out), or null.</summary>
    public string? Shortcut { get; set; }

    /// <summary>Presses taken so far; tests read it.</summary>
    public int PressCount { get; private set; }

    /// <summary>Where it is bound, for diagnostics: "Type.Method".</summary>
    public string BindingName { get; private set; } = "";

    public Button Bind(Behaviour target, string methodName)
    {
        Action<Behaviour> call = MethodCache.Resolve(target.GetType(), methodName);
        _action = () => call(target);
        BindingName = $"{target.GetType().Name}.{methodName}";
        return this;
    }

    public Button Bind(Action action, string name = "action")
    {
        _action = action;
        BindingName = name;
        return this;
    }

    public bool CanPress => Visible && Interactable && _action != null;

    /// <summary>Runs the binding; the path a click and a test both take.</summary>
    public void Press()
    {
        if (!CanPress)
        {
            return;
        }

        PressCount++;
        _action!();
    }
}
