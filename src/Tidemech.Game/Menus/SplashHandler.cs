using System.Collections;
using Tidemech.Platform.Engine;

namespace Tidemech.Game.Menus;

/// <summary>The timed splash: after 2 s of game time it hands over to whatever scene sits at build index 1.</summary>
public class SplashHandler : Behaviour
{
    private const int NextBuildIndex = 1;

    protected override void OnStart()
    {
        StartRoutine(go());
    }

    public IEnumerator go()
    {
        yield return new Wait(2f);
        Scene.Load(NextBuildIndex);
    }
}
