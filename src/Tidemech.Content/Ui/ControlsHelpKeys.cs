using Tidemech.Platform.Engine;
using Tidemech.Platform.Input;
using Tidemech.Platform.UI;

namespace Tidemech.Content.Ui;

/// <summary>Refreshes the help's rows each time the help opens, so bindings and hold or toggle choices changed since the screen was built show as they are.</summary>
public sealed class ControlsHelpKeys : Behaviour
{
    public Label[] Actions { get; set; } = Array.Empty<Label>();

    public Label[] Keyboard { get; set; } = Array.Empty<Label>();

    public Label[] Gamepad { get; set; } = Array.Empty<Label>();

    protected override void OnEnabled()
    {
        var rows = ControlsHelp.Rows(Host.GetService<IKeyLabels>(), Host.GetService<IControlOptions>());
        for (int i = 0; i < rows.Length; i++)
        {
            if (i < Actions.Length)
            {
                Actions[i].Text = rows[i].Action;
            }

            if (i < Keyboard.Length)
            {
                Keyboard[i].Text = rows[i].Keyboard;
            }

            if (i < Gamepad.Length)
            {
                Gamepad[i].Text = rows[i].Gamepad;
            }
        }
    }
}
