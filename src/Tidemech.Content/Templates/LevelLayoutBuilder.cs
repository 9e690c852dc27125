using System.Globalization;
using System.Numerics;
using Tidemech.Content.Levels;
using Tidemech.Content.Templates.Behaviours;
using Tidemech.Platform.Audio;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Physics;
using Tidemech.Platform.Rendering;

namespace Tidemech.Content.Templates;

/// <summary>
/// Turns a level definition into the layout template the mission instantiates: ground, roads,
/// buildings, trees, rocks and water as static geometry; the start point tagged "PlayerPos";
/// soldiers, target and civilian vehicles, goal triggers, pickups and shell drops; and walls along
/// the map's edge so nothing walks off it.
/// </summary>
public static class LevelLayoutBuilder
{
    public static Template CreateTemplate(LevelDefinition level, int number, SceneObject waterPanel, AudioClip waterLoop)
    {
        string name = "Level" + number.ToString("00", CultureInfo.InvariantCulture);
        return new Template(name, root => Build(root, level, waterPanel, waterLoop));
    }

    private static void Build(SceneObject root, LevelDefinition level, SceneObject waterPanel, AudioClip waterLoop)
    {
        Vector2 size = level.WorldSize;
        SceneObject ground = ModelKit.Box(root, "Ground", new Vector3(0, -0.05f, 0), new Vector3(size.X + 40f, 0.1f, size.Y + 40f), Palette.Grass);
        int variant = 0;
        foreach (LevelRect rect in level.Rectangles)
        {
            variant++;
            switch (rect.Terrain)
            {
                case LevelTerrain.Road:
                    ModelKit.Box(root, "Road", rect.Center + new Vector3(0, 0.02f, 0), new Vector3(rect.Size.X, 0.04f, rect.Size.Y), Palette.Asphalt);
                    break;
                case LevelTerrain.Building:
                    BuildBuilding(root, rect, variant);
                    break;
                case LevelTerrain.Water:
                    MissionProps.BuildWater(root, rect.Center, rect.Size, waterPanel, waterLoop);
                    break;
            }
        }

        foreach (LevelRect rect in level.RectanglesOf(LevelTerrain.Tree).Concat(level.RectanglesOf(LevelTerrain.Rock)))
        {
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

        Template enemyShot = ShotTemplates.EnemyShot();
        Template shell = MissionProps.Shell();
        int civilian = 0;
        foreach (LevelEntity e in level.Entities)
        {
            Quaternion heading = Euler.ToQuaternion(0, e.Heading, 0);
            switch (e.Kind)
            {
                case LevelEntityKind.StartPoint:
                    SceneObject start = ModelKit.Node(root, "PlayerPos", e.Position, new Vector3(0, e.Heading, 0));
                    start.Tag = "PlayerPos";
                    break;
                case LevelEntityKind.Soldier:
                    root.Scene.Instantiate(SoldierTemplate.Create(e.Range, enemyShot), e.Position, heading, root);
                    break;
                case LevelEntityKind.TargetVehicle:
                    root.Scene.Instantiate(VehicleTemplates.Target(e.Armoured), e.Position, heading, root);
                    break;
                case LevelEntityKind.CivilianVehicle:
                    Vector3 a = e.PathStart is LevelCell s ? level.CellCenter(s) : e.Position;
                    Vector3 b = e.PathEnd is LevelCell f ? level.CellCenter(f) : e.Position;
                    root.Scene.Instantiate(VehicleTemplates.Civilian(civilian++, e.Moving, a, b), e.Position, heading, root);
                    break;
                case LevelEntityKind.Destination:
                    MissionProps.BuildDestination(root, e.Position);
                    break;
                case LevelEntityKind.Prop:
                    MissionProps.BuildPickup(root, e.Position);
                    break;
                case LevelEntityKind.FireballSpawner:
                    SceneObject dropper = ModelKit.Node(root, "ShellDrop", e.Position);
                    dropper.AddBehaviour<ShellDropper>().Shell = shell;
                    break;
            }
        }

        BuildEdgeWalls(root, size);
        ModelKit.MarkStatic(ground);
    }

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
        SceneObject tree = ModelKit.Node(root, "Tree", at, new Vector3(0, variant * 41 % 360, 0));
        PropModels.BuildTree(tree, variant);
        CapsuleCollider c = tree.AddBehaviour<CapsuleCollider>();
        c.Radius = 0.6f;
        c.Height = 4.5f;
        c.Center = new Vector3(0, 2.25f, 0);
        ModelKit.MarkStatic(tree);
    }

    private static void BuildRock(SceneObject root, Vector3 at, int variant)
    {
        SceneObject rock = ModelKit.Node(root, "Rock", at);
        PropModels.BuildRock(rock, variant);
        SphereCollider c = rock.AddBehaviour<SphereCollider>();
        c.Radius = 0.9f;
        c.Center = new Vector3(0, 0.4f, 0);
        ModelKit.MarkStatic(rock);
    }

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
        foreach ((Vector3 at, Vector3 extent) in walls)
        {
            SceneObject wall = ModelKit.Node(root, "Edge", at);
            wall.Layer = Layers.IgnoreRaycast;
            wall.AddBehaviour<BoxCollider>().Size = extent;
            SceneObject fence = ModelKit.Box(wall, "Fence", new Vector3(0, -height / 2f + 0.6f, 0), new Vector3(extent.X, 1.2f, extent.Z) * new Vector3(1, 1, 1), new Rgba(0.45f, 0.42f, 0.38f));
            fence.GetBehaviour<MeshRenderer>()!.IsStatic = true;
        }
    }
}
