using Tidemech.Game.Mission;
using Tidemech.Platform.Engine;
using Tidemech.Platform.UI;

namespace Tidemech.Content.Templates.Behaviours;

/// <summary>Shows the targets achieved so far next to the HUD's target count.</summary>
public sealed class KillCounterLabel : Behaviour
{
    private int _shown = int.MinValue;

    protected override void OnUpdate()
    {
        Label? label = GetBehaviour<Label>();
        if (label == null || _shown == UImanager.targetacheved)
        {
            return;
        }

        _shown = UImanager.targetacheved;
        label.Text = NumberText.Of(_shown);
    }
}
