/*
 * Assembles the mech selection screen in one pass from Build: first the shared hangar shell, then
 * one bay, model and camera point per catalogue entry, then the camera with its browser component,
 * and last the canvas. The models, camera points and details panels end up in arrays that share
 * one index, so entry i of each belongs to the same catalogue model. The browser is created before
 * the canvas because the buttons take it as their target, and its fields are filled in as the
 * objects they refer to come into being. Moving between models afterwards is the browser's work;
 * only the starting state, model 0, is set here.
 */
using System.Numerics;
using Tidemech.Content.Templates;
using Tidemech.Content.Templates.Behaviours;
using Tidemech.Game.Menus;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;
using Tidemech.Platform.UI;
using Tidemech.Content.Sounds;
using Tidemech.Content.Ui;

namespace Tidemech.Content.Scenes;

/// <summary>
/// "Vehicle Selection": the player models on turning pedestals, each in its own lit hangar bay
/// (walls between the bays keep the others out of view), one camera point in front of each, the viewing camera carrying the browser, a details panel per model, the arrows, the
/// money display, select, the two back buttons and the rewarded-video button.
/// </summary>
public static class VehicleSelectionScene
{
    /// <summary>Distance between two pedestals along x.</summary>
    public const float PedestalSpacing = 24f;

    // The camera stands a little left of the pedestal so the model sits right of the details panel.
    private static readonly Vector3 CameraOffset = new(-1.3f, 2.4f, -6.2f);
    /// <summary>
    /// Shares its x with CameraOffset, so the view runs straight along +z without yaw and only tips
    /// down: 0.65 over a distance of 6.2, about 6 degrees.
    /// </summary>
    private static readonly Vector3 LookOffset = new(-1.3f, 1.75f, 0);
    private static readonly Rgba HangarWall = new(0.26f, 0.29f, 0.34f);
    private static readonly Rgba HangarFloor = new(0.2f, 0.22f, 0.25f);
    private static readonly Rgba Hazard = new(0.95f, 0.72f, 0.12f);
    private static readonly Rgba Lamp = new(0.95f, 0.97f, 1f);

    public static void Build(Scene scene)
    {
        // Must be at least 1, since the camera starts from points[0]. It also sizes the shell, so
        // a new catalogue entry widens the hangar without other changes here.
        int count = PlayerModelCatalog.Count;
        SceneObject stage = scene.CreateObject("Showroom");
        scene.RenderSettings.Ambient = new Rgba(0.5f, 0.52f, 0.58f);
        scene.RenderSettings.SunDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));
        // The back wall is only about 14 units from a camera point, so fog starting at 200 leaves
        // the viewed bay clear.
        scene.RenderSettings.FogStart = 200f;
        scene.RenderSettings.FogEnd = 400f;
        float span = PedestalSpacing * count;
        // Centred on the middle of the pedestal row, with 10 units to spare past each outer bay
        // wall. With three models the pedestals stand at x = 0, 24 and 48, so the centre is 24 and
        // the width 92, from -22 to 70.
        MenuBackdrop.Static(stage, "Floor", MeshShape.Box, new Vector3(PedestalSpacing * (count - 1) / 2f, -0.05f, 2), new Vector3(span + 20, 0.1f, 30), HangarFloor);
        MenuBackdrop.Static(stage, "Back Wall", MeshShape.Box, new Vector3(PedestalSpacing * (count - 1) / 2f, 6, 8), new Vector3(span + 20, 12, 0.5f), HangarWall);
        // Unlit, so it neither shades nor shadows the bays: the lamps under it are the light.
        MenuBackdrop.Static(stage, "Ceiling", MeshShape.Box, new Vector3(PedestalSpacing * (count - 1) / 2f, 10.5f, 0), new Vector3(span + 20, 0.4f, 30), ModelKit.Shade(HangarWall, 0.45f))
            .GetBehaviour<MeshRenderer>()!.Unlit = true;
        // One more wall than there are bays, each half a spacing from its pedestals, so the end
        // bays are closed too. Three models give walls at x = -12, 12, 36 and 60.
        for (int i = 0; i <= count; i++)
        {
            float x = (i - 0.5f) * PedestalSpacing;
            // Runs from z = -12 to 8: it meets the back wall and passes behind the camera at z =
            // -6.2, which keeps the neighbouring bays hidden.
            MenuBackdrop.Static(stage, "Bay Wall " + i, MeshShape.Box, new Vector3(x, 5, -2), new Vector3(0.6f, 11, 20), ModelKit.Shade(HangarWall, 0.85f));
        }

        var models = new SceneObject[count];
        var points = new SceneObject[count];
        for (int i = 0; i < count; i++)
        {
            var at = new Vector3(i * PedestalSpacing, 0, 0);
            SceneObject pedestal = scene.CreateObject("Pedestal " + (i + 1), stage);
            // The same vector is a local position here and a world position for the camera point
            // below. The two agree only while the stage stays at the origin.
            pedestal.LocalPosition = at;
            MenuBackdrop.Static(pedestal, "Base", MeshShape.Cylinder, new Vector3(0, 0.25f, 0), new Vector3(3.2f, 0.5f, 3.2f), new Rgba(0.35f, 0.37f, 0.42f));
            MenuBackdrop.Static(pedestal, "Rim", MeshShape.Cylinder, new Vector3(0, 0.42f, 0), new Vector3(3.3f, 0.08f, 3.3f), UiKit.Accent).GetBehaviour<MeshRenderer>()!.Unlit = true;
            BuildBay(pedestal);

            SceneObject model = scene.CreateObject(PlayerModelCatalog.Models[i].Name, pedestal);
            model.LocalPosition = new Vector3(0, 0.55f, 0);
            model.LocalRotation = Euler.ToQuaternion(0, 180, 0);
            model.AddBehaviour<NosRotate>();
            // Styles is read with the catalogue's index, so it needs an entry for each model, in
            // the same order.
            RobotModels.BuildLower(model, RobotModels.Styles[i]);
            RobotModels.BuildUpper(model, RobotModels.Styles[i]);
            models[i] = model;

            SceneObject point = scene.CreateObject("camSpawnPoint " + (i + 1), stage);
            point.Position = at + CameraOffset;
            // Has to follow the position, because the rotation depends on where the point stands.
            point.LookAt(at + LookOffset);
            points[i] = point;
        }

        SceneObject cameraObject = scene.CreateObject("vehicleSelections");
        cameraObject.Tag = Tags.MainCamera;
        cameraObject.Position = points[0].Position;
        cameraObject.Rotation = points[0].Rotation;
        cameraObject.AddBehaviour<Camera>();
        vehicleSelections browser = cameraObject.AddBehaviour<vehicleSelections>();
        // Menu is read from SoundBank.Shared, whose first use synthesises the entire bank before
        // returning; later reads reuse it.
        SceneMusic.AddTo(cameraObject, SceneMusic.Menu);
        browser.VehicleList = models;
        browser.camSpawnPoint = points;

        SceneObject canvas = UiKit.Canvas(scene, "Vehicle Selection Canvas", 0);
        // Laid out edge to edge at 100 %, this screen has no room to grow; its smallest text is 22 px at 720 lines.
        canvas.GetBehaviour<Canvas>()!.MostZoom = 1f;
        UiKit.Title(canvas, "CHOOSE YOUR MECH", 56);
        var details = new SceneObject[count];
        for (int i = 0; i < count; i++)
        {
            details[i] = DetailsPanel(canvas, PlayerModelCatalog.Models[i], i);
            // Leaves only the first panel showing, to match the camera's start at points[0].
            details[i].SetActive(i == 0);
        }

        browser.VehicleDetails = details;

        SceneObject money = UiKit.Panel(canvas, "Money", UiAnchor.TopRight, new Vector2(-30, 30), new Vector2(250, 64), UiKit.DialogBack);
        money.GetBehaviour<Panel>()!.Border = UiKit.Accent;
        browser.totalEarning = UiKit.Label(money, "totalEarning", "", UiAnchor.Stretch, new Vector2(12, 6), Vector2.Zero, 34, UiKit.Accent);
        // The video grants nothing and money buys nothing, so the button promises only the video.
        Button video = UiKit.Button(canvas, "Rewarded Video", "WATCH AN AD", UiAnchor.TopRight, new Vector2(-30, 108), new Vector2(250, 64), browser, nameof(vehicleSelections.ShowRewardedAd), UiKit.Positive, 26);
        SceneObject noVideo = UiKit.Panel(canvas, "No Video", UiAnchor.TopRight, new Vector2(-30, 182), new Vector2(250, 46), UiKit.DialogBack);
        UiKit.Label(noVideo, "Text", "No video available", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, 22, UiKit.MutedText);
        noVideo.SetActive(false);
        // Sits on the canvas rather than on the panel it refers to, because that panel starts
        // inactive.
        NoVideoNotice notice = canvas.AddBehaviour<NoVideoNotice>();
        notice.Button = video;
        notice.Notice = noVideo;

        // Handlers are passed by name, and nameof turns a renamed method into a compile error. Of
        // the two buttons here, only this one gets the back key.
        UiKit.Button(canvas, "backbtn", "BACK", UiAnchor.TopLeft, new Vector2(30, 30), new Vector2(150, 60), browser, nameof(vehicleSelections.backbtn), UiKit.Secondary, 26).Shortcut = KeyNames.Back;
        UiKit.Button(canvas, "BackButton", "MENU", UiAnchor.TopLeft, new Vector2(30, 104), new Vector2(150, 60), browser, nameof(vehicleSelections.BackButton), UiKit.Secondary, 26);

        // The browser keeps the arrow's scene object, not its Button. Centred at 270 either side
        // and 110 wide, the arrows leave a gap of 45 to the 340-wide select button.
        browser.LeftBtn = UiKit.Button(canvas, "LeftBtn", "<", UiAnchor.Bottom, new Vector2(-270, -40), new Vector2(110, 90), browser, nameof(vehicleSelections.LeftButton), fontSize: 56).Object;
        UiKit.Button(canvas, "Select", "SELECT", UiAnchor.Bottom, new Vector2(0, -40), new Vector2(340, 90), browser, nameof(vehicleSelections.SelectVehicle), UiKit.Positive, 44);
        browser.RighBtn = UiKit.Button(canvas, "RighBtn", ">", UiAnchor.Bottom, new Vector2(270, -40), new Vector2(110, 90), browser, nameof(vehicleSelections.RightButton), fontSize: 56).Object;
    }

    /// <summary>The bay round one pedestal: a hazard-striped pad, ribbed back wall, ceiling lamps and a soft light cone.</summary>
    private static void BuildBay(SceneObject pedestal)
    {
        MenuBackdrop.Static(pedestal, "Pad", MeshShape.Cylinder, new Vector3(0, 0.01f, 0), new Vector3(5.4f, 0.02f, 5.4f), Hazard);
        // Same height as the pad but 0.01 higher and narrower, so it covers the middle and leaves
        // a 0.3-wide hazard ring without the surfaces flickering.
        MenuBackdrop.Static(pedestal, "Pad Inner", MeshShape.Cylinder, new Vector3(0, 0.02f, 0), new Vector3(4.8f, 0.02f, 4.8f), ModelKit.Shade(HangarFloor, 0.8f));
        for (int r = 0; r < 5; r++)
        {
            // Centres the five ribs on the pedestal, at x = -7.2, -3.6, 0, 3.6 and 7.2, well
            // inside the bay walls at 12 either side.
            float x = (r - 2) * 3.6f;
            MenuBackdrop.Static(pedestal, "Rib " + r, MeshShape.Box, new Vector3(x, 5, 7.6f), new Vector3(0.5f, 10, 0.4f), ModelKit.Shade(HangarWall, 1.2f));
        }

        MenuBackdrop.Static(pedestal, "Skirting", MeshShape.Box, new Vector3(0, 0.4f, 7.7f), new Vector3(16f, 0.14f, 0.1f), UiKit.Accent).GetBehaviour<MeshRenderer>()!.Unlit = true;
        foreach (float x in new[] { -3f, 3f })
        {
            MenuBackdrop.Static(pedestal, "Lamp", MeshShape.Box, new Vector3(x, 10.25f, 0), new Vector3(0.5f, 0.1f, 6f), Lamp).GetBehaviour<MeshRenderer>()!.Unlit = true;
        }

        SceneObject beam = ModelKit.Glow(pedestal, "Light Cone", MeshShape.Cone, new Vector3(0, 5.2f, 0), new Vector3(6f, 10f, 6f), new Rgba(1f, 0.97f, 0.85f, 0.07f));
        // The cone surrounds the model, so its 0.07 alpha must be blended; drawn opaque it would
        // hide the mech.
        beam.GetBehaviour<MeshRenderer>()!.Transparent = true;
    }

    private static SceneObject DetailsPanel(SceneObject canvas, PlayerModelInfo info, int index)
    {
        SceneObject panel = UiKit.Panel(canvas, "VehicleDetails " + (index + 1), UiAnchor.Left, new Vector2(30, 10), new Vector2(400, 330), UiKit.DialogBack);
        panel.GetBehaviour<Panel>()!.Border = UiKit.Accent;
        // Invariant casing keeps the heading the same under every system language, such as Turkish
        // with its dotted capital I.
        UiKit.Label(panel, "Name", info.Name.ToUpperInvariant(), UiAnchor.Top, new Vector2(0, 18), new Vector2(360, 50), 38, UiKit.Accent);
        UiKit.Label(panel, "Description", info.Description, UiAnchor.Top, new Vector2(0, 76), new Vector2(360, 60), 22, UiKit.MutedText);
        (string Label, int Value)[] ratings = { ("ARMOUR", info.Armour), ("FIREPOWER", info.Firepower), ("SPEED", info.Speed) };
        for (int r = 0; r < ratings.Length; r++)
        {
            // Rows start at 160, 212 and 264; the last label ends at 300, inside the 330-high
            // panel. A fourth rating would need a taller panel.
            float y = 160 + r * 52;
            UiKit.Label(panel, ratings[r].Label, ratings[r].Label, UiAnchor.TopLeft, new Vector2(24, y), new Vector2(150, 36), 24, align: TextAlign.Left);
            // Ratings fill the bar out of 5, so 3 gives 0.6. The float divisor matters:
            // whole-number division would turn 1 to 4 into an empty bar. The offset of 8 centres
            // the 20-high bar on its 36-high label.
            UiKit.Bar(panel, ratings[r].Label + " Bar", UiAnchor.TopLeft, new Vector2(180, y + 8), new Vector2(190, 20), UiKit.Accent, ratings[r].Value / 5f);
        }

        return panel;
    }
}
