using Tidemech.Platform.Engine;

namespace Tidemech.Content.Scenes;

/// <summary>Builds the scene's objects.</summary>
public static class MissionScene
{
    public static void Build(Scene scene)
    {
        UiKit.Canvas(scene, "MissionScene", 0);
    }
}
