using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.UI;

namespace Tidemech.Game.Menus;

/// <summary>The loading-bar splash: the bar grows by frames, not by time, so the screen lasts 34 frames at any frame rate.</summary>
public class splash : Behaviour
{
    public FillImage bar = null!;

    private float barint;

    protected override void OnUpdate()
    {
        barint += 0.03f;
        bar.FillAmount = barint;
        if (barint > 1f)
        {
            Scene.Load(SceneNames.MainMenu);
        }
    }
}
