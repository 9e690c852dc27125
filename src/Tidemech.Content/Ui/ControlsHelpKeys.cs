using Tidemech.Platform.Engine;
using Tidemech.Platform.Input;
using Tidemech.Platform.UI;

namespace Tidemech.Content.Ui;

/// <summary>Refreshes the help's keyboard column each time the help opens, so keys rebound since the screen was built show as bound.</summary>
public sealed class ControlsHelpKeys : Behaviour
{
    public Label[] Keyboard { get; set; } = Array.Empty<Label>();

    protected override void OnEnabled()
    {
        var rows = ControlsHelp.Rows(Host.GetService<IKeyLabels>());
        for (int i = 0; i < Keyboard.Length && i < rows.Length; i++)
        {
            Keyboard[i].Text = rows[i].Keyboard;
        }
    }
}
