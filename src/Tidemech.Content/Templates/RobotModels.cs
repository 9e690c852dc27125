/*
 * Builds the player robots out of primitive parts, with one shape per RobotFrame, scaled by the
 * style's Bulk and Height. BuildLower and BuildUpper both hang their parts on the root they are
 * given and switch on the frame to pick a private builder; the upper builders then use Arm for the
 * shoulder joints and Cannon for the barrels. Bulk works mainly on widths and depths, while Height
 * stretches the legs and lifts the torso without stretching it. Nothing but matching numbers ties
 * a muzzle point to its barrel, so the two must be edited together.
 */
using System.Numerics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;
using static Tidemech.Content.Templates.ModelKit;

namespace Tidemech.Content.Templates;

/// <summary>
/// The visual parts of the player robots: the lower frame (legs, hips) and the upper frame
/// (torso, head, arms, cannons). Each is a separate part so the transformation can hide them.
/// Joints the walk swings are empty nodes: "LegL"/"LegR" at the hips, "ArmL"/"ArmR" at the
/// shoulders (the recoil clip kicks these), and inside each arm "SwingL"/"SwingR" (the gait).
/// </summary>
public static class RobotModels
{
    /// <summary>
    /// After the two colours come Bulk, Height and TwinCannons. The builders here take the number
    /// of cannons from the frame and do not read TwinCannons, so the flag has to agree with the
    /// frame: the Breaker yields two muzzles and carries true, the other two yield one and carry
    /// false.
    /// </summary>
    public static readonly IReadOnlyList<RobotStyle> Styles = new[]
    {
        new RobotStyle("Tide Striker", RobotFrame.Striker, new Rgba(0.2f, 0.45f, 0.8f), new Rgba(0.92f, 0.92f, 0.95f), 1f, 1f, false),
        new RobotStyle("Reef Breaker", RobotFrame.Breaker, new Rgba(0.85f, 0.45f, 0.12f), new Rgba(0.25f, 0.27f, 0.3f), 1.25f, 1.05f, true),
        new RobotStyle("Surf Runner", RobotFrame.Runner, new Rgba(0.18f, 0.7f, 0.55f), new Rgba(0.95f, 0.95f, 0.85f), 0.85f, 0.95f, false),
    };

    /// <summary>
    /// Left comes first, so a frame with two cannons returns its left muzzle before its right one.
    /// Side is the sign of x. The names are compared as text in Arm and BreakerUpper, so renaming
    /// one here means changing those tests too.
    /// </summary>
    private static readonly (string Name, float Side)[] Sides = { ("ArmL", -1f), ("ArmR", 1f) };
    private static readonly Rgba Joint = new(0.3f, 0.32f, 0.36f);
    private static readonly Rgba Warning = new(0.95f, 0.75f, 0.15f);

    /// <summary>Legs and hips; the hips come first and carry the shadow. "LegL" and "LegR" swing when walking.</summary>
    public static void BuildLower(SceneObject root, RobotStyle s)
    {
        float b = s.Bulk;
        float h = s.Height;
        // The renderer is looked up on the object Chamfer returns, so that object itself must
        // carry a MeshRenderer or this statement throws.
        Chamfer(root, "Hips", new Vector3(0, 1.05f * h, 0), new Vector3(0.9f * b, 0.35f, 0.55f * b), Palette.DarkSteel)
            .GetBehaviour<MeshRenderer>()!.CastsBlobShadow = true;
        foreach ((string name, float side) in new[] { ("LegL", -1f), ("LegR", 1f) })
        {
            // An empty pivot at hip height, so that a rotation set on it swings the whole leg
            // about the hip. The leg builders place their parts at negative y below it: a foot
            // centred at -0.95h ends 0.05h above the root's origin. Changing the 1.0 here without
            // the leg offsets lifts or sinks the feet.
            SceneObject leg = Node(root, name, new Vector3(side * 0.3f * b, 1.0f * h, 0));
            switch (s.Frame)
            {
                case RobotFrame.Breaker:
                    HeavyLeg(leg, s, side);
                    break;
                case RobotFrame.Runner:
                    ScoutLeg(leg, s, side);
                    break;
                // Striker lands here, and so would a frame value added to the enum without a case
                // of its own.
                default:
                    StrikerLeg(leg, s, side);
                    break;
            }
        }
    }

    /// <summary>Torso, head with visor, arms and the cannon(s); muzzle points (root space) are returned for the fire control.</summary>
    public static IReadOnlyList<Vector3> BuildUpper(SceneObject root, RobotStyle s)
    {
        // Height of the torso node above the root. The upper builders place parts relative to the
        // torso, but muzzles are in root space and need this added back: 1.25 for the Striker,
        // 1.3125 for the Breaker and 1.1875 for the Runner.
        float top = 1.25f * s.Height;
        SceneObject torso = Node(root, "Torso", new Vector3(0, top, 0));
        var muzzles = new List<Vector3>();
        switch (s.Frame)
        {
            case RobotFrame.Breaker:
                BreakerUpper(torso, s, top, muzzles);
                break;
            case RobotFrame.Runner:
                RunnerUpper(torso, s, top, muzzles);
                break;
            default:
                StrikerUpper(torso, s, top, muzzles);
                break;
        }

        return muzzles;
    }

    /// <summary>
    /// Parts stack downwards from the hip pivot. The thigh, centred at -0.26h and 0.5h long, ends
    /// at -0.51h, just where the shin begins, and the knee gem at -0.52h hides the seam.
    /// </summary>
    private static void StrikerLeg(SceneObject leg, RobotStyle s, float side)
    {
        float b = s.Bulk, h = s.Height;
        Chamfer(leg, "Thigh", new Vector3(0, -0.26f * h, 0), new Vector3(0.3f * b, 0.5f * h, 0.36f * b), s.Primary);
        Gem(leg, "Knee", new Vector3(0, -0.52f * h, 0.06f), new Vector3(0.26f * b), Joint);
        Chamfer(leg, "Shin", new Vector3(0, -0.74f * h, 0.02f), new Vector3(0.28f * b, 0.46f * h, 0.32f * b), s.Secondary);
        Chamfer(leg, "Foot", new Vector3(0, -0.95f * h, 0.1f), new Vector3(0.36f * b, 0.14f, 0.6f * b), Palette.DarkSteel);
    }

    /// <summary>
    /// Each part is shifted 0.04 outwards by side, which widens the stance without moving the hip
    /// pivot.
    /// </summary>
    private static void HeavyLeg(SceneObject leg, RobotStyle s, float side)
    {
        float b = s.Bulk, h = s.Height;
        Chamfer(leg, "Thigh", new Vector3(side * 0.04f, -0.22f * h, 0), new Vector3(0.34f * b, 0.42f * h, 0.4f * b), Palette.DarkSteel);
        Chamfer(leg, "Shin", new Vector3(side * 0.04f, -0.66f * h, 0.02f), new Vector3(0.42f * b, 0.56f * h, 0.46f * b), s.Primary);
        // Placed to stand just proud of the shin. At Bulk 1.25 the shin's front is at 0.02 +
        // 0.2875 = 0.3075 and the stripe reaches 0.3225; a smaller z would bury it.
        Box(leg, "Stripe", new Vector3(side * 0.04f, -0.56f * h, 0.25f * b), new Vector3(0.3f * b, 0.08f, 0.02f), Warning);
        Chamfer(leg, "Foot", new Vector3(side * 0.04f, -0.94f * h, 0.08f), new Vector3(0.5f * b, 0.16f, 0.7f * b), Palette.DarkSteel);
    }

    /// <summary>
    /// The tilted parts meet only because angle, length and centre agree. At Height 0.95 the
    /// thigh's half length of 0.2375, tilted 28 degrees, spans about 0.11 either way in z, so it
    /// runs from near 0 at the hip to 0.23 at the knee, whose gem sits at 0.24. A change to one of
    /// these values needs the others reworked.
    /// </summary>
    private static void ScoutLeg(SceneObject leg, RobotStyle s, float side)
    {
        float b = s.Bulk, h = s.Height;
        // Back-bent: the thigh leans forward to a high knee, the shin runs back down to the ankle.
        Chamfer(leg, "Thigh", new Vector3(0, -0.24f * h, 0.12f), new Vector3(0.24f * b, 0.5f * h, 0.28f * b), s.Primary, new Vector3(-28, 0, 0));
        Gem(leg, "Knee", new Vector3(0, -0.46f * h, 0.24f), new Vector3(0.22f * b), Joint);
        // The opposite tilt brings the shin's top forward to the knee and its lower end behind the
        // hip line, at about -0.09 in z, still over the rear of the foot.
        Chamfer(leg, "Shin", new Vector3(0, -0.7f * h, 0.06f), new Vector3(0.18f * b, 0.56f * h, 0.2f * b), s.Secondary, new Vector3(34, 0, 0));
        Wedge(leg, "Foot", new Vector3(0, -0.95f * h, 0.12f), new Vector3(0.3f * b, 0.16f, 0.66f * b), Palette.DarkSteel);
    }

    /// <summary>
    /// Offsets are measured from the torso node and their y values ignore Height. Only the right
    /// arm adds a muzzle, so the list gains one entry.
    /// </summary>
    private static void StrikerUpper(SceneObject torso, RobotStyle s, float top, List<Vector3> muzzles)
    {
        float b = s.Bulk;
        Chamfer(torso, "Chest", new Vector3(0, 0.42f, 0), new Vector3(1.05f * b, 0.78f, 0.7f * b), s.Primary);
        // Starts inside the chest and stands out from it: at Bulk 1 the chest's front is at 0.35
        // and the plate spans 0.29 to 0.39. The core gem, centred at 0.4, shows through its face.
        Chamfer(torso, "Plate", new Vector3(0, 0.48f, 0.34f * b), new Vector3(0.72f * b, 0.46f, 0.1f), s.Secondary);
        Glow(torso, "Core", MeshShape.Gem, new Vector3(0, 0.48f, 0.4f * b), new Vector3(0.2f), Palette.Glow);
        Chamfer(torso, "Pack", new Vector3(0, 0.5f, -0.44f * b), new Vector3(0.7f * b, 0.6f, 0.3f), Palette.DarkSteel);
        Glow(torso, "Thrusters", MeshShape.Box, new Vector3(0, 0.16f, -0.5f * b), new Vector3(0.5f * b, 0.06f, 0.14f), Palette.Glow);
        Chamfer(torso, "Head", new Vector3(0, 0.98f, 0.02f), new Vector3(0.46f, 0.36f, 0.48f), s.Secondary);
        Glow(torso, "Visor", MeshShape.Box, new Vector3(0, 1.0f, 0.25f), new Vector3(0.4f, 0.09f, 0.04f), Palette.Visor);
        Box(torso, "Antenna", new Vector3(0.16f, 1.3f, -0.06f), new Vector3(0.04f, 0.34f, 0.04f), Palette.DarkSteel);
        foreach ((string name, float side) in Sides)
        {
            // Arm returns the inner swing node, so whatever is attached to it follows both the
            // recoil and the gait, with positions relative to the shoulder.
            SceneObject swing = Arm(torso, name, new Vector3(side * 0.7f * b, 0.62f, 0));
            Chamfer(swing, "Shoulder", new Vector3(side * 0.05f, 0.06f, 0), new Vector3(0.44f * b, 0.3f, 0.5f * b), s.Secondary);
            Chamfer(swing, "Upper", new Vector3(side * 0.05f, -0.32f, 0), new Vector3(0.24f * b, 0.5f, 0.28f * b), Joint);
            Chamfer(swing, "Fore", new Vector3(side * 0.05f, -0.68f, 0.16f), new Vector3(0.3f * b, 0.28f, 0.6f), s.Primary);
            if (side > 0)
            {
                Cannon(swing, new Vector3(side * 0.05f, -0.68f, 0.5f), 0.7f, 0.17f);
                // Sums the offsets down the chain from torso to shoulder to cannon, in the rest
                // pose. For the Striker this gives x 0.7 + 0.05 = 0.75, y 1.25 + 0.62 - 0.68 =
                // 1.19 and z 0.5 + 0.7 = 1.2, the barrel's start plus its length.
                muzzles.Add(new Vector3(side * (0.7f * b + 0.05f), top + 0.62f - 0.68f, 1.2f));
            }
            else
            {
                Chamfer(swing, "Shield", new Vector3(side * 0.2f, -0.6f, 0.12f), new Vector3(0.08f, 0.6f, 0.5f), s.Secondary);
            }
        }
    }

    /// <summary>
    /// Adds a pod, a cannon and a muzzle on each pass of the loop, so the list gains two entries,
    /// left then right.
    /// </summary>
    private static void BreakerUpper(SceneObject torso, RobotStyle s, float top, List<Vector3> muzzles)
    {
        float b = s.Bulk;
        Chamfer(torso, "Chest", new Vector3(0, 0.38f, 0), new Vector3(1.1f * b, 0.8f, 0.78f * b), s.Primary);
        Wedge(torso, "Plate", new Vector3(0, 0.5f, 0.46f * b), new Vector3(0.8f * b, 0.5f, 0.18f), s.Secondary);
        Glow(torso, "Core", MeshShape.Gem, new Vector3(0, 0.34f, 0.42f * b), new Vector3(0.18f), new Rgba(1f, 0.6f, 0.2f));
        Chamfer(torso, "Head", new Vector3(0, 0.84f, 0.16f), new Vector3(0.42f, 0.26f, 0.4f), s.Secondary);
        Glow(torso, "Visor", MeshShape.Box, new Vector3(0, 0.85f, 0.37f), new Vector3(0.34f, 0.07f, 0.04f), Palette.Visor);
        Box(torso, "Stripe", new Vector3(0, 0.08f, 0.4f * b), new Vector3(0.9f * b, 0.08f, 0.02f), Warning);
        foreach ((string name, float side) in Sides)
        {
            // The gun pods ride on the front of the shoulders and stay level while the arms swing.
            const float podY = 0.5f;
            Chamfer(torso, name == "ArmL" ? "PodL" : "PodR", new Vector3(side * 0.74f * b, podY, 0.42f * b), new Vector3(0.36f * b, 0.34f, 0.5f * b), Palette.DarkSteel);
            Cannon(torso, new Vector3(side * 0.74f * b, podY, 0.62f * b), 0.55f, 0.2f);
            // Needs no shoulder offset, since the cannon hangs from the torso itself. At Bulk 1.25
            // and Height 1.05 the right one is at x 0.925, y 1.3125 + 0.5 = 1.8125 and z 0.775 +
            // 0.55 = 1.325.
            muzzles.Add(new Vector3(side * 0.74f * b, top + podY, 0.62f * b + 0.55f));
            SceneObject swing = Arm(torso, name, new Vector3(side * 0.74f * b, 0.7f, -0.08f));
            Chamfer(swing, "Shoulder", new Vector3(side * 0.06f, 0.04f, 0), new Vector3(0.46f * b, 0.42f, 0.5f * b), s.Primary);
            Chamfer(swing, "Upper", new Vector3(side * 0.08f, -0.34f, 0), new Vector3(0.3f * b, 0.46f, 0.3f * b), Joint);
            Chamfer(swing, "Fore", new Vector3(side * 0.08f, -0.66f, 0.12f), new Vector3(0.4f * b, 0.36f, 0.56f), s.Primary);
            Chamfer(swing, "Fist", new Vector3(side * 0.08f, -0.74f, 0.46f), new Vector3(0.34f * b, 0.3f, 0.26f), Palette.DarkSteel);
        }
    }

    private static void RunnerUpper(SceneObject torso, RobotStyle s, float top, List<Vector3> muzzles)
    {
        float b = s.Bulk;
        Chamfer(torso, "Chest", new Vector3(0, 0.46f, -0.02f), new Vector3(0.86f * b, 0.62f, 0.6f * b), s.Primary);
        Wedge(torso, "Plate", new Vector3(0, 0.58f, 0.36f * b), new Vector3(0.6f * b, 0.34f, 0.16f), s.Secondary);
        Glow(torso, "Core", MeshShape.Gem, new Vector3(0, 0.36f, 0.32f * b), new Vector3(0.16f), Palette.Glow);
        Chamfer(torso, "Waist", new Vector3(0, 0.04f, 0), new Vector3(0.5f * b, 0.2f, 0.4f * b), Joint);
        Chamfer(torso, "Head", new Vector3(0, 0.98f, 0.06f), new Vector3(0.36f, 0.3f, 0.5f), s.Secondary);
        Glow(torso, "Visor", MeshShape.Box, new Vector3(0, 0.99f, 0.31f), new Vector3(0.34f, 0.1f, 0.04f), Palette.Glow);
        Wedge(torso, "Crest", new Vector3(0, 1.22f, -0.08f), new Vector3(0.06f, 0.28f, 0.56f), s.Primary);
        Wedge(torso, "Fin", new Vector3(0, 0.72f, -0.42f * b), new Vector3(0.08f, 0.6f, 0.5f), s.Secondary);
        foreach ((string name, float side) in Sides)
        {
            SceneObject swing = Arm(torso, name, new Vector3(side * 0.56f * b, 0.66f, 0));
            // Centred on the pivot, so the joint stays in place while the arm turns around it.
            Gem(swing, "Shoulder", Vector3.Zero, new Vector3(0.32f * b), s.Secondary);
            Chamfer(swing, "Upper", new Vector3(side * 0.03f, -0.3f, 0), new Vector3(0.18f * b, 0.46f, 0.2f * b), Joint);
            Chamfer(swing, "Fore", new Vector3(side * 0.03f, -0.62f, 0.12f), new Vector3(0.2f * b, 0.2f, 0.46f), s.Primary);
            if (side > 0)
            {
                Cannon(swing, new Vector3(side * 0.03f, -0.62f, 0.42f), 0.42f, 0.13f);
                // Same sum as for the Striker, with this frame's offsets: x 0.476 + 0.03 = 0.506,
                // y 1.1875 + 0.04 = 1.2275, and z 0.42 + 0.42 = 0.84.
                muzzles.Add(new Vector3(side * (0.56f * b + 0.03f), top + 0.66f - 0.62f, 0.84f));
            }
        }
    }

    /// <summary>A shoulder joint named for the recoil clip, holding the swing joint the gait turns.</summary>
    private static SceneObject Arm(SceneObject torso, string name, Vector3 at)
    {
        // Two nested nodes let the recoil and the gait each turn its own joint, so neither
        // overwrites the other's rotation.
        SceneObject arm = Node(torso, name, at);
        // Any name but "ArmL" gives "SwingR", so pass only the names held in Sides. The zero
        // offset keeps both joints on the same pivot.
        return Node(arm, name == "ArmL" ? "SwingL" : "SwingR", Vector3.Zero);
    }

    /// <summary>A barrel along +z starting at <paramref name="at"/>, with a glowing muzzle ring.</summary>
    private static void Cannon(SceneObject parent, Vector3 at, float length, float bore)
    {
        // The cylinder's length lies along y, so a quarter turn about x lays it along z. Its
        // position is its centre, hence the half length added to make it start at the given point.
        Cylinder(parent, "Cannon", at + new Vector3(0, 0, length / 2f), new Vector3(bore, length, bore), Palette.DarkSteel, new Vector3(90, 0, 0));
        Cylinder(parent, "Breech", at + new Vector3(0, 0, 0.06f), new Vector3(bore * 1.6f, 0.16f, bore * 1.6f), Joint, new Vector3(90, 0, 0));
        // The ring sits at the full length, the same z the callers use for the muzzle point. Its
        // rotation is set on the returned object to line it up with the barrel.
        Glow(parent, "CannonTip", MeshShape.Cylinder, at + new Vector3(0, 0, length), new Vector3(bore * 0.7f, 0.04f, bore * 0.7f), Palette.Glow)
            .LocalEulerAngles = new Vector3(90, 0, 0);
    }
}
