using System.Numerics;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;
using Tidemech.Platform.UI;
using Tidemech.Content.Templates;
using Tidemech.Content.Templates.Behaviours;
using Tidemech.Content.Ui;
using Tidemech.Content.Worlds;

namespace Tidemech.Content.Scenes;

/// <summary>
/// "GamePlay": the free drive that <see cref="VehicleHandler"/> fills with the stored vehicle and
/// level layout, placed in the middle of a generated town whose traffic drives its looping streets,
/// lit as the environment picked for free roam (sunset, snow) or by day;
/// the vehicle drives with the mission's controls under a following camera, and the menu button (Escape) pauses with a way back to the main menu.
/// </summary>
public static class GamePlayScene
{
    public const int VehicleCount = 5;
    public const int LayoutCount = 12;

    private static readonly Rgba TownHorizon = new(0.78f, 0.85f, 0.93f);

    /// <summary>A day sky whose fog, and the sky below the horizon, are the horizon's colour, so the town's far streets fade into it.</summary>
    public static readonly SkyMaterial TownSky = new("Town", new Rgba(0.3f, 0.52f, 0.86f), TownHorizon, TownHorizon, TownHorizon);

    public static void Build(Scene scene)
    {
        scene.RenderSettings.ShadowFocusTag = Tags.Player;
        FreeRoamHud.AddCameraRig(scene);

        // A town of looping streets round an open square, where the stored layout goes. The free drive
        // is reached from free roam, so the town takes the light of the environment picked there: a
        // town at sunset, a snowy town under falling snow, a day town when none was picked.
        WorldKind look = scene.Host.Preferences.GetInt(PreferenceKeys.Levelskin) switch
        {
            1 => WorldKind.Sunset,
            2 => WorldKind.Snow,
            _ => WorldKind.Town,
        };
        scene.RenderSettings.Sky = look switch
        {
            WorldKind.Sunset => FreeRoamScene.SunsetSky,
            WorldKind.Snow => FreeRoamScene.SnowSky,
            _ => TownSky,
        };
        WorldBuilder.Build(scene.CreateObject("Town"), WorldLayout.Create(WorldKind.Town), look);
        if (look == WorldKind.Snow)
        {
            SceneObject snowfall = scene.CreateObject("Snowfall");
            snowfall.Position = new Vector3(0, 15, 0);
            Effects.Snowfall(snowfall);
            snowfall.AddBehaviour<FollowPlayer>().Offset = snowfall.Position;
        }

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
        // Laid out edge to edge at 100 %, this screen has no room to grow; its smallest text is 22 px at 720 lines.
        canvas.GetBehaviour<Canvas>()!.MostZoom = 1f;
        // Under the compass, which has the top edge as in the missions.
        Label title = UiKit.Label(canvas, "Title", "FREE DRIVE", UiAnchor.Top, new Vector2(0, 72), new Vector2(600, 60), 44, UiKit.Accent);
        FreeRoamHud.Build(canvas);
        canvas.GetBehaviour<ObjectiveLayer>()!.KeepClear.Add(title);
    }
}
