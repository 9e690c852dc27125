/*
 * Builds seeded random scenes and compares what the physics grid finds with a brute-force pass
 * over the same host, so neither side needs expected values written by hand. RandomScene makes the
 * host; the tests then refresh or step it and query it both ways. One test compares collider
 * pairs, before and after bodies move, and another compares raycasts. The last changes the cell
 * size between two steps and expects the same number of contacts.
 */
using System.Numerics;
using Tidemech.Bench;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Physics;
using static Tidemech.Tests.Platform.Physics.PhysicsScene;

namespace Tidemech.Tests.Platform.Physics;

/// <summary>The grid must find exactly what testing every pair finds, for mixed, turned, moving and oversized shapes.</summary>
public class BroadphaseTests
{
    /// <summary>
    /// The scene depends on the order of the random draws: adding, removing or reordering an R call
    /// changes every later object for the same seed.
    /// </summary>
    private static Host RandomScene(int seed, int count, float area, float cellSize)
    {
        Host host = Empty();
        host.Physics.CellSize = cellSize;
        var random = new Random(seed);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        // Its top lies at y = 0, within the objects' height range of -1 to 6. With area 20 it is
        // 60 units wide, which at cell size 0.5 is 120 cells.
        Box(host, "ground", new Vector3(0f, -0.5f, 0f), new Vector3(area * 3f, 1f, area * 3f));
        for (int i = 0; i < count; i++)
        {
            SceneObject o = host.Scene.CreateObject("o" + i);
            o.Position = new Vector3(R(-area, area), R(-1f, 6f), R(-area, area));
            o.EulerAngles = new Vector3(R(0f, 90f), R(0f, 360f), 0f);
            switch (i % 3)
            {
                case 0:
                    o.Add(new SphereCollider { Radius = R(0.2f, 2f), IsTrigger = i % 7 == 0 });
                    break;
                case 1:
                    o.Add(new BoxCollider { Size = new Vector3(R(0.1f, 3f), R(0.1f, 3f), R(0.1f, 6f)) });
                    o.LocalScale = new Vector3(R(0.5f, 2f));
                    break;
                default:
                    o.Add(new CapsuleCollider { Radius = R(0.2f, 1f), Height = R(0.5f, 4f) });
                    break;
            }

            // Taking i modulo 2 here and modulo 3 above gives each shape both with and without a
            // body.
            if (i % 2 == 0)
            {
                o.Add(new Rigidbody { IsKinematic = true });
            }
        }

        return host;
    }

    [Theory]
    [InlineData(1, 300, 20f, 4f)]
    [InlineData(2, 300, 20f, 0.5f)]
    [InlineData(3, 500, 60f, 16f)]
    public void GridPairsEqualAllPairs(int seed, int count, float area, float cellSize)
    {
        Host host = RandomScene(seed, count, area, cellSize);
        var random = new Random(seed);
        var grid = new List<long>();
        var all = new List<long>();
        host.Physics.RefreshForMeasurement();
        host.Physics.FindPairsForMeasurement(grid);
        host.Physics.FindPairsBruteForce(all);
        // Without this, two empty lists would count as agreement.
        Assert.NotEmpty(all);
        // Sorting makes the order of discovery irrelevant, but a pair missing from one list or
        // repeated in it still fails.
        Assert.Equal(all.Order(), grid.Order());

        // Move the kinematic half by up to 5 units so sweeps are part of the comparison.
        host.Step();
        foreach (Rigidbody body in host.Scene.FindObjectsOfType<Rigidbody>())
        {
            body.Object.Position += new Vector3((float)random.NextDouble() * 10f - 5f, 0f, (float)random.NextDouble() * 10f - 5f);
        }

        host.Physics.RefreshForMeasurement();
        host.Physics.FindPairsForMeasurement(grid);
        host.Physics.FindPairsBruteForce(all);
        Assert.Equal(all.Order(), grid.Order());
    }

    [Theory]
    [InlineData(4, 4f)]
    [InlineData(5, 1f)]
    public void GridRaysEqualTestingEveryCollider(int seed, float cellSize)
    {
        Host host = RandomScene(seed, 400, 40f, cellSize);
        host.Step();
        var random = new Random(seed);
        int hits = 0;
        for (int i = 0; i < 300; i++)
        {
            var origin = new Vector3((float)random.NextDouble() * 100f - 50f, (float)random.NextDouble() * 10f, (float)random.NextDouble() * 100f - 50f);
            // The y part runs from -1.5 to 0.5, so about three rays in four point down towards the
            // ground.
            var direction = new Vector3((float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 2f - 1.5f, (float)random.NextDouble() * 2f - 1f);
            float max = i % 3 == 0 ? 15f : float.PositiveInfinity;
            bool a = host.Physics.Raycast(origin, direction, out RaycastHit viaGrid, max);
            bool b = host.Physics.RaycastBruteForce(origin, direction, out RaycastHit viaAll, max);
            Assert.Equal(b, a);
            if (a)
            {
                hits++;
                Assert.Same(viaAll.Collider, viaGrid.Collider);
                Assert.Equal(viaAll.Distance, viaGrid.Distance, 4);
            }
        }

        // Only 100 of the 300 rays are capped at 15 units, so more than 100 hits proves that
        // unbounded rays hit too.
        Assert.True(hits > 100);
    }

    [Fact]
    public void ShrinkingTheCellSizeMidSceneStillFindsEverything()
    {
        Host host = RandomScene(6, 100, 10f, 4f);
        host.Step();
        int before = host.Physics.ContactCount;
        // Nothing moves between the two steps, so a different count could only come from the new
        // cell size.
        host.Physics.CellSize = 0.25f;
        host.Step();
        Assert.Equal(before, host.Physics.ContactCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Physics.CellSize = 0f);
    }
}
