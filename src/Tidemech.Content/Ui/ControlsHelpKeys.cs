using Tidemech.Platform.Engine;
using Tidemech.Platform.Input;
using Tidemech.Platform.UI;

namespace Tidemech.Content.Ui;

/// <summary>Refreshes the help's keyboard and gamepad columns each time the help opens, so bindings changed since the screen was built show as bound.</summary>
public sealed class ControlsHelpKeys : Behaviour
{
    public Label[] Keyboard { get; set; } = Array.Empty<Label>();

    public Label[] Gamepad { get; set; } = Array.Empty<Label>();

    protected override void OnEnabled()
    {
        var rows = ControlsHelp.Rows(Host.GetService<IKeyLabels>());
        for (int i = 0; i < rows.Length; i++)
        {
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
