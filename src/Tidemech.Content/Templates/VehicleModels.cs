/*
 * Assembles vehicles from primitive shapes, adding them as child nodes of the root the caller
 * passes in. Each public method lays out one vehicle by fixed offsets in the root's frame, so
 * parts that should meet or overlap depend on each other's numbers. The car, carrier and truck
 * finish with Wheels, which puts a pair of wheels at each z it is given. BuildWreck makes the
 * burnt shell that VehicleTemplates keeps hidden beside the live model. Nothing is remembered
 * between calls, so building twice on one root adds a second set of parts.
 */
using System.Numerics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;
using static Tidemech.Content.Templates.ModelKit;

namespace Tidemech.Content.Templates;

/// <summary>
/// Cars, trucks and armoured carriers, and their wrecks, nose along +z. Every wheel is a "Wheel"
/// node at its axle, so turning the node about x rolls the wheel.
/// </summary>
public static class VehicleModels
{
    private static readonly Rgba HeadLamp = new(1f, 0.95f, 0.75f);
    private static readonly Rgba TailLamp = new(0.95f, 0.12f, 0.1f);
    private static readonly Rgba Trim = new(0.12f, 0.12f, 0.14f);

    /// <summary>A car about 4.2 units long; odd variants are a boxier hatchback.</summary>
    public static void BuildCar(SceneObject root, Rgba paint, int variant = 0)
    {
        // Testing the low bit also works for negative variants: -1 & 1 is 1, while -1 % 2 would be
        // -1.
        bool hatch = (variant & 1) == 1;
        Chamfer(root, "Body", new Vector3(0, 0.66f, 0), new Vector3(1.9f, 0.56f, 4.2f), paint).GetBehaviour<MeshRenderer>()!.CastsBlobShadow = true;
        // The hatchback's cabin runs back to z -1.7. The other stops at -1.15 and its rear window
        // fills the space to -1.69, so both shapes end about 0.4 short of the tail.
        float cabinZ = hatch ? -0.45f : -0.2f;
        float cabinLength = hatch ? 2.5f : 1.9f;
        Chamfer(root, "Cabin", new Vector3(0, 1.16f, cabinZ), new Vector3(1.66f, 0.56f, cabinLength), Shade(paint, 0.92f));
        // The wedge is 0.62 deep but its centre is 0.28 ahead of the cabin's front face, not 0.31,
        // so it sinks 0.03 into the cabin and leaves no gap.
        Wedge(root, "Windshield", new Vector3(0, 1.15f, cabinZ + cabinLength / 2f + 0.28f), new Vector3(1.56f, 0.5f, 0.62f), Palette.Glass);
        if (!hatch)
        {
            Wedge(root, "RearWindow", new Vector3(0, 1.15f, cabinZ - cabinLength / 2f - 0.26f), new Vector3(1.56f, 0.5f, 0.56f), Palette.Glass, new Vector3(0, 180, 0));
        }

        // One glass band a hair wider than the cabin shows as the side windows on both flanks.
        Box(root, "Windows", new Vector3(0, 1.2f, cabinZ), new Vector3(1.7f, 0.32f, cabinLength - 0.3f), Palette.Glass);
        // One box runs through the whole body; being 0.08 longer at each end and 0.03 wider on
        // each side, it shows as both bumpers and a strip along the flanks.
        Box(root, "Bumpers", new Vector3(0, 0.46f, 0), new Vector3(1.96f, 0.16f, 4.36f), Trim);
        Glow(root, "LampL", MeshShape.Box, new Vector3(-0.62f, 0.74f, 2.1f), new Vector3(0.36f, 0.14f, 0.04f), HeadLamp);
        Glow(root, "LampR", MeshShape.Box, new Vector3(0.62f, 0.74f, 2.1f), new Vector3(0.36f, 0.14f, 0.04f), HeadLamp);
        Glow(root, "TailLamps", MeshShape.Box, new Vector3(0, 0.78f, -2.11f), new Vector3(1.6f, 0.1f, 0.04f), TailLamp);
        Wheels(root, new[] { 1.35f, -1.35f }, 0.9f, 0.36f);
    }

    /// <summary>An armoured carrier about 5 units long with a sloped front, six wheels and a turret.</summary>
    public static void BuildArmoured(SceneObject root, Rgba paint)
    {
        Chamfer(root, "Hull", new Vector3(0, 1.0f, -0.3f), new Vector3(2.4f, 0.9f, 4.4f), paint).GetBehaviour<MeshRenderer>()!.CastsBlobShadow = true;
        Wedge(root, "Glacis", new Vector3(0, 1.0f, 2.25f), new Vector3(2.4f, 0.9f, 0.7f), Shade(paint, 0.85f));
        Box(root, "Skirt", new Vector3(0, 0.7f, 0), new Vector3(2.5f, 0.3f, 4.6f), Shade(paint, 0.7f));
        // Dome, gun and hatch are placed relative to this node, so turning it swings them
        // together.
        SceneObject turret = Node(root, "Turret", new Vector3(0, 1.6f, -0.4f));
        Gem(turret, "Dome", Vector3.Zero, new Vector3(1.5f, 0.6f, 1.6f), Shade(paint, 0.8f));
        // The quarter turn about x lays the barrel along z, from 0.4 to 2.3 ahead of the turret's
        // centre; the dome reaches 0.8, which buries the rear end.
        Cylinder(turret, "Gun", new Vector3(0, 0.05f, 1.35f), new Vector3(0.18f, 1.9f, 0.18f), Palette.DarkSteel, new Vector3(90, 0, 0));
        Chamfer(turret, "Hatch", new Vector3(0.3f, 0.3f, -0.2f), new Vector3(0.5f, 0.1f, 0.5f), Palette.DarkSteel);
        Glow(root, "Slits", MeshShape.Box, new Vector3(0, 1.25f, 1.95f), new Vector3(1.2f, 0.08f, 0.3f), new Rgba(1f, 0.7f, 0.3f));
        Wheels(root, new[] { 1.6f, 0f, -1.6f }, 1.15f, 0.45f);
    }

    /// <summary>A delivery truck about 6 units long: cab with windscreen and lamps, ribbed cargo box.</summary>
    public static void BuildTruck(SceneObject root, Rgba paint)
    {
        Chamfer(root, "Cab", new Vector3(0, 1.3f, 2.1f), new Vector3(2.1f, 1.5f, 1.6f), paint).GetBehaviour<MeshRenderer>()!.CastsBlobShadow = true;
        Wedge(root, "Windshield", new Vector3(0, 1.7f, 2.86f), new Vector3(1.8f, 0.6f, 0.2f), Palette.Glass);
        Box(root, "SideWindows", new Vector3(0, 1.7f, 2.2f), new Vector3(2.14f, 0.5f, 0.9f), Palette.Glass);
        Chamfer(root, "Cargo", new Vector3(0, 1.6f, -0.8f), new Vector3(2.3f, 2.1f, 4f), Palette.Civilian3);
        // A single box, 0.02 wider than the cargo on each side but shorter and lower, so it shows
        // only as a raised panel on each flank.
        Box(root, "Ribs", new Vector3(0, 1.6f, -0.8f), new Vector3(2.34f, 1.8f, 3.5f), ModelKit.Shade(Palette.Civilian3, 0.85f));
        Box(root, "Chassis", new Vector3(0, 0.55f, 0), new Vector3(2f, 0.3f, 5.8f), Palette.DarkSteel);
        Box(root, "Bumper", new Vector3(0, 0.62f, 2.95f), new Vector3(2.2f, 0.24f, 0.16f), Trim);
        Glow(root, "Lamps", MeshShape.Box, new Vector3(0, 0.9f, 2.91f), new Vector3(1.8f, 0.14f, 0.04f), HeadLamp);
        // The two rear axles are 0.9 apart, exactly one tyre diameter, so a larger radius would
        // make those tyres overlap.
        Wheels(root, new[] { 2.1f, -1.6f, -2.5f }, 1f, 0.45f);
    }

    /// <summary>A small fishing boat about 6 units long: a pointed hull, a wheelhouse and a mast.</summary>
    public static void BuildBoat(SceneObject root, Rgba paint)
    {
        Chamfer(root, "Hull", new Vector3(0, 0.35f, -0.4f), new Vector3(2.2f, 0.9f, 4.4f), paint);
        // Tipped forward by 90 degrees, the gable's ridge becomes the stem: its height of 2.2 now
        // runs along z from 1.6 to 3.8, overlapping the hull's front end at 1.8.
        Part(root, "Bow", MeshShape.Gable, new Vector3(0, 0.35f, 2.7f), new Vector3(2.2f, 2.2f, 0.9f), paint, new Vector3(90, 0, 0));
        Box(root, "Deck", new Vector3(0, 0.82f, -0.4f), new Vector3(2f, 0.06f, 4.2f), Palette.Bark);
        Chamfer(root, "Wheelhouse", new Vector3(0, 1.5f, -1f), new Vector3(1.5f, 1.3f, 1.6f), Palette.Civilian3);
        Box(root, "Windows", new Vector3(0, 1.7f, -1f), new Vector3(1.56f, 0.4f, 1.3f), Palette.Glass);
        Cylinder(root, "Mast", new Vector3(0, 2.8f, 0.6f), new Vector3(0.12f, 3.6f, 0.12f), Palette.DarkSteel);
        Glow(root, "Light", MeshShape.Sphere, new Vector3(0, 4.6f, 0.6f), new Vector3(0.2f), new Rgba(1f, 0.3f, 0.2f));
        Box(root, "Stripe", new Vector3(0, 0.5f, -0.4f), new Vector3(2.24f, 0.14f, 4.3f), Palette.Civilian3);
    }

    /// <summary>A burnt-out shell with fire and smoke on it.</summary>
    public static void BuildWreck(SceneObject root, float length)
    {
        // The length scales the shell, frame, embers and rim spacing, so the wreck can match the
        // vehicle it stands in for. Only glowing embers are made here; VehicleTemplates adds the
        // flames with Effects.Burning.
        Chamfer(root, "Shell", new Vector3(0, 0.5f, 0), new Vector3(1.9f, 0.7f, length), Palette.Wreck, new Vector3(0, 0, 4)).GetBehaviour<MeshRenderer>()!.CastsBlobShadow = true;
        Chamfer(root, "Frame", new Vector3(0, 1.0f, -0.2f), new Vector3(1.5f, 0.35f, length * 0.45f), Shade(Palette.Wreck, 0.8f), new Vector3(-6, 0, -3));
        Glow(root, "Embers", MeshShape.Box, new Vector3(0, 0.86f, 0.3f), new Vector3(1.2f, 0.04f, length * 0.5f), new Rgba(0.9f, 0.3f, 0.05f));
        // Three corners get a rim and the front one on the +x side stays bare. For a length of 6
        // the rims sit at z 1.98 and -1.98.
        foreach ((float x, float z) in new[] { (-0.9f, length * 0.33f), (0.9f, -length * 0.33f), (-0.9f, -length * 0.33f) })
        {
            Cylinder(root, "Rim", new Vector3(x, 0.3f, z), new Vector3(0.55f, 0.25f, 0.55f), Palette.Tyre, new Vector3(0, 0, 90));
        }
    }

    /// <summary>
    /// Adds a left and right wheel for each axle z, x out from the centre line. The radius is also
    /// the height of the axle, so the tyres touch y = 0 whatever their size.
    /// </summary>
    private static void Wheels(SceneObject root, float[] axles, float x, float radius)
    {
        foreach (float z in axles)
        {
            foreach (float side in new[] { -1f, 1f })
            {
                SceneObject wheel = Node(root, "Wheel", new Vector3(side * x, radius, z));
                // The quarter turn that lays the cylinder along the axle is on this child, which
                // leaves the Wheel node unrotated with its x axis as the axle.
                Cylinder(wheel, "Tyre", Vector3.Zero, new Vector3(radius * 2, 0.3f, radius * 2), Palette.Tyre, new Vector3(0, 0, 90));
                // A square hub, so the roll shows.
                Box(wheel, "Hub", new Vector3(side * 0.16f, 0, 0), new Vector3(0.04f, radius * 1.1f, radius * 1.1f), Palette.Hub);
            }
        }
    }
}
