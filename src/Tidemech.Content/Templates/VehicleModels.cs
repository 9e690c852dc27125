using System.Numerics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;
using static Tidemech.Content.Templates.ModelKit;

namespace Tidemech.Content.Templates;

/// <summary>Cars, trucks and armoured carriers, and their wrecks.</summary>
public static class VehicleModels
{
    /// <summary>A car about 4.2 units long, nose along +z.</summary>
    public static void BuildCar(SceneObject root, Rgba paint)
    {
        Box(root, "Body", new Vector3(0, 0.65f, 0), new Vector3(1.9f, 0.6f, 4.2f), paint).GetBehaviour<MeshRenderer>()!.CastsBlobShadow = true;
        Box(root, "Cabin", new Vector3(0, 1.2f, -0.25f), new Vector3(1.6f, 0.55f, 2.1f), Shade(paint, 0.9f));
        Box(root, "Windshield", new Vector3(0, 1.2f, 0.82f), new Vector3(1.5f, 0.45f, 0.05f), Palette.Glass);
        Box(root, "RearWindow", new Vector3(0, 1.2f, -1.32f), new Vector3(1.5f, 0.45f, 0.05f), Palette.Glass);
        Glow(root, "LampL", MeshShape.Box, new Vector3(-0.65f, 0.72f, 2.11f), new Vector3(0.35f, 0.14f, 0.04f), new Rgba(1, 0.95f, 0.75f));
        Glow(root, "LampR", MeshShape.Box, new Vector3(0.65f, 0.72f, 2.11f), new Vector3(0.35f, 0.14f, 0.04f), new Rgba(1, 0.95f, 0.75f));
        Wheels(root, 1.4f, 0.95f, 0.36f);
    }

    /// <summary>An armoured carrier about 5 units long with a turret.</summary>
    public static void BuildArmoured(SceneObject root, Rgba paint)
    {
        Box(root, "Hull", new Vector3(0, 0.9f, 0), new Vector3(2.4f, 0.9f, 5f), paint).GetBehaviour<MeshRenderer>()!.CastsBlobShadow = true;
        Box(root, "Glacis", new Vector3(0, 1.15f, 2.3f), new Vector3(2.3f, 0.5f, 0.8f), Shade(paint, 0.85f), new Vector3(30, 0, 0));
        Cylinder(root, "Turret", new Vector3(0, 1.55f, -0.3f), new Vector3(1.4f, 0.45f, 1.4f), Shade(paint, 0.8f));
        Cylinder(root, "Gun", new Vector3(0, 1.6f, 0.9f), new Vector3(0.16f, 1.8f, 0.16f), Palette.DarkSteel, new Vector3(90, 0, 0));
        Box(root, "Hatch", new Vector3(0.3f, 1.82f, -0.5f), new Vector3(0.5f, 0.08f, 0.5f), Palette.DarkSteel);
        Wheels(root, 1.7f, 1.2f, 0.45f);
        Wheels(root, 0f, 1.2f, 0.45f);
    }

    /// <summary>A delivery truck about 6 units long.</summary>
    public static void BuildTruck(SceneObject root, Rgba paint)
    {
        Box(root, "Cab", new Vector3(0, 1.3f, 2.1f), new Vector3(2.1f, 1.5f, 1.6f), paint).GetBehaviour<MeshRenderer>()!.CastsBlobShadow = true;
        Box(root, "Windshield", new Vector3(0, 1.6f, 2.91f), new Vector3(1.8f, 0.6f, 0.05f), Palette.Glass);
        Box(root, "Cargo", new Vector3(0, 1.55f, -0.8f), new Vector3(2.3f, 2.1f, 4f), Palette.Civilian3);
        Box(root, "Chassis", new Vector3(0, 0.55f, 0), new Vector3(2f, 0.3f, 5.8f), Palette.DarkSteel);
        Wheels(root, 2.1f, 1f, 0.45f);
        Wheels(root, -1.9f, 1f, 0.45f);
    }

    /// <summary>A burnt-out shell with fire and smoke on it.</summary>
    public static void BuildWreck(SceneObject root, float length)
    {
        Box(root, "Shell", new Vector3(0, 0.5f, 0), new Vector3(1.9f, 0.7f, length), Palette.Wreck, new Vector3(0, 0, 4)).GetBehaviour<MeshRenderer>()!.CastsBlobShadow = true;
        Box(root, "Frame", new Vector3(0, 1.0f, -0.2f), new Vector3(1.5f, 0.35f, length * 0.45f), Shade(Palette.Wreck, 0.8f), new Vector3(-6, 0, -3));
        foreach ((float x, float z) in new[] { (-0.9f, length * 0.33f), (0.9f, -length * 0.33f), (-0.9f, -length * 0.33f) })
        {
            Cylinder(root, "Rim", new Vector3(x, 0.3f, z), new Vector3(0.55f, 0.25f, 0.55f), Palette.Tyre, new Vector3(0, 0, 90));
        }
    }

    private static void Wheels(SceneObject root, float z, float x, float radius)
    {
        foreach (float side in new[] { -1f, 1f })
        {
            foreach (float zz in z == 0f ? new[] { 0f } : new[] { z, -z })
            {
                SceneObject w = Cylinder(root, "Wheel", new Vector3(side * x, radius, zz), new Vector3(radius * 2, 0.3f, radius * 2), Palette.Tyre, new Vector3(0, 0, 90));
                Cylinder(w, "Hub", new Vector3(0, 0.16f, 0), new Vector3(0.5f, 0.05f, 0.5f), Palette.Hub);
            }
        }
    }
}
