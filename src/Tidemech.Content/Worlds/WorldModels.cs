using System.Numerics;
using Tidemech.Content.Templates;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Physics;
using Tidemech.Platform.Rendering;

namespace Tidemech.Content.Worlds;

/// <summary>
/// The props of the generated worlds, each built on the object it is given (which stands at the
/// prop's place, turned to its heading): few parts, put on the object itself wherever they need
/// no turn of their own, and a few shades of each colour, so thousands of them merge into a few
/// draws per chunk (each colour in a chunk is a draw of its own). Props the player can reach get a collider; the rest are only seen.
/// </summary>
public static class WorldModels
{
    private static readonly Rgba[] Sand = { new(0.86f, 0.68f, 0.45f), new(0.9f, 0.73f, 0.5f) };
    private static readonly Rgba Fronds = new(0.33f, 0.55f, 0.21f);
    private static readonly Rgba PalmBark = new(0.52f, 0.38f, 0.24f);
    private static readonly Rgba Bush = new(0.5f, 0.52f, 0.26f);
    private static readonly Rgba[] HutWalls = { new(0.35f, 0.68f, 0.78f), new(0.95f, 0.9f, 0.8f), new(0.92f, 0.55f, 0.45f) };
    private static readonly Rgba Straw = new(0.78f, 0.64f, 0.36f);
    private static readonly Rgba[] Snow = { new(0.93f, 0.95f, 0.99f), new(0.86f, 0.9f, 0.96f) };
    private static readonly Rgba Needles = new(0.14f, 0.33f, 0.23f);
    private static readonly Rgba Logs = new(0.45f, 0.3f, 0.19f);
    private static readonly Rgba Stone = new(0.54f, 0.52f, 0.49f);
    private static readonly Rgba[] TownWalls = { new(0.78f, 0.72f, 0.62f), new(0.65f, 0.7f, 0.75f), new(0.82f, 0.62f, 0.5f) };
    private static readonly Rgba Crown = new(0.24f, 0.48f, 0.22f);
    private static readonly Rgba Glazing = new(0.22f, 0.3f, 0.4f);
    private static readonly Rgba Lit = new(1f, 0.86f, 0.62f);
    private static readonly Rgba ShopGreen = new(0.1f, 0.85f, 0.35f);

    /// <summary>Builds a prop of <paramref name="kind"/>; <paramref name="variant"/> picks its shades, <paramref name="solid"/> gives it a collider.</summary>
    public static void Build(SceneObject o, WorldPropKind kind, int variant, float scale, bool solid)
    {
        switch (kind)
        {
            case WorldPropKind.Palm:
                Palm(o, variant, scale, solid);
                break;
            case WorldPropKind.Shrub:
                Piece(o, MeshShape.Gem, new Vector3(0, 0.35f, 0) * scale, new Vector3(1.6f, 0.9f, 1.4f) * scale, Bush);
                break;
            case WorldPropKind.Dune:
                Mound(o, Sand[variant % 2], 4.5f, scale, solid);
                break;
            case WorldPropKind.SnowBank:
                Mound(o, Snow[variant % 2], 6f, scale, solid);
                break;
            case WorldPropKind.BeachHut:
                House(o, new Vector2(5.5f, 4.5f) * scale, 2.8f * scale, HutWalls[variant % 3], Straw, solid);
                break;
            case WorldPropKind.Cabin:
                House(o, new Vector2(7f, 6f) * scale, 3f * scale, Logs, Snow[0], solid);
                Piece(o, MeshShape.Box, new Vector3(1.8f, 4.6f, -1f) * scale, new Vector3(0.7f, 1.6f, 0.7f) * scale, Stone);
                break;
            case WorldPropKind.Pine:
                Pine(o, variant, scale, solid);
                break;
            case WorldPropKind.Rock:
                Piece(o, MeshShape.Gem, new Vector3(0, 0.5f, 0) * scale, new Vector3(2.2f, 1.4f, 1.8f) * scale, Stone);
                if (solid)
                {
                    SphereCollider c = o.AddBehaviour<SphereCollider>();
                    c.Radius = 1f * scale;
                    c.Center = new Vector3(0, 0.4f, 0);
                }

                break;
            case WorldPropKind.Building:
                Building(o, variant, scale, solid);
                break;
            case WorldPropKind.Tree:
                Piece(o, MeshShape.Box, new Vector3(0, 1.2f, 0) * scale, new Vector3(0.4f, 2.4f, 0.4f) * scale, PalmBark);
                Piece(o, MeshShape.Gem, new Vector3(0, 3.4f, 0) * scale, new Vector3(3.2f, 2.8f, 3.2f) * scale, Crown);
                Trunk(o, scale, solid);
                break;
            default:
                Piece(o, MeshShape.Cylinder, new Vector3(0, 2f, 0), new Vector3(0.15f, 4f, 0.15f), Palette.DarkSteel);
                break;
        }
    }

    /// <summary>The shop deliveries go to: a white store with a green cross over its door, facing the road (+z).</summary>
    public static void Shop(SceneObject o)
    {
        var footprint = new Vector2(12f, 9f);
        House(o, footprint, 4.2f, new Rgba(0.95f, 0.95f, 0.93f), new Rgba(0.3f, 0.55f, 0.4f), solid: true, flat: true);
        Piece(o, MeshShape.Box, new Vector3(0, 3.2f, footprint.Y / 2f + 0.6f), new Vector3(footprint.X + 0.6f, 0.25f, 1.4f), ShopGreen);
        Piece(o, MeshShape.Box, new Vector3(0, 1.3f, footprint.Y / 2f + 0.05f), new Vector3(5f, 2.2f, 0.1f), Glazing);
        // The cross stands on the roof, lit, so it reads from far down the road.
        Piece(o, MeshShape.Box, new Vector3(0, 6.6f, footprint.Y / 2f - 1f), new Vector3(3.6f, 1.1f, 0.4f), ShopGreen).Unlit = true;
        Piece(o, MeshShape.Box, new Vector3(0, 6.6f, footprint.Y / 2f - 1f), new Vector3(1.1f, 3.6f, 0.4f), ShopGreen).Unlit = true;
    }

    private static void Palm(SceneObject o, int variant, float scale, bool solid)
    {
        SceneObject trunk = ModelKit.Node(o, "Trunk", Vector3.Zero, new Vector3(8f + variant % 3 * 5f, 0, 0));
        Piece(trunk, MeshShape.Cylinder, new Vector3(0, 2.6f, 0) * scale, new Vector3(0.45f, 5.2f, 0.45f) * scale, PalmBark);
        Piece(trunk, MeshShape.Gem, new Vector3(0, 5.1f, 0) * scale, new Vector3(0.9f) * scale, PalmBark);
        Rgba frond = Fronds;
        for (int f = 0; f < 4; f++)
        {
            SceneObject leaf = ModelKit.Node(trunk, "Frond", new Vector3(0, 5.3f, 0) * scale, new Vector3(22f, f * 90f + variant * 23f, 0));
            Piece(leaf, MeshShape.Wedge, new Vector3(0, -0.2f, 1.5f) * scale, new Vector3(1.1f, 0.45f, 3f) * scale, frond);
        }

        Trunk(o, scale, solid);
    }

    private static void Pine(SceneObject o, int variant, float scale, bool solid)
    {
        // A square trunk (the needles hide most of it, for a fifth of a round one's triangles), one tall cone and its cap of snow.
        Piece(o, MeshShape.Box, new Vector3(0, 0.7f, 0) * scale, new Vector3(0.45f, 1.4f, 0.45f) * scale, Logs);
        Piece(o, MeshShape.Cone, new Vector3(0, 3.3f, 0) * scale, new Vector3(3.2f, 5.4f, 3.2f) * scale, Needles);
        Piece(o, MeshShape.Cone, new Vector3(0, 5.5f, 0) * scale, new Vector3(1.3f, 1.4f, 1.3f) * scale, Snow[0]);
        Trunk(o, scale, solid);
    }

    /// <summary>A long low mound half sunk into the ground: a dune, a snow bank, a hill.</summary>
    private static void Mound(SceneObject o, Rgba colour, float height, float scale, bool solid)
    {
        float radius = WorldRecipe.RadiusOf(WorldPropKind.Dune) * scale;
        Piece(o, MeshShape.Gem, new Vector3(0, 0.15f * height * scale, 0), new Vector3(2f * radius, 2f * height * scale, 1.3f * radius), colour);
        if (solid)
        {
            BoxCollider box = o.AddBehaviour<BoxCollider>();
            box.Size = new Vector3(1.5f * radius, height * scale, 0.95f * radius);
            box.Center = new Vector3(0, height * scale / 2f, 0);
        }
    }

    private static void House(SceneObject o, Vector2 footprint, float height, Rgba walls, Rgba roof, bool solid, bool flat = false)
    {
        Piece(o, MeshShape.Box, new Vector3(0, height / 2f, 0), new Vector3(footprint.X, height, footprint.Y), walls);
        if (flat)
        {
            Piece(o, MeshShape.Box, new Vector3(0, height + 0.15f, 0), new Vector3(footprint.X + 0.3f, 0.3f, footprint.Y + 0.3f), roof);
        }
        else
        {
            SceneObject ridge = ModelKit.Node(o, "Roof", new Vector3(0, height + 0.9f, 0), new Vector3(0, 90, 0));
            Piece(ridge, MeshShape.Gable, Vector3.Zero, new Vector3(footprint.Y + 0.6f, 1.8f, footprint.X + 0.6f), roof);
        }

        Piece(o, MeshShape.Box, new Vector3(0, 1.05f, footprint.Y / 2f + 0.04f), new Vector3(1.2f, 2.1f, 0.08f), Palette.DarkSteel);
        if (solid)
        {
            BoxCollider box = o.AddBehaviour<BoxCollider>();
            box.Size = new Vector3(footprint.X, height, footprint.Y);
            box.Center = new Vector3(0, height / 2f, 0);
        }
    }

    /// <summary>A town block: walls, two glass bands round it (one lit now and then), a roof slab.</summary>
    private static void Building(SceneObject o, int variant, float scale, bool solid)
    {
        float side = 10f * scale;
        float height = 6f + variant % 5 * 3.5f;
        Rgba wall = TownWalls[variant % TownWalls.Length];
        Piece(o, MeshShape.Box, new Vector3(0, height / 2f, 0), new Vector3(side, height, side * 0.9f), wall);
        for (float y = 2f; y < height - 1f; y += 3.5f)
        {
            Rgba glass = (variant + (int)y) % 9 == 0 ? Lit : Glazing;
            MeshRenderer band = Piece(o, MeshShape.Box, new Vector3(0, y, 0), new Vector3(side + 0.06f, 1.3f, side * 0.9f + 0.06f), glass);
            band.Unlit = glass == Lit;
        }

        Piece(o, MeshShape.Box, new Vector3(0, height + 0.2f, 0), new Vector3(side + 0.3f, 0.4f, side * 0.9f + 0.3f), Palette.Roof);
        if (solid)
        {
            BoxCollider box = o.AddBehaviour<BoxCollider>();
            box.Size = new Vector3(side, height, side * 0.9f);
            box.Center = new Vector3(0, height / 2f, 0);
        }
    }

    private static void Trunk(SceneObject o, float scale, bool solid)
    {
        if (!solid)
        {
            return;
        }

        CapsuleCollider c = o.AddBehaviour<CapsuleCollider>();
        c.Radius = 0.45f * scale;
        c.Height = 4f * scale;
        c.Center = new Vector3(0, 2f * scale, 0);
    }

    /// <summary>One static part on <paramref name="o"/> itself, at <paramref name="offset"/> in its own space.</summary>
    public static MeshRenderer Piece(SceneObject o, MeshShape shape, Vector3 offset, Vector3 size, Rgba colour)
    {
        MeshRenderer r = o.AddBehaviour<MeshRenderer>();
        r.Shape = shape;
        r.Offset = offset;
        r.Size = size;
        r.Color = colour;
        r.IsStatic = true;
        return r;
    }
}
