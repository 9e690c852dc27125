using System.Numerics;
using Tidemech.Content.Ghost;
using Tidemech.Content.Levels;
using Tidemech.Content.Rig;
using Tidemech.Content.Sounds;
using Tidemech.Content.Templates;
using Tidemech.Content.Templates.Behaviours;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Audio;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Physics;
using Tidemech.Platform.Rendering;
using Tidemech.Platform.UI;
using Tidemech.Content.Ui;

namespace Tidemech.Content.Scenes;

/// <summary>
/// "CharacterThirdPerson", the one mission scene for all fifteen levels: the level set-up with
/// its per-level arrays and the player models, the HUD, the camera rig with the aiming camera
/// tagged "MainCamera", the transformation, the key bindings and the ground.
/// </summary>
public static class MissionScene
{
    public static void Build(Scene scene) => Build(scene, LevelLibrary.Shared.All());

    /// <summary>Builds the mission for a given set of levels ("Levelno" picks one of them).</summary>
    public static void Build(Scene scene, IReadOnlyList<LevelDefinition> levels)
    {
        SoundBank sounds = SoundBank.Shared;
        SetLighting(scene);
        SetUpLayers(scene.Host.Physics);

        SceneObject ground = scene.CreateObject("Ground Collider");
        BoxCollider groundBox = ground.AddBehaviour<BoxCollider>();
        groundBox.Size = new Vector3(600f, 1f, 600f);
        groundBox.Center = new Vector3(0, -0.5f, 0);

        MissionHud hud = MissionHud.Build(scene, TargetsOf(levels));
        hud.Map.Levels = levels;
        hud.Objective.Levels = levels;
        SceneMusic.AddTo(hud.Canvas, SceneMusic.Mission).Volume = 0.35f;

        BuildCameraRig(scene, hud);
        CombatEffectPool.For(scene);
        NumberText.Prepare();

        // The shots look these up as they leave, strike and burst; finding them in play then allocates nothing.
        scene.PrepareFind<CombatFeedback>();
        scene.PrepareFind<CameraRig>();
        scene.PrepareFindByName(TemplateNames.TwinSecondShellCopy);

        var models = new SceneObject[PlayerModelCatalog.Count];
        for (int i = 0; i < models.Length; i++)
        {
            models[i] = PlayerModelBuilder.Build(scene, i, sounds.PlayerShot, hud.Joystick);
        }

        SceneObject transformObject = scene.CreateObject("TransformManager");
        transformObject.AddBehaviour<AudioSource>();
        TransformManager transform = transformObject.AddBehaviour<TransformManager>();
        transform.transformClip = sounds.Transform;
        hud.BindTransform(transform);

        SceneObject setup = scene.CreateObject("LevelHandler");
        LevelHandler handler = CreateLevelHandler(levels, models, hud, sounds);
        setup.Add(handler);
        hud.BindMessageOk(handler);

        MissionInputBindings bindings = hud.Canvas.AddBehaviour<MissionInputBindings>();
        bindings.MessageOk = hud.MessageOk;
        bindings.Fire = hud.Fire;
        bindings.ToDolphin = hud.ToDolphin;
        bindings.ToRobot = hud.ToRobot;

        GhostSetup.AddTo(scene, hud.Manager.totaltarget.Object.Parent!);
    }

    private static int[] TargetsOf(IReadOnlyList<LevelDefinition> levels)
    {
        var targets = new int[levels.Count];
        for (int i = 0; i < levels.Count; i++)
        {
            targets[i] = levels[i].Targets;
        }

        return targets;
    }

    /// <summary>The level set-up with its per-level arrays, filled in one pass over the levels.</summary>
    private static LevelHandler CreateLevelHandler(IReadOnlyList<LevelDefinition> levels, SceneObject[] models, MissionHud hud, SoundBank sounds)
    {
        LevelHandler handler = new()
        {
            Player = models,
            Levels = new Template[levels.Count],
            LevelTime = new float[levels.Count],
            messagePanel = hud.MessagePanel,
            message = hud.Message,
            levelmessage = new string[levels.Count],
            timingtxt = hud.MessageTime,
        };
        for (int i = 0; i < levels.Count; i++)
        {
            handler.Levels[i] = LevelLayoutBuilder.CreateTemplate(levels[i], i + 1, hud.WaterOverlay, sounds.WaterLoop);
            handler.LevelTime[i] = levels[i].Time;
            handler.levelmessage[i] = levels[i].Message;
        }

        return handler;
    }

    private static void BuildCameraRig(Scene scene, MissionHud hud)
    {
        SceneObject rigObject = scene.CreateObject("Camera Rig");
        rigObject.AddBehaviour<OccluderFade>();
        CameraRig rig = rigObject.AddBehaviour<CameraRig>();
        rig.TouchArea = hud.TouchArea;
        SceneObject camera = scene.CreateObject("Main Camera", rigObject);
        camera.Tag = Tags.MainCamera;
        Camera lens = camera.AddBehaviour<Camera>();
        lens.FieldOfView = 60f;
        lens.FarPlane = 400f;
        camera.AddBehaviour<RayCast>();
        camera.AddBehaviour<CameraShake>();
    }

    /// <summary>
    /// The player's shells fly through each other (twin shells converge on one aim point) and
    /// through the robot, and the aim ray ignores them. Soldiers meet no soldier: nothing heeds
    /// their touching, and a crowd round the robot would otherwise make a contact of every two.
    /// </summary>
    private static void SetUpLayers(PhysicsWorld physics)
    {
        physics.RaycastIgnoredLayers |= 1u << GameLayers.PlayerShot;
        physics.IgnoreLayerCollision(GameLayers.PlayerShot, GameLayers.PlayerShot);
        physics.IgnoreLayerCollision(GameLayers.PlayerShot, Layers.IgnoreRaycast);
        physics.IgnoreLayerCollision(GameLayers.Soldier, GameLayers.Soldier);
    }

    private static void SetLighting(Scene scene)
    {
        // The fog and the sky below the horizon are the horizon's colour, so the scenery past the fence fades into the sky.
        var horizon = new Rgba(0.78f, 0.86f, 0.95f);
        scene.RenderSettings.Sky = new SkyMaterial("Day", new Rgba(0.28f, 0.5f, 0.85f), horizon, horizon, horizon);
        scene.RenderSettings.FogStart = 70f;
        scene.RenderSettings.FogEnd = 230f;
        scene.RenderSettings.ShadowFocusTag = Tags.Player;
    }
}
