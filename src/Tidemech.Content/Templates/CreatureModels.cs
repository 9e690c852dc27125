using System.Numerics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;
using static Tidemech.Content.Templates.ModelKit;

namespace Tidemech.Content.Templates;

/// <summary>The dolphin, the transformation shell and the enemy soldier's body.</summary>
public static class CreatureModels
{
    /// <summary>
    /// A dolphin about 3.4 units long, swimming at the robot's feet. "Tail" is a joint at the back
    /// of the body holding the tail stock and flukes, so the swim can beat it.
    /// </summary>
    public static void BuildDolphin(SceneObject root, Rgba tint)
    {
        Rgba body = Rgba.Lerp(Palette.Dolphin, tint, 0.25f);
        Rgba back = Shade(body, 0.8f);
        SceneObject d = Node(root, "Body", new Vector3(0, 0.45f, 0));
        Part(d, "Torso", MeshShape.Sphere, Vector3.Zero, new Vector3(0.9f, 0.8f, 2.4f), body, shadow: true);
        Part(d, "Belly", MeshShape.Sphere, new Vector3(0, -0.14f, 0.15f), new Vector3(0.76f, 0.52f, 1.9f), Palette.DolphinBelly);
        Part(d, "Melon", MeshShape.Sphere, new Vector3(0, 0.06f, 0.95f), new Vector3(0.66f, 0.58f, 0.8f), body);
        Part(d, "Snout", MeshShape.Capsule, new Vector3(0, -0.1f, 1.42f), new Vector3(0.24f, 0.55f, 0.22f), Palette.DolphinBelly, new Vector3(90, 0, 0));
        Wedge(d, "Fin", new Vector3(0, 0.52f, -0.2f), new Vector3(0.08f, 0.5f, 0.7f), back);
        Wedge(d, "FlipperL", new Vector3(-0.46f, -0.24f, 0.42f), new Vector3(0.5f, 0.06f, 0.36f), back, new Vector3(0, 200, -25));
        Wedge(d, "FlipperR", new Vector3(0.46f, -0.24f, 0.42f), new Vector3(0.5f, 0.06f, 0.36f), back, new Vector3(0, 160, 25));
        Part(d, "EyeL", MeshShape.Sphere, new Vector3(-0.27f, 0.05f, 1.05f), new Vector3(0.08f), Palette.Rifle);
        Part(d, "EyeR", MeshShape.Sphere, new Vector3(0.27f, 0.05f, 1.05f), new Vector3(0.08f), Palette.Rifle);
        SceneObject tail = Node(d, "Tail", new Vector3(0, 0.02f, -1.0f));
        Part(tail, "Stock", MeshShape.Cone, new Vector3(0, 0, -0.36f), new Vector3(0.42f, 0.8f, 0.34f), body, new Vector3(-90, 0, 0));
        Part(tail, "Flukes", MeshShape.Gable, new Vector3(0, 0, -0.86f), new Vector3(1.2f, 0.5f, 0.07f), back, new Vector3(-90, 0, 0));
    }

    /// <summary>A shell of plates around a glowing core; its clips fold it in and out.</summary>
    public static void BuildTransformShell(SceneObject root, Rgba tint)
    {
        SceneObject spin = Node(root, "Spin", new Vector3(0, 1.3f, 0));
        Glow(spin, "Core", MeshShape.Gem, Vector3.Zero, new Vector3(0.9f), Palette.Glow);
        for (int i = 0; i < 6; i++)
        {
            float a = i * 60f;
            SceneObject plate = Node(spin, "Plate" + i, Vector3.Zero, new Vector3(0, a, 0));
            Chamfer(plate, "Sheet", new Vector3(0, 0, 0.8f), new Vector3(0.7f, 1.4f, 0.1f), i % 2 == 0 ? tint : Palette.Steel);
        }

        Part(spin, "RingA", MeshShape.Cylinder, Vector3.Zero, new Vector3(2.2f, 0.06f, 2.2f), Palette.DarkSteel);
    }

    /// <summary>
    /// An infantry soldier about 1.8 units tall in helmet, vest and pack with a rifle, in one of
    /// <see cref="SoldierKit"/>'s colour sets; its named limbs are what its gait moves.
    /// </summary>
    public static void BuildSoldier(SceneObject root, SoldierKit kit)
    {
        Chamfer(root, "Pelvis", new Vector3(0, 0.95f, 0), new Vector3(0.42f, 0.22f, 0.26f), kit.Uniform).GetBehaviour<MeshRenderer>()!.CastsBlobShadow = true;
        SceneObject chest = Node(root, "Chest", new Vector3(0, 1.05f, 0));
        Chamfer(chest, "Torso", new Vector3(0, 0.3f, 0), new Vector3(0.46f, 0.58f, 0.28f), kit.Uniform);
        Chamfer(chest, "Vest", new Vector3(0, 0.32f, 0.03f), new Vector3(0.5f, 0.42f, 0.32f), kit.Vest);
        Chamfer(chest, "Pack", new Vector3(0, 0.36f, -0.24f), new Vector3(0.36f, 0.44f, 0.2f), kit.Pack);
        Gem(chest, "Head", new Vector3(0, 0.76f, 0.01f), new Vector3(0.26f, 0.3f, 0.28f), Palette.Skin);
        Gem(chest, "Helmet", new Vector3(0, 0.84f, -0.01f), new Vector3(0.36f, 0.22f, 0.38f), kit.Helmet);
        foreach ((string name, float side) in new[] { ("ArmL", -1f), ("ArmR", 1f) })
        {
            SceneObject arm = Node(chest, name, new Vector3(side * 0.3f, 0.52f, 0));
            Chamfer(arm, "Upper", new Vector3(0, -0.18f, 0), new Vector3(0.14f, 0.36f, 0.15f), kit.Uniform);
            Chamfer(arm, "Fore", new Vector3(0, -0.44f, 0.07f), new Vector3(0.13f, 0.3f, 0.13f), kit.Uniform);
        }

        SceneObject rifle = Node(chest, "Rifle", new Vector3(0.12f, 0.22f, 0.3f));
        Box(rifle, "Stock", new Vector3(0, -0.02f, 0), new Vector3(0.07f, 0.14f, 0.5f), Palette.Rifle);
        Cylinder(rifle, "Barrel", new Vector3(0, 0.02f, 0.4f), new Vector3(0.04f, 0.36f, 0.04f), Palette.Rifle, new Vector3(90, 0, 0));
        foreach ((string name, float side) in new[] { ("LegL", -1f), ("LegR", 1f) })
        {
            SceneObject leg = Node(root, name, new Vector3(side * 0.12f, 0.9f, 0));
            Chamfer(leg, "Thigh", new Vector3(0, -0.22f, 0), new Vector3(0.17f, 0.44f, 0.19f), kit.Uniform);
            Chamfer(leg, "Shin", new Vector3(0, -0.62f, 0), new Vector3(0.15f, 0.4f, 0.17f), kit.Uniform);
            Chamfer(leg, "Boot", new Vector3(0, -0.86f, 0.05f), new Vector3(0.17f, 0.12f, 0.3f), Palette.Boots);
        }
    }

    /// <summary>Turns a fallen body's rifle to lie along it instead of pointing at the sky.</summary>
    public static void LayRifleDown(SceneObject body)
    {
        SceneObject? rifle = body.FindInTree("Rifle");
        if (rifle != null)
        {
            rifle.LocalEulerAngles = new Vector3(90, 0, 0);
            rifle.LocalPosition += new Vector3(0.1f, 0, -0.25f);
        }
    }
}
