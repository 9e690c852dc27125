using Tidemech.Platform.Engine;

namespace Tidemech.Content.Scenes;

/// <summary>Builds the scene's objects.</summary>
public static class FreeRoamScene
{
    public static void Build(Scene scene)
    {
        UiKit.Canvas(scene, "FreeRoamScene", 0);
    }
}
