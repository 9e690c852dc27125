/*
 * Puts twelve cars on a generated world's roads and runs them for 300 seconds, looking at them
 * once a second. At each look a car must be on the road and well away from where it was a second
 * before, and the junction nearest to it is noted. The set of junctions noted shows at the end how
 * far the traffic spread.
 */
using System.Numerics;
using Tidemech.Content.Worlds;
using Tidemech.Platform.Engine;

namespace Tidemech.Tests.Content.Worlds;

/// <summary>Traffic on a generated world's roads: it keeps driving, on the roads, round the whole network.</summary>
public class RoadTrafficTests
{
    [Theory]
    [InlineData(WorldKind.Sunset)]
    [InlineData(WorldKind.Town)]
    public void CarsKeepDrivingOnTheRoadsAndFindTheirWayAcrossTheNetwork(WorldKind kind)
    {
        RoadNetwork roads = WorldLayout.Create(kind).Roads;
        var (host, _) = TestHosts.WithScene(scene =>
        {
            for (int i = 0; i < 12; i++)
            {
                SceneObject car = scene.CreateObject("Car " + i);
                RoadTraffic drive = car.AddBehaviour<RoadTraffic>();
                drive.Network = roads;
                drive.Speed = 20f;
                drive.Seed = (uint)(i + 1);
                // Steps of five through the edge list spread the starts: car 0 takes edge 0, car 1
                // edge 5, and the remainder wraps round past the end.
                RoadEdge e = roads.Edges[i * 5 % roads.Edges.Count];
                drive.Begin(e.A, e.B);
            }
        });

        var cars = host.Scene.FindObjectsOfType<RoadTraffic>().Select(t => t.Object).ToArray();
        var visited = new HashSet<int>();
        Vector3[] last = cars.Select(c => c.Position).ToArray();
        for (int second = 0; second < 300; second++)
        {
            host.StepSeconds(1);
            for (int c = 0; c < cars.Length; c++)
            {
                var at = new Vector2(cars[c].Position.X, cars[c].Position.Z);
                Assert.True(roads.DistanceTo(at) <= roads.Width / 2f, $"{cars[c].Name} left the road at {at}.");
                // At speed 20 a straight second covers about 20 units. The limit of 10 leaves room
                // for corners, where the straight line between two looks is shorter than the way
                // driven.
                Assert.True(Vector3.Distance(last[c], cars[c].Position) > 10f, $"{cars[c].Name} stopped at {at}.");
                last[c] = cars[c].Position;
                visited.Add(Nearest(roads, at));
            }
        }

        // Twelve cars for five minutes reach most of the junctions, not a loop of a few.
        Assert.True(visited.Count > roads.Nodes.Count / 2, $"The cars passed {visited.Count} of {roads.Nodes.Count} junctions.");
    }

    private static int Nearest(RoadNetwork roads, Vector2 at)
    {
        int best = 0;
        for (int n = 1; n < roads.Nodes.Count; n++)
        {
            // A tie keeps the lower index.
            if (Vector2.Distance(roads.Nodes[n], at) < Vector2.Distance(roads.Nodes[best], at))
            {
                best = n;
            }
        }

        return best;
    }
}
