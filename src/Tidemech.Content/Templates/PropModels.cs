/*
 * Builds town and landscape props from primitive shapes added under a root that the caller has
 * already placed. An integer variant drives the differences between copies through remainders and
 * a hash rather than a random generator, so the same variant gives the same prop each time. For
 * buildings, KindOf derives the kind from BuildingHeight, and BuildBuilding then picks walls and
 * roof and calls WindowGrid and Door where needed. Ground level is y = 0 and the front faces +z,
 * which callers rely on when they turn a prop.
 */
using System.Numerics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;
using static Tidemech.Content.Templates.ModelKit;

namespace Tidemech.Content.Templates;

/// <summary>Buildings of a few kinds, trees, rocks, fences, street props and the coin pickup.</summary>
public static class PropModels
{
    /// <summary>
    /// Wall heights are whole multiples of this, so dividing a height by it gives an exact floor
    /// count.
    /// </summary>
    private const float FloorHeight = 2.5f;

    private static readonly Rgba[] Walls =
    {
        new(0.78f, 0.72f, 0.62f), new(0.65f, 0.7f, 0.75f), new(0.82f, 0.62f, 0.5f), new(0.7f, 0.75f, 0.62f), new(0.86f, 0.82f, 0.74f),
    };

    private static readonly Rgba DarkGlass = new(0.2f, 0.3f, 0.42f);
    /// <summary>
    /// Also acts as the marker for lit glazing: the office branch compares against it to decide on
    /// Unlit, so it must differ from DarkGlass.
    /// </summary>
    private static readonly Rgba LitWindow = new(1f, 0.86f, 0.62f);
    private static readonly Rgba Frame = new(0.9f, 0.9f, 0.88f);
    private static readonly Rgba DoorWood = new(0.3f, 0.22f, 0.16f);
    private static readonly Rgba Tiles = new(0.62f, 0.3f, 0.22f);
    private static readonly Rgba Metal = new(0.5f, 0.54f, 0.56f);

    /// <summary>Height of a building variant's walls (its collider); roofs may rise above it.</summary>
    public static float BuildingHeight(int variant) => 5f + (Math.Abs(variant * 7) % 4) * FloorHeight;

    /// <summary>What a building variant is: low ones are houses or warehouses, the tallest half offices, the rest flats.</summary>
    public static BuildingKind KindOf(int variant)
    {
        // Height repeats every four variants: 0 gives 5, 1 gives 12.5, 2 gives 10 and 3 gives 7.5.
        float height = BuildingHeight(variant);
        bool odd = (Math.Abs(variant) & 1) == 1;
        if (height <= 5f)
        {
            return odd ? BuildingKind.Warehouse : BuildingKind.House;
        }

        // Variant 5 is 12.5 high and odd, so an office; variant 2 reaches 10 but is even, and
        // variant 3 is odd but only 7.5, so both are flats.
        return height >= 10f && odd ? BuildingKind.Office : BuildingKind.Flats;
    }

    /// <summary>A building on a footprint; the variant picks its kind, colour and height.</summary>
    public static void BuildBuilding(SceneObject root, Vector2 footprint, int variant)
    {
        // Five colours against a four-step height cycle means the pairing of colour and height
        // repeats only after 20 variants. Offices ignore this colour and use a fixed one.
        Rgba wall = Walls[Math.Abs(variant) % Walls.Length];
        float height = BuildingHeight(variant);
        switch (KindOf(variant))
        {
            case BuildingKind.Office:
                Box(root, "Walls", new Vector3(0, height / 2f, 0), new Vector3(footprint.X, height, footprint.Y), Shade(Walls[1], 0.85f));
                // An office is 12.5 high, so this makes five bands. As five is less than the cycle
                // of seven below, at most one band is lit: for variant 1 it is f = 2, for variant
                // 5 none.
                for (int f = 0; f < (int)(height / FloorHeight); f++)
                {
                    // Glass bands wrap the tower floor by floor; one box shows on all four faces.
                    Rgba glass = (variant + f) % 7 == 3 ? LitWindow : DarkGlass;
                    // The extra 0.06 makes the band stand 0.03 proud of each wall, so it is not
                    // hidden inside the wall box.
                    Part(root, "Glazing", MeshShape.Box, new Vector3(0, 1.4f + f * FloorHeight, 0), new Vector3(footprint.X + 0.06f, 1.5f, footprint.Y + 0.06f), glass)
                        .GetBehaviour<MeshRenderer>()!.Unlit = glass == LitWindow;
                }

                Box(root, "Roof", new Vector3(0, height + 0.1f, 0), new Vector3(footprint.X + 0.2f, 0.2f, footprint.Y + 0.2f), Palette.DarkSteel);
                // Its underside lies at height + 0.15, slightly inside the roof slab that ends at
                // height + 0.2, so no gap shows.
                Chamfer(root, "Plant", new Vector3(footprint.X * 0.15f, height + 0.7f, 0), new Vector3(footprint.X * 0.4f, 1.1f, footprint.Y * 0.4f), Metal);
                Door(root, footprint, 2.2f);
                break;
            case BuildingKind.House:
                Box(root, "Walls", new Vector3(0, height / 2f, 0), new Vector3(footprint.X, height, footprint.Y), wall);
                // Raised by half its own height so that the gable starts at the wall top.
                Part(root, "Roof", MeshShape.Gable, new Vector3(0, height + 1.1f, 0), new Vector3(footprint.X + 0.6f, 2.2f, footprint.Y + 0.4f), Tiles);
                WindowGrid(root, footprint, height, variant);
                Door(root, footprint, 1.1f);
                break;
            case BuildingKind.Warehouse:
                Box(root, "Walls", new Vector3(0, height / 2f, 0), new Vector3(footprint.X, height, footprint.Y), Vary(Metal, variant, 0.1f));
                Box(root, "Ribs", new Vector3(0, height / 2f, 0), new Vector3(footprint.X + 0.08f, height - 0.6f, footprint.Y * 0.7f), Shade(Metal, 0.82f));
                Part(root, "Roof", MeshShape.Gable, new Vector3(0, height + 0.6f, 0), new Vector3(footprint.X + 0.4f, 1.2f, footprint.Y + 0.3f), Palette.DarkSteel);
                Box(root, "Shutter", new Vector3(0, 1.8f, footprint.Y / 2f + 0.04f), new Vector3(Math.Min(4f, footprint.X * 0.5f), 3.6f, 0.08f), new Rgba(0.75f, 0.55f, 0.2f));
                break;
            default:
                Box(root, "Walls", new Vector3(0, height / 2f, 0), new Vector3(footprint.X, height, footprint.Y), wall);
                Box(root, "Roof", new Vector3(0, height + 0.3f, 0), new Vector3(footprint.X + 0.3f, 0.6f, footprint.Y + 0.3f), Palette.Roof);
                // Stands 0.06 out from the walls, less than the door's 0.08, so the door still
                // shows in front of it.
                Box(root, "Base", new Vector3(0, 0.4f, 0), new Vector3(footprint.X + 0.12f, 0.8f, footprint.Y + 0.12f), Shade(wall, 0.7f));
                WindowGrid(root, footprint, height, variant);
                Door(root, footprint, 1.3f);
                break;
        }
    }

    public static void BuildTree(SceneObject root, int variant, bool snowy = false)
    {
        // Four sizes, 0.85, 0.97, 1.09 and 1.21. Every offset and size below is multiplied by it,
        // which keeps trunk and crown joined.
        float s = 0.85f + (Math.Abs(variant) % 4) * 0.12f;
        Rgba leaves = snowy ? new Rgba(0.9f, 0.93f, 0.96f) : Vary(Palette.Leaves, variant, 0.14f);
        Cylinder(root, "Trunk", new Vector3(0, 1.1f * s, 0), new Vector3(0.35f * s, 2.2f * s, 0.35f * s), Palette.Bark);
        // Snowy trees are always conifers; otherwise each third variant, 0 included, becomes a
        // broadleaf.
        if (snowy || Math.Abs(variant) % 3 != 0)
        {
            // Only the lower crown casts a blob shadow, giving one per tree. It starts at 1.7 s,
            // below the trunk's top at 2.2 s, so the two overlap.
            Part(root, "Crown", MeshShape.Cone, new Vector3(0, 3.0f * s, 0), new Vector3(2.4f * s, 2.6f * s, 2.4f * s), leaves, shadow: true);
            Part(root, "CrownTop", MeshShape.Cone, new Vector3(0, 4.2f * s, 0), new Vector3(1.6f * s, 1.9f * s, 1.6f * s), Shade(leaves, 1.08f));
        }
        else
        {
            // A broadleaf: two faceted clumps.
            Part(root, "Crown", MeshShape.Gem, new Vector3(0, 3.2f * s, 0), new Vector3(2.8f * s, 2.4f * s, 2.8f * s), Shade(leaves, 1.12f), new Vector3(0, variant * 29, 0), shadow: true);
            Gem(root, "CrownTop", new Vector3(0.5f * s, 4.1f * s, 0.3f * s), new Vector3(1.6f * s), Shade(leaves, 1.2f));
        }
    }

    public static void BuildRock(SceneObject root, int variant)
    {
        float s = 0.8f + (Math.Abs(variant) % 3) * 0.3f;
        Rgba stone = Vary(Palette.Rock, variant, 0.12f);
        // The centre is lower than half the height (0.4 against 0.55), which sinks the stone into
        // the ground and hides the lower edge that the 8 degree tilt would lift.
        Part(root, "Stone", MeshShape.Gem, new Vector3(0, 0.4f * s, 0), new Vector3(1.7f * s, 1.1f * s, 1.4f * s), stone, new Vector3(0, variant * 37, 8), shadow: true);
        Gem(root, "Chip", new Vector3(0.7f * s, 0.22f * s, 0.3f), new Vector3(0.7f * s, 0.5f * s, 0.6f * s), Shade(stone, 0.85f), new Vector3(15, variant * 53, 0));
    }

    public static void BuildLamp(SceneObject root)
    {
        Cylinder(root, "Post", new Vector3(0, 2f, 0), new Vector3(0.15f, 4f, 0.15f), Palette.DarkSteel);
        // Reaches towards +z, so a lamp beside a road has to be turned until its +z side faces the
        // road.
        Box(root, "Arm", new Vector3(0, 3.95f, 0.4f), new Vector3(0.1f, 0.1f, 0.9f), Palette.DarkSteel);
        Glow(root, "Light", MeshShape.Box, new Vector3(0, 3.85f, 0.8f), new Vector3(0.35f, 0.12f, 0.25f), new Rgba(1f, 0.95f, 0.7f));
    }

    /// <summary>A fence run along x of a given length: posts every two units and two rails.</summary>
    public static void BuildFence(SceneObject root, float length, Rgba wood)
    {
        // At least two posts, since the spacing below divides by posts - 1. Length 5 gives three
        // posts at -2.5, 0 and 2.5; length 7 gives four, about 2.33 apart, because the end posts
        // stay at the ends.
        int posts = Math.Max(2, (int)(length / 2f) + 1);
        for (int i = 0; i < posts; i++)
        {
            Box(root, "Post", new Vector3(-length / 2f + i * length / (posts - 1), 0.6f, 0), new Vector3(0.16f, 1.2f, 0.16f), wood);
        }

        Box(root, "RailTop", new Vector3(0, 1.0f, 0), new Vector3(length, 0.12f, 0.08f), Shade(wood, 1.1f));
        Box(root, "RailLow", new Vector3(0, 0.5f, 0), new Vector3(length, 0.12f, 0.08f), Shade(wood, 1.1f));
    }

    /// <summary>A gold coin standing on its edge, floating; the pickup spins it and "Coin" bobs.</summary>
    public static void BuildPickup(SceneObject root)
    {
        // Groups the parts that move together; the halo hangs on the root instead, so it stays
        // near the ground when this node bobs.
        SceneObject coin = Node(root, "Coin", new Vector3(0, 1.2f, 0));
        Cylinder(coin, "Disc", Vector3.Zero, new Vector3(0.9f, 0.14f, 0.9f), Palette.Gold, new Vector3(90, 0, 0));
        // The face glows a little so the coin reads as gold from any side of the sun.
        Glow(coin, "Face", MeshShape.Cylinder, Vector3.Zero, new Vector3(0.62f, 0.18f, 0.62f), new Rgba(0.95f, 0.72f, 0.18f)).LocalEulerAngles = new Vector3(90, 0, 0);
        // Depths grow from disc 0.14 to face 0.18 to mark 0.22, so each layer shows through the
        // one before it on both sides of the coin.
        Glow(coin, "Mark", MeshShape.Box, Vector3.Zero, new Vector3(0.14f, 0.4f, 0.22f), new Rgba(1f, 0.97f, 0.7f));
        // Glow sets only Unlit, so the 0.45 alpha needs the renderer's Transparent flag set
        // separately.
        Glow(root, "Halo", MeshShape.Cylinder, new Vector3(0, 0.04f, 0), new Vector3(1.1f, 0.02f, 1.1f), new Rgba(1f, 0.85f, 0.3f, 0.45f))
            .GetBehaviour<MeshRenderer>()!.Transparent = true;
    }

    private static void WindowGrid(SceneObject root, Vector2 footprint, float height, int variant)
    {
        int floors = (int)(height / FloorHeight);
        // Faces 0 and 1 are +z and -z, with columns running along x; 2 and 3 are +x and -x, with
        // columns running along z.
        for (int face = 0; face < 4; face++)
        {
            bool alongX = face < 2;
            float sign = face % 2 == 0 ? 1f : -1f;
            float width = alongX ? footprint.X : footprint.Y;
            // Half the footprint's other dimension plus half the pane's 0.06 thickness, so the
            // pane's back touches the wall.
            float half = (alongX ? footprint.Y : footprint.X) / 2f + 0.03f;
            // One column per 2.4 units, at least one even on a narrow wall: a width of 7 gives
            // two, and 14.4 or more gives six.
            int columns = Math.Clamp((int)(width / 2.4f), 1, 6);
            for (int f = 0; f < floors; f++)
            {
                for (int c = 0; c < columns; c++)
                {
                    // The front's ground floor keeps the middle for the door.
                    if (f == 0 && face == 0 && c == columns / 2)
                    {
                        // With an even count the dropped column is the one just past the centre:
                        // of two columns, c = 1 goes.
                        continue;
                    }

                    // Centres the row on the wall: width 9 has three columns at -3, 0 and 3.
                    float along = (c - (columns - 1) / 2f) * (width / columns);
                    Vector3 at = alongX ? new Vector3(along, 1.45f + f * FloorHeight, sign * half) : new Vector3(sign * half, 1.45f + f * FloorHeight, along);
                    Vector3 size = alongX ? new Vector3(1.1f, 1.2f, 0.06f) : new Vector3(0.06f, 1.2f, 1.1f);
                    // Mixes variant, face, floor and column into one number, so the lit pattern
                    // looks scattered yet stays the same on every build.
                    uint hash = (uint)(variant * 73 + face * 31 + f * 17 + c * 7) * 2654435761u;
                    // Uses the top byte, which the multiplication mixes best; 37 of its 256 values
                    // divide by seven, so about one window in seven is lit.
                    bool lit = (hash >> 24) % 7 == 0;
                    SceneObject window = Part(root, "Window", MeshShape.Box, at, size, lit ? LitWindow : DarkGlass);
                    window.GetBehaviour<MeshRenderer>()!.Unlit = lit;
                    // A child of the window, so its offset is measured from the pane's centre: the
                    // pane ends at -0.6 and the sill spans -0.69 to -0.59, just overlapping it.
                    Box(window, "Sill", new Vector3(0, -0.64f, 0), alongX ? new Vector3(1.3f, 0.1f, 0.16f) : new Vector3(0.16f, 0.1f, 1.3f), Frame);
                }
            }
        }
    }

    /// <summary>
    /// Sits in the middle of the +z wall, the same side on which WindowGrid leaves out a
    /// ground-floor window; move both together.
    /// </summary>
    private static void Door(SceneObject root, Vector2 footprint, float width)
    {
        Box(root, "Door", new Vector3(0, 1.1f, footprint.Y / 2f + 0.04f), new Vector3(width, 2.2f, 0.08f), DoorWood);
        Box(root, "Awning", new Vector3(0, 2.45f, footprint.Y / 2f + 0.4f), new Vector3(width + 0.6f, 0.12f, 0.8f), Palette.DarkSteel);
    }
}
