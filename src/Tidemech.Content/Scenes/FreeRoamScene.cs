using System.Numerics;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Content.Templates;
using Tidemech.Content.Templates.Behaviours;
using Tidemech.Platform.Rendering;
using Tidemech.Platform.UI;
using Tidemech.Content.Ui;
using Tidemech.Content.Worlds;

namespace Tidemech.Content.Scenes;

/// <summary>
/// "GamePlayseen": the free-roam scene that <see cref="VehiclesHandler"/> assembles from the stored
/// environment and vehicle: the vehicle drives with the mission's controls under a following
/// camera through a generated world whose traffic drives its roads, the typed mission text and its play button (Enter) lead on
/// to the free drive, and the menu button (Escape) pauses with a way back to the main menu.
/// </summary>
public static class FreeRoamScene
{
    public const int VehicleCount = 4;

    // The fog is the horizon's own colour, and so is the sky below it, so the world's far edge melts into the sky.
    private static readonly Rgba SunsetHorizon = new(0.97f, 0.63f, 0.43f);
    private static readonly Rgba SnowHorizon = new(0.86f, 0.89f, 0.94f);

    public static readonly SkyMaterial SunsetSky = new("Sunset", new Rgba(0.22f, 0.2f, 0.45f), SunsetHorizon, SunsetHorizon, SunsetHorizon);

    public static readonly SkyMaterial SnowSky = new("Snow", new Rgba(0.55f, 0.66f, 0.82f), SnowHorizon, SnowHorizon, SnowHorizon);

    public static void Build(Scene scene)
    {
        scene.RenderSettings.ShadowFocusTag = Tags.Player;

        // The scene's own base, so a missing environment choice still shows somewhere to stand.
        SceneObject world = scene.CreateObject("World");
        MenuBackdrop.Static(world, "Base", MeshShape.Plane, new Vector3(0, -0.05f, 0), new Vector3(300, 1, 300), new Rgba(0.3f, 0.34f, 0.38f));
        FreeRoamHud.AddCameraRig(scene);

        SceneObject snowfall = scene.CreateObject("Snowfall");
        snowfall.Position = new Vector3(0, 15, 0);
        Effects.Snowfall(snowfall);
        snowfall.AddBehaviour<FollowPlayer>().Offset = snowfall.Position;
        snowfall.SetActive(false);

        SceneObject handlerObject = scene.CreateObject("VehiclesHandler");
        VehiclesHandler handler = handlerObject.AddBehaviour<VehiclesHandler>();
        var vehicles = new Template[VehicleCount];
        for (int i = 0; i < VehicleCount; i++)
        {
            vehicles[i] = DrivableVehicles.Car(i, new Vector3(0, 0, -2));
        }

        handler.vehicle = vehicles;
        handler.sunset = SunsetSky;
        handler.Snow = SnowSky;
        handler.sunsetenviroment = WorldBuilder.Environment("Sunset Environment", WorldKind.Sunset);
        handler.Snowenviroment = WorldBuilder.Environment("Snow Environment", WorldKind.Snow);
        handler.snowfalling = snowfall;

        SceneObject canvas = UiKit.Canvas(scene, "Free Roam Canvas", 0);
        // Laid out edge to edge at 100 %, this screen has no room to grow; its smallest text is 22 px at 720 lines.
        canvas.GetBehaviour<Canvas>()!.MostZoom = 1f;
        // Under the compass, which has the top edge as in the missions.
        SceneObject mission = UiKit.Panel(canvas, "Mission Text", UiAnchor.Top, new Vector2(0, 84), new Vector2(720, 90), UiKit.DialogBack);
        mission.GetBehaviour<Panel>()!.Border = UiKit.Accent;
        LevelText text = mission.AddBehaviour<LevelText>();
        text.missionText = UiKit.Label(mission, "missionText", "", UiAnchor.Stretch, new Vector2(20, 10), Vector2.Zero, 38, UiKit.Text);
        mission.AddBehaviour<HiddenWhileEmpty>().Text = text.missionText;
        // It opens the free drive, and says so.
        Button play = UiKit.Button(canvas, "Play", "FREE DRIVE  (Enter)", UiAnchor.BottomRight, new Vector2(-40, -40), new Vector2(440, 90), text, nameof(LevelText.Play), UiKit.Positive, 38);
        play.Shortcut = KeyNames.Confirm;
        FreeRoamHud.Build(canvas);

        // The destination's pointer keeps off the play button and the mission text.
        canvas.GetBehaviour<ObjectiveLayer>()!.KeepClear.AddRange(new UiElement[] { play, mission.GetBehaviour<Panel>()! });
    }
}
