using System.Numerics;
using Tidemech.Content.Levels;
using Tidemech.Content.Worlds;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;

namespace Tidemech.Content.Templates;

/// <summary>
/// What a level shows past its edge fence, out beyond the fog: fields with hedgerows and copses all
/// round, the sea on the side the level's water lies (with a beach), and a distant town on the side
/// its buildings crowd (or away from the sea). It is only drawn: no collider, no behaviour, nothing
/// navigation or play can meet, on a handful of objects carrying many static parts, so the
/// renderer merges it per chunk and leaves what the view cannot see. The same level always gets
/// the same scenery.
/// </summary>
public static class LevelScenery
{
    /// <summary>How far past the fence the scenery reaches: beyond where the fog is whole.</summary>
    public const float Reach = 260f;

    private const float FieldSize = 48f;
    // Room between the fence and the nearest field's edge (a hedgerow's crowns reach 2.4 into it):
    // the camera may stand a few metres past the fence, and never inside a tree.
    private const float Margin = 8f;

    // Few colours: each colour in a chunk is a draw of its own.
    private static readonly Rgba[] Crops = { new(0.64f, 0.66f, 0.3f), new(0.78f, 0.7f, 0.38f) };
    private static readonly Rgba Crown = new(0.22f, 0.46f, 0.2f);
    private static readonly Rgba[] Walls = { new(0.78f, 0.72f, 0.62f), new(0.65f, 0.7f, 0.75f) };
    private static readonly Rgba Sea = new(0.14f, 0.42f, 0.6f);
    private static readonly Rgba Glazing = new(0.25f, 0.32f, 0.42f);

    /// <summary>Which way the sea and the town lie: 0 north (+z), 1 south, 2 east (+x), 3 west; -1 none.</summary>
    public static (int Sea, int Town) Sides(LevelDefinition level)
    {
        Vector2 half = level.WorldSize / 2f;
        int sea = -1;
        float widest = 0f;
        foreach (LevelRect water in level.RectanglesOf(LevelTerrain.Water))
        {
            float area = water.Size.X * water.Size.Y;
            if (area > widest)
            {
                widest = area;
                sea = SideOf(new Vector2(water.Center.X / half.X, water.Center.Z / half.Y));
            }
        }

        Vector2 built = Vector2.Zero;
        IReadOnlyList<LevelRect> buildings = level.RectanglesOf(LevelTerrain.Building);
        foreach (LevelRect b in buildings)
        {
            built += new Vector2(b.Center.X / half.X, b.Center.Z / half.Y);
        }

        int town = buildings.Count == 0 ? -1 : SideOf(built);
        if (town == sea && town >= 0)
        {
            town ^= 1;
        }

        return (sea, town);
    }

    public static void Build(SceneObject root, LevelDefinition level)
    {
        Vector2 half = level.WorldSize / 2f;
        (int sea, int town) = Sides(level);
        var random = new WorldRandom(Seed(level.FileName));
        SceneObject scenery = ModelKit.Node(root, "Scenery", Vector3.Zero);
        float extent = MathF.Max(half.X, half.Y) + Reach;
        // The ground goes on under everything, a little below the level's own.
        WorldModels.Piece(scenery, MeshShape.Plane, new Vector3(0, -0.03f, 0), new Vector3(2f * extent + 800f, 1f, 2f * extent + 800f), Palette.Grass);
        if (sea >= 0)
        {
            BuildSea(scenery, half, sea, extent);
        }

        SceneObject trees = ModelKit.Node(root, "Scenery Trees", Vector3.Zero);
        SceneObject houses = ModelKit.Node(root, "Scenery Town", Vector3.Zero);
        for (float x = -extent; x < extent; x += FieldSize)
        {
            for (float z = -extent; z < extent; z += FieldSize)
            {
                var centre = new Vector2(x + FieldSize / 2f, z + FieldSize / 2f);
                float roll = random.Next();
                float shade = random.Next();
                if (!Outside(centre, half, FieldSize / 2f + Margin))
                {
                    continue;
                }

                int side = SideOf(new Vector2(centre.X / half.X, centre.Y / half.Y));
                float beyond = side < 2 ? MathF.Abs(centre.Y) - half.Y : MathF.Abs(centre.X) - half.X;
                if (side == sea && beyond > 20f)
                {
                    continue;
                }

                if (side == town && beyond > 45f)
                {
                    Block(houses, centre, random);
                    continue;
                }

                Field(scenery, trees, centre, roll, shade, random);
            }
        }
    }

    private static void BuildSea(SceneObject scenery, Vector2 half, int side, float extent)
    {
        float shore = (side < 2 ? half.Y : half.X) + 30f;
        float depth = extent + 400f - shore;
        float width = 2f * extent + 800f;
        Vector3 centre = side switch
        {
            0 => new Vector3(0, 0f, shore + depth / 2f),
            1 => new Vector3(0, 0f, -shore - depth / 2f),
            2 => new Vector3(shore + depth / 2f, 0f, 0),
            _ => new Vector3(-shore - depth / 2f, 0f, 0),
        };
        Vector3 size = side < 2 ? new Vector3(width, 1f, depth) : new Vector3(depth, 1f, width);
        WorldModels.Piece(scenery, MeshShape.Plane, centre, size, Sea);
        // A beach along the shore.
        Vector3 beach = side switch
        {
            0 => new Vector3(0, -0.01f, shore - 12f),
            1 => new Vector3(0, -0.01f, -shore + 12f),
            2 => new Vector3(shore - 12f, -0.01f, 0),
            _ => new Vector3(-shore + 12f, -0.01f, 0),
        };
        WorldModels.Piece(scenery, MeshShape.Plane, beach, side < 2 ? new Vector3(width, 1f, 24f) : new Vector3(24f, 1f, width), Palette.Sand);
    }

    /// <summary>A field of one crop, a hedge of trees along one of its edges now and then, a copse in some.</summary>
    private static void Field(SceneObject scenery, SceneObject trees, Vector2 centre, float roll, float shade, WorldRandom random)
    {
        // A third of the fields are left as meadow, the ground's own grass.
        if (shade < 2f / 3f)
        {
            Rgba crop = Crops[shade < 1f / 3f ? 0 : 1];
            WorldModels.Piece(scenery, MeshShape.Plane, new Vector3(centre.X, -0.015f, centre.Y), new Vector3(FieldSize - 3f, 1f, FieldSize - 3f), crop);
        }

        if (roll < 0.35f)
        {
            // A hedgerow along the field's north edge.
            for (float x = -FieldSize / 2f; x < FieldSize / 2f; x += 8f)
            {
                Tree(trees, new Vector2(centre.X + x + random.Range(-1f, 1f), centre.Y + FieldSize / 2f), random);
            }
        }
        else if (roll < 0.6f)
        {
            int count = 2 + random.Below(4);
            for (int i = 0; i < count; i++)
            {
                Tree(trees, centre + new Vector2(random.Range(-16f, 16f), random.Range(-16f, 16f)), random);
            }
        }
    }

    private static void Tree(SceneObject trees, Vector2 at, WorldRandom random)
    {
        float s = random.Range(0.8f, 1.3f);
        // A square trunk: seen from past the fence it reads the same, for a fifth of a round one's triangles.
        WorldModels.Piece(trees, MeshShape.Box, new Vector3(at.X, 1.2f * s, at.Y), new Vector3(0.45f, 2.4f, 0.45f) * s, Palette.Bark);
        WorldModels.Piece(trees, MeshShape.Gem, new Vector3(at.X, 3.6f * s, at.Y), new Vector3(3.6f, 3.4f, 3.6f) * s, Crown);
    }

    /// <summary>A block of the distant town: four buildings round a yard, each of its own height.</summary>
    private static void Block(SceneObject houses, Vector2 centre, WorldRandom random)
    {
        for (int i = 0; i < 4; i++)
        {
            var at = centre + new Vector2(i % 2 == 0 ? -10f : 10f, i < 2 ? -10f : 10f);
            float height = random.Range(8f, 28f);
            float side = random.Range(11f, 16f);
            Rgba wall = Walls[random.Below(Walls.Length)];
            WorldModels.Piece(houses, MeshShape.Box, new Vector3(at.X, height / 2f, at.Y), new Vector3(side, height, side), wall);
            WorldModels.Piece(houses, MeshShape.Box, new Vector3(at.X, height * 0.6f, at.Y), new Vector3(side + 0.1f, 1.4f, side + 0.1f), Glazing);
            WorldModels.Piece(houses, MeshShape.Box, new Vector3(at.X, height + 0.25f, at.Y), new Vector3(side + 0.4f, 0.5f, side + 0.4f), Palette.Roof);
        }
    }

    private static bool Outside(Vector2 p, Vector2 half, float margin) =>
        MathF.Abs(p.X) > half.X + margin || MathF.Abs(p.Y) > half.Y + margin;

    /// <summary>The side a point (in halves of the level's size) lies towards.</summary>
    private static int SideOf(Vector2 relative) =>
        MathF.Abs(relative.Y) >= MathF.Abs(relative.X) ? (relative.Y >= 0f ? 0 : 1) : (relative.X >= 0f ? 2 : 3);

    private static ulong Seed(string name)
    {
        ulong h = 14695981039346656037UL;
        foreach (char c in name)
        {
            h = (h ^ c) * 1099511628211UL;
        }

        return h;
    }
}
