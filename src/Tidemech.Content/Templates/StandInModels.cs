using System.Numerics;
using Tidemech.Content.Templates.Behaviours;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;

namespace Tidemech.Content.Templates;

/// <summary>
/// Simple primitive-built models for the menu and free-roam screens: the player mechs on show in
/// the vehicle selection, the free-roam vehicles, the two environments and the free-roam level
/// layouts. Each is recognisable by shape and colour; richer models can replace them one by one.
/// </summary>
public static class StandInModels
{
    private static readonly Rgba Steel = new(0.55f, 0.58f, 0.62f);
    private static readonly Rgba Dark = new(0.16f, 0.17f, 0.2f);
    private static readonly Rgba Glass = new(0.55f, 0.8f, 0.95f, 0.8f);

    private static readonly Rgba[] CarColours =
    {
        new(0.9f, 0.2f, 0.2f),
        new(0.95f, 0.8f, 0.15f),
        new(0.2f, 0.6f, 0.95f),
        new(0.3f, 0.8f, 0.35f),
        new(0.7f, 0.35f, 0.85f),
    };

    /// <summary>A car template for the free-roam scenes; <paramref name="index"/> picks colour and shape.</summary>
    public static Template Car(int index, Vector3 position)
    {
        return new Template("Vehicle " + (index + 1), position, Quaternion.Identity, root =>
        {
            VehicleModels.BuildCar(root, CarColours[index % CarColours.Length], index);
            root.AddBehaviour<WheelRoll>();
        });
    }

    public static Template SunsetEnvironment() => new("Sunset Environment", root =>
    {
        Rgba ground = new(0.78f, 0.56f, 0.34f);
        Rgba leaves = new(0.32f, 0.5f, 0.2f);
        Part(root, "Ground", MeshShape.Plane, Vector3.Zero, new Vector3(160, 1, 160), ground).GetBehaviour<MeshRenderer>()!.IsStatic = true;
        Part(root, "Road", MeshShape.Box, new Vector3(0, 0.02f, 0), new Vector3(8, 0.04f, 160), Dark).GetBehaviour<MeshRenderer>()!.IsStatic = true;
        for (int i = 0; i < 10; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            var at = new Vector3(side * (9 + (i * 7 % 5)), 0, -40 + i * 9);
            Part(root, "Trunk " + (i + 1), MeshShape.Cylinder, at + new Vector3(0, 1.5f, 0), new Vector3(0.5f, 3, 0.5f), new Rgba(0.4f, 0.26f, 0.14f)).GetBehaviour<MeshRenderer>()!.IsStatic = true;
            Part(root, "Crown " + (i + 1), MeshShape.Sphere, at + new Vector3(0, 3.8f, 0), new Vector3(2.8f, 2.4f, 2.8f), leaves).GetBehaviour<MeshRenderer>()!.IsStatic = true;
        }

        for (int i = 0; i < 6; i++)
        {
            var at = new Vector3(i % 2 == 0 ? -20 : 22, 0.7f, -30 + i * 12);
            Part(root, "Rock " + (i + 1), MeshShape.Sphere, at, new Vector3(3, 1.6f, 2.4f), new Rgba(0.5f, 0.4f, 0.35f)).GetBehaviour<MeshRenderer>()!.IsStatic = true;
        }
    });

    public static Template SnowEnvironment() => new("Snow Environment", root =>
    {
        Rgba snow = new(0.93f, 0.95f, 0.98f);
        Rgba pine = new(0.12f, 0.32f, 0.22f);
        Part(root, "Ground", MeshShape.Plane, Vector3.Zero, new Vector3(160, 1, 160), snow).GetBehaviour<MeshRenderer>()!.IsStatic = true;
        Part(root, "Road", MeshShape.Box, new Vector3(0, 0.02f, 0), new Vector3(8, 0.04f, 160), new Rgba(0.45f, 0.47f, 0.52f)).GetBehaviour<MeshRenderer>()!.IsStatic = true;
        for (int i = 0; i < 6; i++)
        {
            var at = new Vector3(i % 2 == 0 ? -30 : 32, 0, -45 + i * 18);
            Part(root, "Hill " + (i + 1), MeshShape.Sphere, at, new Vector3(22, 10, 18), snow).GetBehaviour<MeshRenderer>()!.IsStatic = true;
        }

        for (int i = 0; i < 12; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            var at = new Vector3(side * (8 + (i * 5 % 6)), 0, -44 + i * 8);
            Part(root, "Pine " + (i + 1), MeshShape.Cone, at + new Vector3(0, 2.2f, 0), new Vector3(2.2f, 4.4f, 2.2f), pine).GetBehaviour<MeshRenderer>()!.IsStatic = true;
            Part(root, "Pine Snow " + (i + 1), MeshShape.Cone, at + new Vector3(0, 4f, 0), new Vector3(1.1f, 1.2f, 1.1f), snow).GetBehaviour<MeshRenderer>()!.IsStatic = true;
        }
    });

    /// <summary>Free-roam layout <paramref name="number"/> (1 based): a town block whose size and skyline differ per number.</summary>
    public static Template Layout(int number) => new("Layout " + number, root =>
    {
        Part(root, "Ground", MeshShape.Plane, Vector3.Zero, new Vector3(120, 1, 120), new Rgba(0.36f, 0.45f, 0.32f)).GetBehaviour<MeshRenderer>()!.IsStatic = true;
        Part(root, "Road", MeshShape.Box, new Vector3(0, 0.02f, 0), new Vector3(10, 0.04f, 120), Dark).GetBehaviour<MeshRenderer>()!.IsStatic = true;
        int buildings = 4 + number;
        for (int i = 0; i < buildings; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            float height = 4 + (i * 7 + number * 3) % 5 * 3;
            var at = new Vector3(side * (12 + (i * 3 + number) % 4 * 3), height / 2f, -40 + i * (80f / buildings));
            Rgba wall = Rgba.Lerp(new Rgba(0.75f, 0.72f, 0.66f), new Rgba(0.5f, 0.56f, 0.66f), (i + number) % 4 / 3f);
            Part(root, "Building " + (i + 1), MeshShape.Box, at, new Vector3(7, height, 7), wall).GetBehaviour<MeshRenderer>()!.IsStatic = true;
        }
    });

    public static SceneObject Part(SceneObject parent, string name, MeshShape shape, Vector3 position, Vector3 size, Rgba color)
    {
        SceneObject obj = ModelKit.Part(parent, name, shape, position, size, color);
        obj.GetBehaviour<MeshRenderer>()!.Transparent = color.A < 1f;
        return obj;
    }
}
