using System.Numerics;
using Tidemech.Content.Levels;
using Tidemech.Content.Scenes;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Physics;
using Tidemech.Platform.Preferences;
using Tidemech.Platform.Rendering;
using Tidemech.Platform.UI;
using Tidemech.Tests.Game.Mission;

namespace Tidemech.Tests.Content;

/// <summary>The real mission scene on a headless host, at one of the fifteen levels or on a small level of a test's own.</summary>
internal static class RealMission
{
    /// <summary>Loads the mission at a level with a player model; two frames run, time is still frozen by the level message.</summary>
    public static Host Start(int level, int vehicle = 0)
    {
        GameStatics.Reset();
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PreferenceKeys.Levelno, level);
        prefs.SetInt(PreferenceKeys.Vehicle, vehicle);
        var (host, _) = TestHosts.Create(GameSceneList.Create(), prefs);
        host.Boot(SceneNames.Mission);
        host.Step(2);
        return host;
    }

    /// <summary>Loads the mission scene built on a single level written as level text, with a front end's service when given.</summary>
    public static Host StartOn(string levelText, int vehicle = 0, IFrameService? service = null)
    {
        GameStatics.Reset();
        LevelDefinition level = LevelParser.Parse(levelText, "test.txt");
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PreferenceKeys.Levelno, 1);
        prefs.SetInt(PreferenceKeys.Vehicle, vehicle);
        var scenes = new SceneList().Add(SceneNames.Mission, s => MissionScene.Build(s, new[] { level }));
        var (host, _) = TestHosts.Create(scenes, prefs);
        if (service != null)
        {
            host.AddService(service);
        }

        host.Boot(SceneNames.Mission);
        host.Step(2);
        return host;
    }

    public static void Dismiss(Host host) => Assert.True(host.Ui.PressButton(host.Scene.FindByName("Start")!.GetBehaviour<Button>()!));

    public static void PressFire(Host host) => Assert.True(host.Ui.PressButton(host.Scene.FindByName("Fire Button")!.GetBehaviour<Button>()!));

    /// <summary>A tree as the levels have it: a static capsule with a trunk to draw.</summary>
    public static SceneObject PlantTree(Host host, Vector3 at)
    {
        SceneObject tree = host.Scene.CreateObject("Test Tree");
        tree.Position = at;
        CapsuleCollider c = tree.AddBehaviour<CapsuleCollider>();
        c.Radius = 0.6f;
        c.Height = 4.5f;
        c.Center = new Vector3(0, 2.25f, 0);
        SceneObject trunk = host.Scene.CreateObject("Trunk", tree);
        trunk.LocalPosition = new Vector3(0, 2.25f, 0);
        trunk.AddBehaviour<MeshRenderer>().Size = new Vector3(1.2f, 4.5f, 1.2f);
        return tree;
    }

    /// <summary>How far a point is from the robot's capsule surface (negative inside).</summary>
    public static float OutsideRobot(SceneObject robot, Vector3 point)
    {
        CharacterBody body = robot.GetBehaviour<CharacterBody>()!;
        Vector3 bottom = robot.Position + new Vector3(0, body.Radius, 0);
        Vector3 top = robot.Position + new Vector3(0, body.Height - body.Radius, 0);
        Vector3 axis = top - bottom;
        float t = Math.Clamp(Vector3.Dot(point - bottom, axis) / axis.LengthSquared(), 0f, 1f);
        return Vector3.Distance(point, bottom + axis * t) - body.Radius;
    }
}
