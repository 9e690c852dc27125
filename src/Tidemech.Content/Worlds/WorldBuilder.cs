using System.Numerics;
using Tidemech.Content.Templates;
using Tidemech.Content.Templates.Behaviours;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Physics;
using Tidemech.Platform.Rendering;

namespace Tidemech.Content.Worlds;

/// <summary>
/// Builds a generated world into a scene: the ground out past the fog, the roads with their
/// junctions, the sea, the props, the shops, walls at the driving square's edge (unseen: the
/// scenery past them carries on) and the traffic. Everything but the traffic is static, so the
/// renderer merges it per chunk and colour and leaves out what the view cannot see.
/// </summary>
public static class WorldBuilder
{
    /// <summary>How many cars drive a world's roads.</summary>
    public const int TrafficCars = 14;

    /// <summary>A template that builds the world of <paramref name="kind"/> (made afresh, the same every time, when placed).</summary>
    public static Template Environment(string name, WorldKind kind) => new(name, root => Build(root, WorldLayout.Create(kind)));

    /// <summary>Builds <paramref name="world"/> under <paramref name="root"/>, in the colours and light of <paramref name="look"/> (its own kind's when not given).</summary>
    public static void Build(SceneObject root, WorldLayout world, WorldKind? look = null)
    {
        root.AddBehaviour<GeneratedWorld>().Layout = world;
        WorldStyle style = WorldStyle.Of(look ?? world.Kind);
        SceneLighting light = root.AddBehaviour<SceneLighting>();
        light.SunDirection = style.Sun;
        light.SunColor = style.SunColour;
        light.Ambient = style.Ambient;
        light.FogStart = 70f;
        light.FogEnd = 250f;

        BuildGround(root, world, style);
        BuildRoads(root, world.Roads, style);
        BuildProps(root, world);
        BuildShops(root, world);
        BuildEdgeWalls(root, world);
        BuildTraffic(root, world.Roads);
    }

    private static void BuildGround(SceneObject root, WorldLayout world, WorldStyle style)
    {
        float side = 2f * (world.Half + WorldLayout.Reach + 800f);
        SceneObject ground = ModelKit.Node(root, "Ground", Vector3.Zero);
        // A little below the origin, so a layout placed on the world lies on top of it.
        WorldModels.Piece(ground, MeshShape.Plane, new Vector3(0, -0.02f, 0), new Vector3(side, 1f, side), style.Ground);
        foreach (WorldArea water in world.Water)
        {
            // Just above the ground it covers; sand runs under it to the shore.
            WorldModels.Piece(ground, MeshShape.Plane, new Vector3(water.Centre.X, 0f, water.Centre.Y), new Vector3(water.Size.X, 1f, water.Size.Y), style.Water);
        }
    }

    private static void BuildRoads(SceneObject root, RoadNetwork roads, WorldStyle style)
    {
        SceneObject parent = ModelKit.Node(root, "Roads", Vector3.Zero);
        float w = roads.Width;
        foreach (RoadEdge e in roads.Edges)
        {
            Vector2 a = roads.Nodes[e.A], b = roads.Nodes[e.B];
            Vector2 mid = (a + b) / 2f;
            Vector2 d = b - a;
            float length = d.Length();
            SceneObject road = ModelKit.Node(parent, "Road", new Vector3(mid.X, 0, mid.Y), new Vector3(0, MathF.Atan2(d.X, d.Y) * 180f / MathF.PI, 0));
            WorldModels.Piece(road, MeshShape.Box, new Vector3(0, 0.015f, 0), new Vector3(w + 2f, 0.03f, length), style.Kerb);
            WorldModels.Piece(road, MeshShape.Box, new Vector3(0, 0.025f, 0), new Vector3(w, 0.04f, length), style.Asphalt);
            for (float z = -length / 2f + w; z < length / 2f - w; z += 10f)
            {
                WorldModels.Piece(road, MeshShape.Box, new Vector3(0, 0.047f, z + 2f), new Vector3(0.22f, 0.01f, 4f), style.Lane);
            }
        }

        for (int n = 0; n < roads.Nodes.Count; n++)
        {
            Vector2 at = roads.Nodes[n];
            SceneObject junction = ModelKit.Node(parent, "Junction", new Vector3(at.X, 0, at.Y));
            WorldModels.Piece(junction, MeshShape.Cylinder, new Vector3(0, 0.016f, 0), new Vector3(w * 1.15f + 2f, 0.032f, w * 1.15f + 2f), style.Kerb);
            WorldModels.Piece(junction, MeshShape.Cylinder, new Vector3(0, 0.026f, 0), new Vector3(w * 1.15f, 0.042f, w * 1.15f), style.Asphalt);
        }
    }

    private static void BuildProps(SceneObject root, WorldLayout world)
    {
        SceneObject parent = ModelKit.Node(root, "Scenery", Vector3.Zero);
        IReadOnlyList<WorldProp> props = world.Props;
        for (int i = 0; i < props.Count; i++)
        {
            WorldProp p = props[i];
            SceneObject o = ModelKit.Node(parent, p.Kind.ToString(), new Vector3(p.At.X, 0, p.At.Y), new Vector3(0, p.Yaw, 0));
            WorldModels.Build(o, p.Kind, (int)((uint)i * 2654435761u >> 16), p.Scale, p.Reachable(world.Half));
        }
    }

    private static void BuildShops(SceneObject root, WorldLayout world)
    {
        SceneObject parent = ModelKit.Node(root, "Shops", Vector3.Zero);
        foreach (ShopSite s in world.Shops)
        {
            SceneObject shop = ModelKit.Node(parent, "Drug shop", new Vector3(s.Building.X, 0, s.Building.Y), new Vector3(0, s.Yaw, 0));
            WorldModels.Shop(shop);
        }
    }

    /// <summary>Walls just past the outer road, with nothing drawn: the scenery beyond them goes on to the fog.</summary>
    private static void BuildEdgeWalls(SceneObject root, WorldLayout world)
    {
        float at = world.Half + world.Roads.Width / 2f + 2f;
        float length = 2f * at + 4f;
        (Vector3 Centre, Vector3 Size)[] walls =
        {
            (new Vector3(0, 3f, at + 1f), new Vector3(length, 6f, 2f)),
            (new Vector3(0, 3f, -at - 1f), new Vector3(length, 6f, 2f)),
            (new Vector3(at + 1f, 3f, 0), new Vector3(2f, 6f, length)),
            (new Vector3(-at - 1f, 3f, 0), new Vector3(2f, 6f, length)),
        };
        foreach ((Vector3 centre, Vector3 size) in walls)
        {
            SceneObject wall = ModelKit.Node(root, "Edge", centre);
            wall.Layer = Layers.IgnoreRaycast;
            wall.AddBehaviour<BoxCollider>().Size = size;
        }
    }

    private static void BuildTraffic(SceneObject root, RoadNetwork roads)
    {
        SceneObject traffic = ModelKit.Node(root, "Traffic", Vector3.Zero);
        for (int i = 0; i < TrafficCars; i++)
        {
            SceneObject car = ModelKit.Node(traffic, "Traffic Car " + (i + 1), Vector3.Zero);
            StandInModels.Car(i + 1, Vector3.Zero).Build(car);
            RoadTraffic drive = car.AddBehaviour<RoadTraffic>();
            drive.Network = roads;
            drive.Speed = 8f + i % 4 * 1.5f;
            drive.Seed = (uint)(i + 1);
            // Spread over the network: every car on a road of its own, half of them each way.
            RoadEdge e = roads.Edges[i * 7 % roads.Edges.Count];
            if (i % 2 == 0)
            {
                drive.Begin(e.A, e.B);
            }
            else
            {
                drive.Begin(e.B, e.A);
            }
        }
    }
}
