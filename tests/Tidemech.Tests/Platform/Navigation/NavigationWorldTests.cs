/*
 * Checks the walkability grid and the path search directly, mostly without agents. Scenes are
 * built from colliders, and the tests probe points with IsWalkable, ask FindPath for corners, or
 * read the grid's size and bake counters. A query can itself cause a bake when the grid is not
 * there yet, so tests that compare Version or BakeCount depend on the order of queries and
 * readings. Probe points are chosen from collider edges, with the agent radius added where one is
 * given.
 */
using System.Numerics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Navigation;
using Tidemech.Platform.Physics;

namespace Tidemech.Tests.Platform.Navigation;

public class NavigationWorldTests
{
    private static Host SceneWith(Action<Scene> build) => TestHosts.WithScene(build).Host;

    /// <summary>
    /// Runs one box through six set-ups at the origin and expects only the plain static one to
    /// close it. Boxes that are triggers, belong to a rigidbody, or lie below or above a walker
    /// leave the ground open.
    /// </summary>
    [Theory]
    [InlineData("solid", true)]
    [InlineData("trigger", false)]
    [InlineData("dynamic", false)]
    [InlineData("kinematic-parent", false)]
    [InlineData("low-slab", false)]
    [InlineData("overhead", false)]
    public void OnlyStaticSolidShapesInTheWayBlock(string kind, bool blocks)
    {
        Host host = SceneWith(scene =>
        {
            SceneObject o = scene.CreateObject("Thing");
            // The low slab is 1.6 high around y = -0.5, so its top is at 0.3, low enough to pass.
            // The overhead box is 2 high around y = 3, so its underside is at 2, clear of a
            // walker. The others fill 0 to 2.
            o.Position = new Vector3(0f, kind == "low-slab" ? -0.5f : kind == "overhead" ? 3f : 1f, 0f);
            BoxCollider box = o.AddBehaviour<BoxCollider>();
            box.Size = new Vector3(2f, kind == "low-slab" ? 1.6f : 2f, 2f);
            box.IsTrigger = kind == "trigger";
            if (kind == "dynamic")
            {
                o.AddBehaviour<Rigidbody>();
            }

            if (kind == "kinematic-parent")
            {
                // The rigidbody sits on the parent and the collider on the child, so the bake must
                // look up the hierarchy and not only at the collider's own object.
                SceneObject parent = scene.CreateObject("Body");
                parent.AddBehaviour<Rigidbody>().IsKinematic = true;
                o.SetParent(parent);
            }

            // Something static far away, so the grid exists whatever the case.
            scene.CreateObject("Post").AddBehaviour<SphereCollider>().Center = new Vector3(20f, 0f, 20f);
        });
        Assert.Equal(!blocks, host.Navigation.IsWalkable(Vector3.Zero, 0f));
        // Open in all six cases, which shows that a blocked origin is due to the box and not to a
        // grid closed everywhere.
        Assert.True(host.Navigation.IsWalkable(new Vector3(10f, 0f, 0f), 0f));
    }

    /// <summary>
    /// Probes both sides of collider edges, first with radius 0 for the bare shape and then with a
    /// radius that reaches the shape from the same point.
    /// </summary>
    [Fact]
    public void RotationScaleAndRadiusShapeTheBlockedArea()
    {
        Host host = SceneWith(scene =>
        {
            SceneObject wall = scene.CreateObject("Wall");
            wall.Position = new Vector3(0f, 1f, 0f);
            wall.Rotation = Euler.ToQuaternion(0f, 90f, 0f);
            // The scale applies along the wall's own x axis, so 4 becomes 8 before the quarter
            // turn lays that length along z.
            wall.LocalScale = new Vector3(2f, 1f, 1f);
            wall.AddBehaviour<BoxCollider>().Size = new Vector3(4f, 2f, 1f);

            SceneObject pillar = scene.CreateObject("Pillar");
            pillar.Position = new Vector3(10f, 1f, 0f);
            pillar.AddBehaviour<CapsuleCollider>().Radius = 1f;
        });
        NavigationWorld nav = host.Navigation;

        // Turned a quarter: 8 long along z, 1 thick along x.
        Assert.False(nav.IsWalkable(new Vector3(0f, 0f, 3.7f), 0f));
        Assert.True(nav.IsWalkable(new Vector3(1.2f, 0f, 0f), 0f));
        // The wall's face is at x = 0.5, so this point is 0.7 away: open for radius 0 but too near
        // for 0.9.
        Assert.False(nav.IsWalkable(new Vector3(1.2f, 0f, 0f), 0.9f));
        Assert.True(nav.IsWalkable(new Vector3(0f, 0f, 4.6f), 0f));

        Assert.False(nav.IsWalkable(new Vector3(10.6f, 0f, 0f), 0f));
        Assert.True(nav.IsWalkable(new Vector3(11.4f, 0f, 0f), 0f));
        // The pillar ends at x = 11, leaving a gap of 0.4, which a radius of 0.6 does not fit.
        Assert.False(nav.IsWalkable(new Vector3(11.4f, 0f, 0f), 0.6f));
    }

    /// <summary>A pool (a water volume, standing above the blocking height) beside a wall: walkers keep off both, swimmers off the wall alone.</summary>
    [Theory]
    [InlineData(NavPassage.Walk, 0f, false)]
    [InlineData(NavPassage.Swim, 0f, true)]
    [InlineData(NavPassage.Walk, 3.2f, false)]
    [InlineData(NavPassage.Swim, 3.2f, true)]
    [InlineData(NavPassage.Swim, 4.4f, false)]
    [InlineData(NavPassage.Walk, 8f, true)]
    [InlineData(NavPassage.Swim, 8f, true)]
    public void WaterVolumesBlockWalkersAndNotSwimmers(NavPassage passage, float x, bool open)
    {
        Host host = SceneWith(scene =>
        {
            SceneObject pool = scene.CreateObject("Pool");
            pool.Layer = Layers.Water;
            // Spans -4 to 4 on x and z, with its top at 0.9 / 2 = 0.45.
            pool.AddBehaviour<BoxCollider>().Size = new Vector3(8f, 0.9f, 8f);

            SceneObject wall = scene.CreateObject("Wall");
            wall.Position = new Vector3(5f, 1f, 0f);
            // Spans x from 4.5 to 5.5. With radius 0.5 a swimmer at 3.2 reaches 3.7 and is clear,
            // while one at 4.4 reaches 4.9 and is blocked although the pool itself would let it
            // pass.
            wall.AddBehaviour<BoxCollider>().Size = new Vector3(1f, 2f, 8f);
        });
        var finder = new GridPathfinder(host.Navigation.Grid, passage);
        Assert.Equal(open, finder.IsOpen(new Vector3(x, 0f, 0f), 0.5f));
        // IsWalkable answers for walkers whatever passage the case is about, so of the tested
        // points only x = 8, beyond pool and wall, is open.
        Assert.Equal(x >= 8f, host.Navigation.IsWalkable(new Vector3(x, 0f, 0f), 0.5f));
    }

    /// <summary>
    /// Loads a second scene over the first and expects the origin, open before, to be blocked by
    /// the new wall.
    /// </summary>
    [Fact]
    public void TheGridIsBakedAgainAfterASceneLoad()
    {
        var (host, _) = TestHosts.Create(new SceneList()
            .Add("Open", scene => scene.CreateObject("Post").AddBehaviour<SphereCollider>().Center = new Vector3(20f, 0f, 0f))
            .Add("Walled", scene =>
            {
                SceneObject w = scene.CreateObject("Wall");
                w.Position = new Vector3(0f, 1f, 0f);
                w.AddBehaviour<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
            }));
        host.Boot("Open");
        host.Step();
        Assert.True(host.Navigation.IsWalkable(Vector3.Zero, 0f));
        // Read after the query above. This scene holds no agent, so its grid may be baked only
        // when asked for, and an earlier reading could miss that bake and upset the count of
        // exactly one more.
        int version = host.Navigation.Version;

        host.Scene.Load("Walled");
        host.Step();
        Assert.False(host.Navigation.IsWalkable(Vector3.Zero, 0f));
        Assert.Equal(version + 1, host.Navigation.Version);
    }

    /// <summary>
    /// With no colliders a path must still be found, and it is just start and goal. The goal's
    /// height of 5 comes back as 0, so corners lie on the ground.
    /// </summary>
    [Fact]
    public void AnEmptySceneIsOpenGround()
    {
        Host host = SceneWith(_ => { });
        var corners = new List<Vector3>();
        Assert.True(host.Navigation.FindPath(Vector3.Zero, new Vector3(30f, 5f, -30f), 0.5f, corners));
        Assert.Equal(new[] { Vector3.Zero, new Vector3(30f, 0f, -30f) }, corners);
    }

    [Fact]
    public void PathCornersHugTheObstacleAndSkipNeedlessTurns()
    {
        Host host = SceneWith(scene =>
        {
            SceneObject w = scene.CreateObject("Wall");
            w.Position = new Vector3(0f, 1f, 0f);
            w.AddBehaviour<BoxCollider>().Size = new Vector3(1f, 2f, 10f);
        });
        var corners = new List<Vector3>();
        Assert.True(host.Navigation.FindPath(new Vector3(-5f, 0f, 0f), new Vector3(5f, 0f, 0f), 0.5f, corners));
        Assert.Equal(new Vector3(-5f, 0f, 0f), corners[0]);
        Assert.Equal(new Vector3(5f, 0f, 0f), corners[^1]);

        // Round one end of the wall with a couple of corners, not a staircase of cells.
        Assert.InRange(corners.Count, 3, 5);
        for (int i = 1; i < corners.Count; i++)
        {
            // Each leg must be clear for a radius of 0.5, so corners were not dropped at the price
            // of cutting through the wall.
            Assert.True(host.Navigation.Finder.HasLineOfSight(corners[i - 1], corners[i], 0.5f));
        }
    }

    /// <summary>
    /// Guards the grid's extent: a slab 600 units wide would blow up the grid or coarsen its cells
    /// if it were counted.
    /// </summary>
    [Fact]
    public void TheGridCoversWhatBlocksNotAGroundSlabFarLargerThanTheLevel()
    {
        Host host = SceneWith(scene =>
        {
            SceneObject ground = scene.CreateObject("Ground");
            BoxCollider slab = ground.AddBehaviour<BoxCollider>();
            slab.Size = new Vector3(600f, 1f, 600f);
            // Centred at -0.5 with a height of 1, the slab has its top at y = 0 and so lies under
            // the walkers' feet.
            slab.Center = new Vector3(0f, -0.5f, 0f);

            SceneObject wall = scene.CreateObject("Wall");
            wall.Position = new Vector3(10f, 1f, -5f);
            wall.AddBehaviour<BoxCollider>().Size = new Vector3(40f, 2f, 20f);
        });
        NavGrid grid = host.Navigation.Grid;

        // The wall's 40 x 20 plus the 4-unit margin on every side, at full resolution.
        Assert.Equal(0.5f, grid.CellSize);
        // The wall covers x from -10 to 30 and z from -15 to 5; less 4 units, the lower corner is
        // (-14, -19).
        Assert.Equal(new Vector2(-14f, -19f), grid.Origin);
        Assert.Equal((40 + 8) * 2, grid.Width);
        Assert.Equal((20 + 8) * 2, grid.Height);
        // Far outside the grid, and still walkable: ground the grid does not cover counts as open.
        Assert.True(host.Navigation.IsWalkable(new Vector3(-200f, 0f, 200f), 0.5f));
    }

    /// <summary>
    /// Baking during the load spares the first planning agent the wait, but is done only where
    /// agents exist.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void AScenesGridIsBakedDuringItsLoadWhenItHoldsAgents(bool withAgent, int bakedAfterLoad)
    {
        var (host, _) = TestHosts.Create(new SceneList()
            .Add("Empty", _ => { })
            .Add("Yard", scene =>
            {
                SceneObject w = scene.CreateObject("Wall");
                w.Position = new Vector3(0f, 1f, 0f);
                w.AddBehaviour<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
                if (withAgent)
                {
                    // Standing, with nowhere to go: nothing asks for the grid in play.
                    scene.CreateObject("Walker").AddBehaviour<NavAgent>();
                }
            }));
        host.Boot("Empty");
        host.Step();
        // Counted as a difference from here, so bakes made for the first scene do not matter.
        int before = host.Navigation.BakeCount;

        host.Scene.Load("Yard");
        host.Step(3);
        Assert.Equal(before + bakedAfterLoad, host.Navigation.BakeCount);

        // Either way the grid is there when asked for.
        Assert.False(host.Navigation.IsWalkable(Vector3.Zero, 0f));
        // Both cases end at one bake. With an agent the query reuses the grid from the load;
        // without one the query does the baking.
        Assert.Equal(before + 1, host.Navigation.BakeCount);
    }
}
