using System.Numerics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;
using static Tidemech.Content.Templates.ModelKit;

namespace Tidemech.Content.Templates;

/// <summary>The dolphin, the transformation shell and the enemy soldier's body.</summary>
public static class CreatureModels
{
    /// <summary>A dolphin about 3.4 units long, swimming at the robot's feet.</summary>
    public static void BuildDolphin(SceneObject root, Rgba tint)
    {
        Rgba body = Rgba.Lerp(Palette.Dolphin, tint, 0.25f);
        SceneObject d = Node(root, "Body", new Vector3(0, 0.45f, 0));
        Part(d, "Torso", MeshShape.Sphere, Vector3.Zero, new Vector3(0.9f, 0.8f, 2.6f), body, shadow: true);
        Part(d, "Belly", MeshShape.Sphere, new Vector3(0, -0.15f, 0.1f), new Vector3(0.75f, 0.5f, 2.1f), Palette.DolphinBelly);
        Part(d, "Snout", MeshShape.Capsule, new Vector3(0, -0.05f, 1.45f), new Vector3(0.28f, 0.6f, 0.28f), body, new Vector3(90, 0, 0));
        Part(d, "Fin", MeshShape.Cone, new Vector3(0, 0.5f, -0.1f), new Vector3(0.12f, 0.6f, 0.6f), body, new Vector3(-20, 0, 0));
        Part(d, "Tail", MeshShape.Box, new Vector3(0, 0, -1.45f), new Vector3(1.2f, 0.1f, 0.4f), body);
        Part(d, "FlipperL", MeshShape.Box, new Vector3(-0.5f, -0.2f, 0.4f), new Vector3(0.6f, 0.08f, 0.3f), body, new Vector3(0, 20, -25));
        Part(d, "FlipperR", MeshShape.Box, new Vector3(0.5f, -0.2f, 0.4f), new Vector3(0.6f, 0.08f, 0.3f), body, new Vector3(0, -20, 25));
        Glow(d, "EyeL", MeshShape.Sphere, new Vector3(-0.3f, 0.12f, 0.95f), new Vector3(0.09f), Palette.Glow);
        Glow(d, "EyeR", MeshShape.Sphere, new Vector3(0.3f, 0.12f, 0.95f), new Vector3(0.09f), Palette.Glow);
    }

    /// <summary>A shell of plates around a glowing core; its clips fold it in and out.</summary>
    public static void BuildTransformShell(SceneObject root, Rgba tint)
    {
        SceneObject spin = Node(root, "Spin", new Vector3(0, 1.3f, 0));
        Glow(spin, "Core", MeshShape.Sphere, Vector3.Zero, new Vector3(0.9f), Palette.Glow);
        for (int i = 0; i < 6; i++)
        {
            float a = i * 60f;
            SceneObject plate = Node(spin, "Plate" + i, Vector3.Zero, new Vector3(0, a, 0));
            Box(plate, "Sheet", new Vector3(0, 0, 0.8f), new Vector3(0.7f, 1.4f, 0.08f), i % 2 == 0 ? tint : Palette.Steel);
        }

        Part(spin, "RingA", MeshShape.Cylinder, Vector3.Zero, new Vector3(2.2f, 0.06f, 2.2f), Palette.DarkSteel);
    }

    /// <summary>An infantry soldier about 1.8 units tall with named limbs for the "Run" and "Shot_Rifle" clips.</summary>
    public static void BuildSoldier(SceneObject root, Rgba uniform)
    {
        Box(root, "Pelvis", new Vector3(0, 0.95f, 0), new Vector3(0.42f, 0.22f, 0.26f), uniform).GetBehaviour<MeshRenderer>()!.CastsBlobShadow = true;
        SceneObject chest = Node(root, "Chest", new Vector3(0, 1.05f, 0));
        Box(chest, "Torso", new Vector3(0, 0.3f, 0), new Vector3(0.48f, 0.58f, 0.3f), uniform);
        Box(chest, "Vest", new Vector3(0, 0.3f, 0.06f), new Vector3(0.5f, 0.4f, 0.24f), Palette.Olive);
        Sphere(chest, "Head", new Vector3(0, 0.78f, 0), 0.3f, Palette.Skin);
        Part(chest, "Helmet", MeshShape.Sphere, new Vector3(0, 0.84f, -0.01f), new Vector3(0.34f, 0.2f, 0.36f), Palette.Olive);
        foreach ((string name, float side) in new[] { ("ArmL", -1f), ("ArmR", 1f) })
        {
            SceneObject arm = Node(chest, name, new Vector3(side * 0.3f, 0.52f, 0));
            Box(arm, "Upper", new Vector3(0, -0.18f, 0), new Vector3(0.14f, 0.36f, 0.14f), uniform);
            Box(arm, "Fore", new Vector3(0, -0.45f, 0.08f), new Vector3(0.12f, 0.3f, 0.12f), Palette.Skin);
        }

        Box(chest, "Rifle", new Vector3(0.12f, 0.2f, 0.38f), new Vector3(0.08f, 0.12f, 0.7f), Palette.Rifle);
        foreach ((string name, float side) in new[] { ("LegL", -1f), ("LegR", 1f) })
        {
            SceneObject leg = Node(root, name, new Vector3(side * 0.12f, 0.9f, 0));
            Box(leg, "Thigh", new Vector3(0, -0.22f, 0), new Vector3(0.17f, 0.44f, 0.18f), uniform);
            Box(leg, "Shin", new Vector3(0, -0.62f, 0), new Vector3(0.15f, 0.4f, 0.16f), uniform);
            Box(leg, "Boot", new Vector3(0, -0.86f, 0.05f), new Vector3(0.17f, 0.1f, 0.28f), Palette.Boots);
        }
    }

    /// <summary>A fallen body: the soldier's parts lying flat.</summary>
    public static void BuildFallenSoldier(SceneObject root, Rgba uniform)
    {
        SceneObject body = Node(root, "Body", new Vector3(0, 0.18f, 0), new Vector3(-88, 0, 0));
        BuildSoldier(body, ModelKit.Shade(uniform, 0.7f));
    }
}
