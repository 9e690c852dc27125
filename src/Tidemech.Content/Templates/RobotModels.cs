using System.Numerics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;
using static Tidemech.Content.Templates.ModelKit;

namespace Tidemech.Content.Templates;

/// <summary>
/// The visual parts of the player robots: the lower frame (legs, hips) and the upper frame
/// (torso, head, arms, cannons). Each is a separate part so the transformation can hide them.
/// </summary>
public static class RobotModels
{
    public static readonly IReadOnlyList<RobotStyle> Styles = new[]
    {
        new RobotStyle("Tide Striker", new Rgba(0.2f, 0.45f, 0.8f), new Rgba(0.92f, 0.92f, 0.95f), 1f, 1f, false),
        new RobotStyle("Reef Breaker", new Rgba(0.85f, 0.45f, 0.12f), new Rgba(0.25f, 0.27f, 0.3f), 1.25f, 1.05f, true),
        new RobotStyle("Surf Runner", new Rgba(0.18f, 0.7f, 0.55f), new Rgba(0.95f, 0.95f, 0.85f), 0.85f, 0.95f, false),
    };

    /// <summary>Legs and hips; "LegL" and "LegR" swing when walking.</summary>
    public static void BuildLower(SceneObject root, RobotStyle s)
    {
        float b = s.Bulk;
        float h = s.Height;
        Box(root, "Hips", new Vector3(0, 1.05f * h, 0), new Vector3(0.9f * b, 0.35f, 0.55f * b), Palette.DarkSteel);
        foreach ((string name, float x) in new[] { ("LegL", -0.28f), ("LegR", 0.28f) })
        {
            SceneObject leg = Node(root, name, new Vector3(x * b, 1.0f * h, 0));
            Box(leg, "Thigh", new Vector3(0, -0.28f * h, 0), new Vector3(0.3f * b, 0.55f * h, 0.34f * b), s.Primary);
            Box(leg, "Shin", new Vector3(0, -0.72f * h, 0.02f), new Vector3(0.26f * b, 0.45f * h, 0.3f * b), s.Secondary);
            Box(leg, "Foot", new Vector3(0, -0.96f * h, 0.1f), new Vector3(0.34f * b, 0.12f, 0.55f * b), Palette.DarkSteel);
        }

        root.GetChild(0).GetBehaviour<MeshRenderer>()!.CastsBlobShadow = true;
    }

    /// <summary>Torso, head with visor, arms and the cannon(s); muzzle points are returned for the fire control.</summary>
    public static IReadOnlyList<Vector3> BuildUpper(SceneObject root, RobotStyle s)
    {
        float b = s.Bulk;
        float h = s.Height;
        float top = 1.25f * h;
        SceneObject torso = Node(root, "Torso", new Vector3(0, top, 0));
        Box(torso, "Chest", new Vector3(0, 0.4f, 0), new Vector3(1.05f * b, 0.75f, 0.7f * b), s.Primary);
        Box(torso, "Plate", new Vector3(0, 0.45f, 0.36f * b), new Vector3(0.7f * b, 0.45f, 0.06f), s.Secondary);
        Glow(torso, "Core", MeshShape.Sphere, new Vector3(0, 0.45f, 0.4f * b), new Vector3(0.22f), Palette.Glow);
        Box(torso, "Head", new Vector3(0, 0.98f, 0.02f), new Vector3(0.45f, 0.36f, 0.45f), s.Secondary);
        Glow(torso, "Visor", MeshShape.Box, new Vector3(0, 1.0f, 0.25f), new Vector3(0.36f, 0.1f, 0.04f), Palette.Visor);
        Box(torso, "Antenna", new Vector3(0.15f, 1.28f, -0.05f), new Vector3(0.04f, 0.3f, 0.04f), Palette.DarkSteel);

        var muzzles = new List<Vector3>();
        foreach ((string name, float side) in new[] { ("ArmL", -1f), ("ArmR", 1f) })
        {
            SceneObject arm = Node(torso, name, new Vector3(side * 0.68f * b, 0.6f, 0));
            Sphere(arm, "Shoulder", Vector3.Zero, 0.42f * b, s.Secondary);
            Box(arm, "Upper", new Vector3(side * 0.05f, -0.35f, 0), new Vector3(0.26f * b, 0.55f, 0.28f * b), s.Primary);
            Box(arm, "Fore", new Vector3(side * 0.05f, -0.7f, 0.18f), new Vector3(0.24f * b, 0.22f, 0.55f), Palette.DarkSteel);
            bool cannon = s.TwinCannons || side > 0;
            if (cannon)
            {
                Cylinder(arm, "Cannon", new Vector3(side * 0.05f, -0.7f, 0.62f), new Vector3(0.16f, 0.5f, 0.16f), Palette.DarkSteel, new Vector3(90, 0, 0));
                Glow(arm, "CannonTip", MeshShape.Cylinder, new Vector3(side * 0.05f, -0.7f, 0.88f), new Vector3(0.1f, 0.04f, 0.1f), Palette.Glow);
                muzzles.Add(new Vector3(side * (0.68f * b + 0.05f), top + 0.6f - 0.7f, 1.05f));
            }
        }

        return muzzles;
    }
}
