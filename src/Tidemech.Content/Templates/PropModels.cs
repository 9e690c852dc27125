using System.Numerics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;
using static Tidemech.Content.Templates.ModelKit;

namespace Tidemech.Content.Templates;

/// <summary>Buildings, trees, rocks, lamps and the pickup that spins.</summary>
public static class PropModels
{
    private static readonly Rgba[] Walls =
    {
        new(0.78f, 0.72f, 0.62f), new(0.65f, 0.7f, 0.75f), new(0.82f, 0.62f, 0.5f), new(0.7f, 0.75f, 0.62f), new(0.86f, 0.82f, 0.74f),
    };

    /// <summary>A block of flats on a footprint, with window rows and a roof slab; variant picks colour and height.</summary>
    public static void BuildBuilding(SceneObject root, Vector2 footprint, int variant)
    {
        Rgba wall = Walls[Math.Abs(variant) % Walls.Length];
        float height = 5f + (Math.Abs(variant * 7) % 4) * 2.5f;
        Box(root, "Walls", new Vector3(0, height / 2f, 0), new Vector3(footprint.X, height, footprint.Y), wall);
        Box(root, "Roof", new Vector3(0, height + 0.15f, 0), new Vector3(footprint.X + 0.3f, 0.3f, footprint.Y + 0.3f), Palette.Roof);
        int floors = (int)(height / 2.5f);
        for (int f = 0; f < floors; f++)
        {
            float y = 1.4f + f * 2.5f;
            Box(root, "WindowsN", new Vector3(0, y, footprint.Y / 2f + 0.02f), new Vector3(footprint.X * 0.8f, 0.8f, 0.05f), Palette.Window);
            Box(root, "WindowsS", new Vector3(0, y, -footprint.Y / 2f - 0.02f), new Vector3(footprint.X * 0.8f, 0.8f, 0.05f), Palette.Window);
            Box(root, "WindowsE", new Vector3(footprint.X / 2f + 0.02f, y, 0), new Vector3(0.05f, 0.8f, footprint.Y * 0.8f), Palette.Window);
            Box(root, "WindowsW", new Vector3(-footprint.X / 2f - 0.02f, y, 0), new Vector3(0.05f, 0.8f, footprint.Y * 0.8f), Palette.Window);
        }
    }

    public static float BuildingHeight(int variant) => 5f + (Math.Abs(variant * 7) % 4) * 2.5f;

    public static void BuildTree(SceneObject root, int variant, bool snowy = false)
    {
        float s = 0.85f + (Math.Abs(variant) % 4) * 0.12f;
        Cylinder(root, "Trunk", new Vector3(0, 1.1f * s, 0), new Vector3(0.35f * s, 2.2f * s, 0.35f * s), Palette.Bark);
        Rgba leaves = snowy ? new Rgba(0.9f, 0.93f, 0.96f) : Shade(Palette.Leaves, 0.9f + (variant % 3) * 0.08f);
        Part(root, "Crown", MeshShape.Cone, new Vector3(0, 3.0f * s, 0), new Vector3(2.2f * s, 2.6f * s, 2.2f * s), leaves, shadow: true);
        Part(root, "CrownTop", MeshShape.Cone, new Vector3(0, 4.1f * s, 0), new Vector3(1.5f * s, 1.8f * s, 1.5f * s), leaves);
    }

    public static void BuildRock(SceneObject root, int variant)
    {
        float s = 0.8f + (Math.Abs(variant) % 3) * 0.3f;
        Part(root, "Stone", MeshShape.Sphere, new Vector3(0, 0.4f * s, 0), new Vector3(1.6f * s, 1.0f * s, 1.3f * s), Palette.Rock, new Vector3(0, variant * 37, 8), shadow: true);
        Part(root, "Chip", MeshShape.Sphere, new Vector3(0.6f * s, 0.25f * s, 0.3f), new Vector3(0.7f * s, 0.5f * s, 0.6f * s), Shade(Palette.Rock, 0.85f));
    }

    public static void BuildLamp(SceneObject root)
    {
        Cylinder(root, "Post", new Vector3(0, 2f, 0), new Vector3(0.15f, 4f, 0.15f), Palette.DarkSteel);
        Box(root, "Arm", new Vector3(0, 3.95f, 0.4f), new Vector3(0.1f, 0.1f, 0.9f), Palette.DarkSteel);
        Glow(root, "Light", MeshShape.Box, new Vector3(0, 3.85f, 0.8f), new Vector3(0.35f, 0.12f, 0.25f), new Rgba(1f, 0.95f, 0.7f));
    }

    /// <summary>A floating money crate that the spinning prop behaviour turns.</summary>
    public static void BuildPickup(SceneObject root)
    {
        Box(root, "Crate", new Vector3(0, 1.2f, 0), new Vector3(0.8f, 0.8f, 0.8f), Palette.Gold, new Vector3(0, 45, 0));
        Glow(root, "Band", MeshShape.Box, new Vector3(0, 1.2f, 0), new Vector3(0.85f, 0.15f, 0.85f), new Rgba(1f, 1f, 0.6f));
    }
}
