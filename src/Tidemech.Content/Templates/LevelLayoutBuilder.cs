/*
 * Builds a level's scene objects from its definition, deferred behind a template so that nothing
 * exists until the template is built. Build walks the terrain rectangles first, then the entities,
 * and hands each to a helper here or to the prop, vehicle and soldier templates. Roads and grass
 * patches hang on the ground object, while the rest hang on the root. Running counters carry
 * through the passes: one varies the look of buildings, trees and rocks, others number the
 * soldiers, civilians and shell droppers and then size the prewarmed pools. Nothing is drawn at
 * random, so the same definition gives the same layout.
 */
using System.Globalization;
using System.Numerics;
using Tidemech.Content.Levels;
using Tidemech.Content.Rig;
using Tidemech.Content.Templates.Behaviours;
using Tidemech.Content.Ui;
using Tidemech.Game.State;
using Tidemech.Platform.Audio;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Physics;
using Tidemech.Platform.Rendering;

namespace Tidemech.Content.Templates;

/// <summary>
/// Turns a level definition into the layout template the mission instantiates: ground, roads,
/// buildings, trees, rocks and water as static geometry; the start point tagged "PlayerPos";
/// soldiers, target and civilian vehicles, goal triggers, pickups and shell drops; and walls along
/// the map's edge so nothing walks off it, with the <see cref="PlayArea"/> they enclose; past them,
/// the <see cref="LevelScenery"/> out to the horizon.
/// </summary>
public static class LevelLayoutBuilder
{
    /// <summary>
    /// The level and both water assets are captured by the lambda, so changes made to the level
    /// before the template is built still show. The number is padded to two digits whatever the
    /// machine's culture: 3 gives "Level03".
    /// </summary>
    public static Template CreateTemplate(LevelDefinition level, int number, SceneObject waterPanel, AudioClip waterLoop)
    {
        string name = "Level" + number.ToString("00", CultureInfo.InvariantCulture);
        return new Template(name, root => Build(root, level, waterPanel, waterLoop));
    }

    private static void Build(SceneObject root, LevelDefinition level, SceneObject waterPanel, AudioClip waterLoop)
    {
        Vector2 size = level.WorldSize;
        // The slab runs 20 units past the map on each side, so there is ground under and behind
        // the edge walls.
        SceneObject ground = ModelKit.Box(root, "Ground", new Vector3(0, -0.05f, 0), new Vector3(size.X + 40f, 0.1f, size.Y + 40f), Palette.Grass);
        int variant = 0;
        // One instance for the whole level: all its water rectangles share it, so a lake made of
        // several rectangles is not tracked piece by piece.
        var waterContacts = new WaterContacts();
        IReadOnlyList<LevelRect> rectangles = level.Rectangles;
        for (int i = 0; i < rectangles.Count; i++)
        {
            LevelRect rect = rectangles[i];
            // Counts rectangles of any terrain, so a building's look follows from its place in the
            // list, and inserting a rectangle changes the buildings after it. The final value, the
            // rectangle count, is the base for trees and rocks.
            variant++;
            switch (rect.Terrain)
            {
                case LevelTerrain.Road:
                    BuildRoad(ground, rect);
                    break;
                case LevelTerrain.Building:
                    BuildBuilding(root, rect, variant);
                    break;
                case LevelTerrain.Water:
                    // The level's full set of water rectangles goes in so that seams between
                    // neighbours can be told from real shores and get no beach.
                    MissionProps.BuildWater(root, rect.Center, rect.Size, waterPanel, waterLoop, waterContacts, WaterShore.Of(rect, level.RectanglesOf(LevelTerrain.Water)));
                    break;
            }
        }

        BuildTreesAndRocks(root, level, level.RectanglesOf(LevelTerrain.Tree), variant);
        BuildTreesAndRocks(root, level, level.RectanglesOf(LevelTerrain.Rock), variant);

        // Created once and shared, because the prewarming below must name the same templates that
        // the soldiers and droppers hold.
        Template enemyShot = ShotTemplates.EnemyShot();
        Template shell = MissionProps.Shell();
        int civilian = 0;
        int soldier = 0;
        int droppers = 0;
        foreach (LevelEntity e in level.Entities)
        {
            Quaternion heading = Euler.ToQuaternion(0, e.Heading, 0);
            switch (e.Kind)
            {
                case LevelEntityKind.StartPoint:
                    SceneObject start = ModelKit.Node(root, "PlayerPos", e.Position, new Vector3(0, e.Heading, 0));
                    start.Tag = Tags.PlayerPos;
                    break;
                case LevelEntityKind.Soldier:
                    // The counter hands out indices from 0 and ends as the number of soldiers,
                    // which the prewarming needs.
                    ObjectiveMarker.Mark(root.Scene.Instantiate(SoldierTemplate.Create(e.Range, enemyShot, soldier++), e.Position, heading, root), ObjectiveKind.Soldier);
                    break;
                case LevelEntityKind.TargetVehicle:
                    ObjectiveMarker.Mark(root.Scene.Instantiate(VehicleTemplates.Target(e.Armoured), e.Position, heading, root), ObjectiveKind.TargetVehicle);
                    break;
                case LevelEntityKind.CivilianVehicle:
                    // An entity without a path cell falls back to its own position, so with
                    // neither end given both ends coincide.
                    Vector3 a = e.PathStart is LevelCell s ? level.CellCenter(s) : e.Position;
                    Vector3 b = e.PathEnd is LevelCell f ? level.CellCenter(f) : e.Position;
                    root.Scene.Instantiate(VehicleTemplates.Civilian(civilian++, e.Moving, a, b), e.Position, heading, root);
                    break;
                case LevelEntityKind.Destination:
                    ObjectiveMarker.Mark(MissionProps.BuildDestination(root, e.Position), ObjectiveKind.Destination);
                    break;
                case LevelEntityKind.Prop:
                    MissionProps.BuildPickup(root, e.Position);
                    break;
                case LevelEntityKind.FireballSpawner:
                    SceneObject dropper = ModelKit.Node(root, "ShellDrop", e.Position);
                    ShellDropper drops = dropper.AddBehaviour<ShellDropper>();
                    drops.Shell = shell;
                    // Droppers are numbered 0, 1, 2 and so on in entity order, giving each a
                    // different turn.
                    drops.Turn = droppers;
                    droppers++;
                    break;
            }
        }

        // Prewarming waits until the loop has finished, as only then are the counts final. Four
        // droppers at 3 shells each ask for 12.
        root.Scene.Prewarm(enemyShot, ShotTemplates.PrewarmedPerSoldier * soldier);
        root.Scene.Prewarm(shell, MissionProps.PrewarmedShellsPerDropper * droppers);

        BuildGrassPatches(ground, level);
        BuildEdgeWalls(root, size);
        // Comes after the roads and patches have been attached to the ground; add further ground
        // parts above this line.
        ModelKit.MarkStatic(ground);
        LevelScenery.Build(root, level);
    }

    /// <summary>
    /// Puts one prop in each cell a rectangle covers, so 3 columns by 2 rows give six. Whatever is
    /// not a tree becomes a rock, so callers must pass only those two terrains. With a base of 10,
    /// the cell at column 1, row 2 gets tree variant 15 or rock variant 21.
    /// </summary>
    private static void BuildTreesAndRocks(SceneObject root, LevelDefinition level, IReadOnlyList<LevelRect> rects, int variant)
    {
        for (int i = 0; i < rects.Count; i++)
        {
            LevelRect rect = rects[i];
            for (int c = 0; c < rect.Columns; c++)
            {
                for (int r = 0; r < rect.Rows; r++)
                {
                    Vector3 at = level.CellCenter(new LevelCell(rect.Column + c, rect.Row + r));
                    if (rect.Terrain == LevelTerrain.Tree)
                    {
                        BuildTree(root, at, variant + c * 3 + r);
                    }
                    else
                    {
                        BuildRock(root, at, variant + c + r * 5);
                    }
                }
            }
        }
    }

    /// <summary>Asphalt on a pavement a little wider (the kerb), and a dashed centre line along long stretches.</summary>
    private static void BuildRoad(SceneObject ground, LevelRect rect)
    {
        // Pavement, asphalt and markings overlap, so their tops are stepped at 0.03, 0.04 and
        // 0.046 in the ground's space; level tops would flicker against each other.
        const float kerb = 0.5f;
        Vector3 top = new(0, 0.05f, 0);
        ModelKit.Box(ground, "Pavement", rect.Center + new Vector3(0, 0.065f, 0) - top, new Vector3(rect.Size.X + 2 * kerb, 0.03f, rect.Size.Y + 2 * kerb), Palette.Concrete);
        ModelKit.Box(ground, "Road", rect.Center + new Vector3(0, 0.07f, 0) - top, new Vector3(rect.Size.X, 0.04f, rect.Size.Y), Palette.Asphalt);
        bool alongZ = rect.Size.Y > rect.Size.X;
        float length = MathF.Max(rect.Size.X, rect.Size.Y);
        float width = MathF.Min(rect.Size.X, rect.Size.Y);
        // Short or square stretches, such as junctions, get no line: a road 6 wide needs a length
        // of at least 18.
        if (length < 3f * width)
        {
            return;
        }

        const float dash = 1.6f;
        const float gap = 2.4f;
        // Each dash takes 4 units with its gap, after one leading gap. A length of 20 gives 17.6 /
        // 4, cut to 4 dashes, centred from -6.8 to 5.2; the remainder is left bare at the far end.
        int dashes = (int)((length - gap) / (dash + gap));
        for (int i = 0; i < dashes; i++)
        {
            float along = -length / 2f + gap + dash / 2f + i * (dash + gap);
            Vector3 at = rect.Center + (alongZ ? new Vector3(0, 0.041f, along) : new Vector3(along, 0.041f, 0));
            ModelKit.Box(ground, "Marking", at, alongZ ? new Vector3(0.16f, 0.01f, dash) : new Vector3(dash, 0.01f, 0.16f), Palette.Lane);
        }
    }

    /// <summary>Patches of lighter and darker grass on a coarse grid, kept off water.</summary>
    private static void BuildGrassPatches(SceneObject ground, LevelDefinition level)
    {
        const float spacing = 9f;
        Vector2 size = level.WorldSize;
        int seed = 0;
        for (float x = -size.X / 2f + spacing / 2f; x < size.X / 2f; x += spacing)
        {
            for (float z = -size.Y / 2f + spacing / 2f; z < size.Y / 2f; z += spacing)
            {
                // Advances before the water test, so a skipped patch does not alter the look of
                // those after it.
                seed++;
                // A multiplicative hash that wraps at 32 bits; separate bit ranges drive offset,
                // size, tone and turn. Seed 1 gives offsets of -0.5 and -2.5, a patch 11 by 7.7,
                // the lighter tone and a turn of 11 degrees.
                uint hash = (uint)seed * 2654435761u;
                var at = new Vector3(x + ((hash >> 4) & 7) - 3.5f, 0.004f, z + ((hash >> 8) & 7) - 3.5f);
                if (OnWater(level, at))
                {
                    continue;
                }

                float patch = 4f + ((hash >> 12) & 7);
                Rgba tone = ModelKit.Shade(Palette.Grass, (hash >> 16) % 2 == 0 ? 0.88f : 1.1f);
                ModelKit.Part(ground, "Patch", MeshShape.Cylinder, at, new Vector3(patch, 0.008f, patch * 0.7f), tone, new Vector3(0, (hash >> 20) % 180, 0));
            }
        }
    }

    /// <summary>
    /// Tests the patch's centre against each water rectangle widened by 6 on all sides. The longest
    /// patch is 11, reaching 5.5 from its centre, so the margin must grow if patches do.
    /// </summary>
    private static bool OnWater(LevelDefinition level, Vector3 at)
    {
        IReadOnlyList<LevelRect> water = level.RectanglesOf(LevelTerrain.Water);
        for (int i = 0; i < water.Count; i++)
        {
            LevelRect rect = water[i];
            Vector2 half = rect.Size / 2f + new Vector2(6f);
            if (MathF.Abs(at.X - rect.Center.X) < half.X && MathF.Abs(at.Z - rect.Center.Z) < half.Y)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The footprint is trimmed by 0.1 per side. Model and collider height both come from the same
    /// variant, and must, or the solid box would not match what is drawn. Raising the box by half
    /// its height puts its base at the node.
    /// </summary>
    private static void BuildBuilding(SceneObject root, LevelRect rect, int variant)
    {
        SceneObject building = ModelKit.Node(root, "Building", rect.Center);
        Vector2 footprint = rect.Size - new Vector2(0.2f, 0.2f);
        PropModels.BuildBuilding(building, footprint, variant);
        BoxCollider box = building.AddBehaviour<BoxCollider>();
        float height = PropModels.BuildingHeight(variant);
        box.Size = new Vector3(footprint.X, height, footprint.Y);
        box.Center = new Vector3(0, height / 2f, 0);
        ModelKit.MarkStatic(building);
    }

    private static void BuildTree(SceneObject root, Vector3 at, int variant)
    {
        // Multiplies first, then wraps, so neighbouring variants face well apart: 15 gives 615,
        // which becomes 255 degrees.
        SceneObject tree = ModelKit.Node(root, "Tree", at, new Vector3(0, variant * 41 % 360, 0));
        PropModels.BuildTree(tree, variant);
        CapsuleCollider c = tree.AddBehaviour<CapsuleCollider>();
        c.Radius = 0.6f;
        c.Height = 4.5f;
        // Half the capsule's height, so it stands on the ground instead of being sunk halfway.
        c.Center = new Vector3(0, 2.25f, 0);
        ModelKit.MarkStatic(tree);
    }

    private static void BuildRock(SceneObject root, Vector3 at, int variant)
    {
        SceneObject rock = ModelKit.Node(root, "Rock", at);
        PropModels.BuildRock(rock, variant);
        SphereCollider c = rock.AddBehaviour<SphereCollider>();
        c.Radius = 0.9f;
        // The sphere sits partly buried, reaching from 0.5 below the node to 1.3 above it, the
        // same for all variants.
        c.Center = new Vector3(0, 0.4f, 0);
        ModelKit.MarkStatic(rock);
    }

    /// <summary>
    /// Walls stand outside the map with their inner faces on its edge: a width of 100 puts the side
    /// walls' centres at 51. The two walls along x are longer by a thickness at each end, which
    /// closes the corners.
    /// </summary>
    private static void BuildEdgeWalls(SceneObject root, Vector2 size)
    {
        const float thickness = 2f;
        const float height = 6f;
        (Vector3 at, Vector3 extent)[] walls =
        {
            (new Vector3(0, height / 2f, size.Y / 2f + thickness / 2f), new Vector3(size.X + 2 * thickness, height, thickness)),
            (new Vector3(0, height / 2f, -size.Y / 2f - thickness / 2f), new Vector3(size.X + 2 * thickness, height, thickness)),
            (new Vector3(size.X / 2f + thickness / 2f, height / 2f, 0), new Vector3(thickness, height, size.Y)),
            (new Vector3(-size.X / 2f - thickness / 2f, height / 2f, 0), new Vector3(thickness, height, size.Y)),
        };
        // Takes the same size as the walls' inner faces, so the play area and the barrier agree.
        root.AddBehaviour<PlayArea>().Size = size;
        foreach ((Vector3 at, Vector3 extent) in walls)
        {
            SceneObject wall = ModelKit.Node(root, "Edge", at);
            wall.Layer = Layers.IgnoreRaycast;
            wall.AddBehaviour<BoxCollider>().Size = extent;
            bool alongX = extent.X > extent.Z;
            // The wall's node is at mid-height, so the fence drops by half of it to reach the
            // ground. Fences are built along x, hence the quarter turn for the walls that run
            // along z.
            SceneObject fence = ModelKit.Node(wall, "Fence", new Vector3(0, -height / 2f, 0), alongX ? null : new Vector3(0, 90, 0));
            PropModels.BuildFence(fence, alongX ? extent.X : extent.Z, new Rgba(0.55f, 0.42f, 0.3f));
            ModelKit.MarkStatic(fence);
        }
    }
}
