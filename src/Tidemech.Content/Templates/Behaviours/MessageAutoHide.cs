using Tidemech.Game.Mission;
using Tidemech.Platform.Engine;

namespace Tidemech.Content.Templates.Behaviours;

/// <summary>Hides the HUD's mission message a few game seconds after the mission starts running, through the HUD's own handler.</summary>
public sealed class MessageAutoHide : Behaviour
{
    public UImanager? Hud { get; set; }

    public float Delay { get; set; } = 4f;

    protected override void OnStart()
    {
        Hud?.HideMessageAfter(Delay);
    }
}
