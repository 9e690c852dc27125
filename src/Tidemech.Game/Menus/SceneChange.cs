using Tidemech.Platform.Engine;

namespace Tidemech.Game.Menus;

/// <summary>Lets any button load a scene by build index; the index travels with the button's binding.</summary>
public class SceneChange : Behaviour
{
    public void ChangeScene(int sceneNum)
    {
        Scene.Load(sceneNum);
    }
}
