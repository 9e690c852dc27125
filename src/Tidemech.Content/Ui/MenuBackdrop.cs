using System.Numerics;
using Tidemech.Content.Templates;
using Tidemech.Content.Templates.Behaviours;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;

namespace Tidemech.Content.Ui;

/// <summary>
/// A small 3D coast behind the menu screens (sea, beach, a few rocks and a lighthouse) with the
/// camera that views it, so every menu has a view for the renderer and a consistent look.
/// </summary>
public static class MenuBackdrop
{
    public static readonly Rgba Sea = new(0.1f, 0.32f, 0.5f);
    public static readonly Rgba Sand = new(0.74f, 0.6f, 0.4f);
    public static readonly Rgba WetSand = new(0.56f, 0.46f, 0.32f);
    public static readonly Rgba Surf = new(0.82f, 0.9f, 0.94f);
    public static readonly Rgba Rock = new(0.38f, 0.36f, 0.34f);

    public static SceneObject Build(Scene scene, string name = "Backdrop")
    {
        SceneObject root = scene.CreateObject(name);
        // The sea moves, so it is not merged with the static shore.
        ModelKit.Part(root, "Sea", MeshShape.Plane, new Vector3(0, 0, 20), new Vector3(400, 1, 400), Sea).GetBehaviour<MeshRenderer>()!.Surface = MeshSurface.Water;
        Static(root, "Beach", MeshShape.Box, new Vector3(0, 0.1f, -4), new Vector3(60, 0.4f, 14), Sand);
        // Darker wet sand and a line of surf where the beach meets the sea, so the shore reads as one.
        Static(root, "Wet Sand", MeshShape.Box, new Vector3(0, 0.1f, 2.4f), new Vector3(60, 0.42f, 1.3f), WetSand);
        Static(root, "Surf", MeshShape.Box, new Vector3(0, 0.02f, 3.4f), new Vector3(60, 0.06f, 0.7f), Surf);
        Static(root, "Rock A", MeshShape.Sphere, new Vector3(-7, 0.6f, 2), new Vector3(3, 2, 2.5f), Rock);
        Static(root, "Rock B", MeshShape.Sphere, new Vector3(8, 0.5f, 4), new Vector3(2.2f, 1.6f, 2), Rock);
        Static(root, "Lighthouse", MeshShape.Cylinder, new Vector3(12, 4, 10), new Vector3(1.4f, 8, 1.4f), Rgba.White);
        Static(root, "Lighthouse Band", MeshShape.Cylinder, new Vector3(12, 5, 10), new Vector3(1.5f, 1.2f, 1.5f), UiKit.Danger);
        SceneObject lamp = Static(root, "Lighthouse Lamp", MeshShape.Sphere, new Vector3(12, 8.4f, 10), new Vector3(1.2f, 1.2f, 1.2f), new Rgba(1f, 0.92f, 0.6f));
        lamp.GetBehaviour<MeshRenderer>()!.Unlit = true;
        AddLife(root);
        AddCamera(scene, "Menu Camera", new Vector3(0, 4, -14), new Vector3(0, 2, 6));
        return root;
    }

    /// <summary>A fishing boat crossing the bay and a robot on patrol along the beach, so the menus are never a still picture.</summary>
    private static void AddLife(SceneObject root)
    {
        SceneObject boat = ModelKit.Node(root, "Boat", new Vector3(-70, 0, 30));
        VehicleModels.BuildBoat(boat, new Rgba(0.75f, 0.2f, 0.18f));
        BackdropPatrol sail = boat.AddBehaviour<BackdropPatrol>();
        sail.From = new Vector3(-70, -0.1f, 30);
        sail.To = new Vector3(70, -0.1f, 30);
        sail.Speed = 3f;
        sail.Wrap = true;
        sail.Roll = 3f;

        SceneObject robot = ModelKit.Node(root, "Patrol Robot", new Vector3(-10, 0.3f, -0.5f));
        RobotModels.BuildLower(robot, RobotModels.Styles[0]);
        RobotModels.BuildUpper(robot, RobotModels.Styles[0]);
        robot.LocalScale = new Vector3(0.8f);
        robot.AddBehaviour<RobotGait>();
        BackdropPatrol walk = robot.AddBehaviour<BackdropPatrol>();
        walk.From = new Vector3(-10, 0.3f, -0.5f);
        walk.To = new Vector3(10, 0.3f, -0.5f);
        walk.Speed = 2.2f;
    }

    /// <summary>A camera tagged "MainCamera" at a position, looking at a point.</summary>
    public static Camera AddCamera(Scene scene, string name, Vector3 position, Vector3 lookAt, SceneObject? parent = null)
    {
        SceneObject cam = scene.CreateObject(name, parent);
        cam.Tag = Tags.MainCamera;
        cam.Position = position;
        cam.LookAt(lookAt);
        return cam.AddBehaviour<Camera>();
    }

    public static SceneObject Static(SceneObject parent, string name, MeshShape shape, Vector3 position, Vector3 size, Rgba color)
    {
        SceneObject obj = ModelKit.Part(parent, name, shape, position, size, color);
        obj.GetBehaviour<MeshRenderer>()!.IsStatic = true;
        return obj;
    }
}
