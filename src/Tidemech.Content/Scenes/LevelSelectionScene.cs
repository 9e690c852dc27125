using Tidemech.Platform.Engine;

namespace Tidemech.Content.Scenes;

/// <summary>Builds the scene's objects.</summary>
public static class LevelSelectionScene
{
    public static void Build(Scene scene)
    {
        UiKit.Canvas(scene, "LevelSelectionScene", 0);
    }
}
