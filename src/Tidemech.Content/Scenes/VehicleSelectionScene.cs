using Tidemech.Platform.Engine;

namespace Tidemech.Content.Scenes;

/// <summary>Builds the scene's objects.</summary>
public static class VehicleSelectionScene
{
    public static void Build(Scene scene)
    {
        UiKit.Canvas(scene, "VehicleSelectionScene", 0);
    }
}
