using System.Numerics;
using Tidemech.Game.Mission;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;
using Tidemech.Platform.UI;
using Tidemech.Content.Templates;
using Tidemech.Content.Ui;

namespace Tidemech.Content.Scenes;

/// <summary>
/// "GamePlay": the free drive that <see cref="VehicleHandler"/> fills with the stored vehicle and
/// level layout; the vehicle drives with the mission's controls under a following camera, traffic
/// runs along the road, and the menu button (Escape) pauses with a way back to the main menu.
/// </summary>
public static class GamePlayScene
{
    public const int VehicleCount = 5;
    public const int LayoutCount = 12;

    public static void Build(Scene scene)
    {
        FreeRoamHud.AddCameraRig(scene);

        // The scene's own ground, just below a layout's, so the vehicle stands on something when no layout is placed.
        SceneObject ground = scene.CreateObject("Ground");
        MenuBackdrop.Static(ground, "Grass", MeshShape.Box, new Vector3(0, -0.08f, 0), new Vector3(200f, 0.1f, 200f), Tidemech.Content.Templates.Palette.Grass);
        MenuBackdrop.Static(ground, "Road", MeshShape.Box, new Vector3(0, -0.035f, 0), new Vector3(8f, 0.04f, 200f), Tidemech.Content.Templates.Palette.Asphalt);
        // Trees along the road, so the drive has something to pass even when no layout is placed.
        for (int i = 0; i < 16; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            var at = new Vector3(side * (9f + i % 3 * 4f), 0, -90f + i * 12f);
            MenuBackdrop.Static(ground, "Trunk " + (i + 1), MeshShape.Cylinder, at + new Vector3(0, 1.5f, 0), new Vector3(0.5f, 3f, 0.5f), new Rgba(0.4f, 0.26f, 0.14f));
            MenuBackdrop.Static(ground, "Crown " + (i + 1), MeshShape.Sphere, at + new Vector3(0, 3.8f, 0), new Vector3(3f, 2.6f, 3f), new Rgba(0.22f, 0.48f, 0.2f));
        }

        DrivableVehicles.AddTraffic(scene, 90f, 4);

        SceneObject handlerObject = scene.CreateObject("VehicleHandler");
        var vehicles = new Template[VehicleCount];
        for (int i = 0; i < VehicleCount; i++)
        {
            vehicles[i] = DrivableVehicles.Car(i, new Vector3(0, 0, -6));
        }

        var layouts = new Template[LayoutCount];
        for (int i = 0; i < LayoutCount; i++)
        {
            layouts[i] = StandInModels.Layout(i + 1);
        }

        // The handler places its vehicle as soon as it is created, so its arrays are filled before that.
        VehicleHandler handler = new() { vehicle = vehicles, Levels = layouts };
        handlerObject.Add(handler);

        SceneObject canvas = UiKit.Canvas(scene, "GamePlay Canvas", 0);
        UiKit.Label(canvas, "Title", "FREE DRIVE", UiAnchor.Top, new Vector2(0, 24), new Vector2(600, 60), 44, UiKit.Accent);
        FreeRoamHud.Build(canvas);
    }
}
