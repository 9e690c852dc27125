/*
 * Steps a real host frame by frame and checks how a navigating agent moves: its route round walls,
 * its stopping point, its turning, and how often it plans. A test builds its scene in the callback
 * given to TestHosts.WithScene, sets a destination, advances the host, then reads Velocity,
 * Position, Corners or PlanCount. The agent does its work inside host steps, so a new destination
 * shows its effect only after stepping. The expected numbers rest on 60 steps per second and
 * 0.5-unit grid cells. Zero velocity serves as the sign of arrival, so waits for it must begin
 * once the agent is already moving.
 */
using System.Numerics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Navigation;
using Tidemech.Platform.Physics;

namespace Tidemech.Tests.Platform.Navigation;

public class NavAgentTests
{
    /// <summary>A box wall standing on the ground, turned by <paramref name="yaw"/> degrees.</summary>
    internal static SceneObject Wall(Scene scene, Vector3 centre, Vector3 size, float yaw = 0f)
    {
        // The box is centred on its object, so a wall 2 high needs its centre at y = 1 to stand
        // with its foot at y = 0. RoutePlannerTests builds its walls through this helper too.
        SceneObject wall = scene.CreateObject("Wall");
        wall.Position = centre;
        wall.Rotation = Euler.ToQuaternion(0f, yaw, 0f);
        wall.AddBehaviour<BoxCollider>().Size = size;
        return wall;
    }

    private static NavAgent Agent(Scene scene, Vector3 at, float stopping = 0f)
    {
        SceneObject o = scene.CreateObject("Walker");
        o.Position = at;
        NavAgent agent = o.AddBehaviour<NavAgent>();
        agent.StoppingDistance = stopping;
        return agent;
    }

    private static (Host Host, NavAgent Agent) WallScene(float stopping = 0f)
    {
        // Assigned inside the build callback, which has run by the time WithScene returns, so
        // callers get a real agent despite the null start.
        NavAgent agent = null!;
        var (host, _) = TestHosts.WithScene(scene =>
        {
            // Covers x from -0.5 to 0.5 and z from -5 to 5. The straight line from the agent at x
            // = -5 to a goal at positive x is cut, and a route must reach beyond |z| = 5.
            Wall(scene, new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 10f));
            agent = Agent(scene, new Vector3(-5f, 0f, 0f), stopping);
        });
        return (host, agent);
    }

    /// <summary>
    /// Looks only at the ground plane: the y parts are ignored, which is why callers may pass a
    /// half size with y = 0. The comparisons are strict, so a point exactly on a face counts as
    /// outside.
    /// </summary>
    private static bool Inside(Vector3 p, Vector3 centre, Vector3 half) =>
        MathF.Abs(p.X - centre.X) < half.X && MathF.Abs(p.Z - centre.Z) < half.Z;

    /// <summary>
    /// Follows one whole walk from standing start to rest, with the wall check made at each
    /// evaluation of the wait condition and not just at the end.
    /// </summary>
    [Fact]
    public void AgentWalksAroundAWallAndStandsWithExactlyZeroVelocity()
    {
        var (host, agent) = WallScene();
        var goal = new Vector3(5f, 0f, 0f);
        agent.SetDestination(goal);
        float widest = 0f;
        bool moved = false;
        bool reached = host.StepUntil(() =>
        {
            Vector3 p = agent.Object.Position;
            Assert.False(Inside(p, Vector3.Zero, new Vector3(0.5f, 0f, 5f)), $"walked into the wall at {p}");
            Assert.Equal(0f, p.Y);
            widest = MathF.Max(widest, MathF.Abs(p.Z));
            // Velocity is also zero before the first move, so the wait would end at once without
            // this latch. It is set by the first nonzero velocity, and only then does a zero mean
            // arrival.
            moved |= agent.Velocity != Vector3.Zero;
            return moved && agent.Velocity == Vector3.Zero;
        }, 60 * 20);

        // False here means the limit of 60 * 20 = 1200 steps, 20 seconds, ran out before the agent
        // came to rest.
        Assert.True(reached);
        Assert.True(widest > 5f, "the route should go round the end of the wall");
        Assert.True(Vector3.Distance(agent.Object.Position, goal) < 1e-3f);
        // The goal stayed put and the grid did not change, so the one plan made at the start has
        // to last for the whole walk.
        Assert.Equal(1, agent.PlanCount);

        // Standing stays standing, with no drift and exactly zero velocity.
        Vector3 rest = agent.Object.Position;
        host.Step(30);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(rest, agent.Object.Position);
    }

    /// <summary>
    /// Uses an empty scene with a goal 20 units off, far enough that the agent is still at full
    /// speed, not braking, when it is measured.
    /// </summary>
    [Fact]
    public void AgentTurnsTowardsTravelAndAcceleratesFromStanding()
    {
        NavAgent agent = null!;
        var (host, _) = TestHosts.WithScene(scene => agent = Agent(scene, Vector3.Zero));
        agent.Acceleration = 6f;
        agent.AngularSpeed = 90f;
        agent.SetDestination(new Vector3(20f, 0f, 0f));
        host.Step();
        // One step of 1/60 s at an acceleration of 6 gives 6 / 60 = 0.1 units per second.
        Assert.Equal(6f / 60f, agent.Velocity.Length(), 3);
        // Two seconds at 6 would allow about 12 units per second, so the speed must have been
        // capped at agent.Speed by then. The quarter turn at 90 degrees per second needs only one
        // of the two seconds.
        host.StepSeconds(2.0);
        Assert.Equal(agent.Speed, agent.Velocity.Length(), 3);

        // Heading +x is 90 degrees from the initial +z; at 90 deg/s it has got there by now.
        Assert.Equal(90f, agent.Object.EulerAngles.Y, 1);
    }

    /// <summary>
    /// The goal lies along +x, a quarter turn from the initial heading, so an agent that did turn
    /// would show it. Checking that velocity is nonzero proves it really travelled while its
    /// rotation stayed at identity.
    /// </summary>
    [Fact]
    public void AgentWithoutAngularSpeedKeepsItsHeading()
    {
        NavAgent agent = null!;
        var (host, _) = TestHosts.WithScene(scene => agent = Agent(scene, Vector3.Zero));
        agent.AngularSpeed = 0f;
        agent.SetDestination(new Vector3(10f, 0f, 0f));
        host.StepSeconds(1.0);
        Assert.NotEqual(Vector3.Zero, agent.Velocity);
        Assert.Equal(Quaternion.Identity, agent.Object.Rotation);
    }

    /// <summary>
    /// With the goal 8 units ahead, the three cases should come to rest near z = 8, 7 and 5.5.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(2.5f)]
    public void AgentStopsAtItsStoppingDistance(float stopping)
    {
        NavAgent agent = null!;
        // The agent stands at y = 0.7 while the goal is at y = 0. That height must survive the
        // walk unchanged, and the stopping distance is measured on x and z alone, or the 0.7 would
        // spoil the result.
        var (host, _) = TestHosts.WithScene(scene => agent = Agent(scene, new Vector3(0f, 0.7f, 0f), stopping));
        var goal = new Vector3(0f, 0f, 8f);
        agent.SetDestination(goal);
        // Gets the agent moving first. Without these steps the wait below would see the zero
        // velocity of the standing start and return immediately.
        host.StepSeconds(0.2);
        Assert.True(host.StepUntil(() => agent.Velocity == Vector3.Zero, 60 * 10));
        Vector3 p = agent.Object.Position;
        Assert.Equal(0.7f, p.Y);
        Assert.Equal(stopping, Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(goal.X, goal.Z)), 2);
    }

    /// <summary>
    /// Tells route length apart from straight-line distance by putting the goal close behind the
    /// wall.
    /// </summary>
    [Fact]
    public void StoppingDistanceCountsAlongTheRouteNotStraightThroughTheWall()
    {
        var (host, agent) = WallScene(stopping: 3f);
        // From the wall's end at (0.5, 5) to this goal is already about 5.2 units, so an agent
        // with 3 units of route left must have rounded the wall.
        var goal = new Vector3(2f, 0f, 0f);
        agent.SetDestination(goal);
        host.StepSeconds(0.2);
        Assert.True(host.StepUntil(() => agent.Velocity == Vector3.Zero, 60 * 20));

        // Straight-line distance from the start is 7 but the route is longer: it must end past the wall's end.
        Assert.True(MathF.Abs(agent.Object.Position.Z) > 4f || agent.Object.Position.X > 0.5f);
        Assert.Equal(3f, agent.RemainingDistance, 1);
    }

    /// <summary>
    /// The four walls leave a yard from -2.5 to 2.5 on both axes. Each is 7 long and the pairs
    /// overlap at the corners, so there is no gap to slip through.
    /// </summary>
    [Fact]
    public void AnAgentBoxedInHasNoPathAndStandsStill()
    {
        NavAgent agent = null!;
        var (host, _) = TestHosts.WithScene(scene =>
        {
            Wall(scene, new Vector3(0f, 1f, 3f), new Vector3(7f, 2f, 1f));
            Wall(scene, new Vector3(0f, 1f, -3f), new Vector3(7f, 2f, 1f));
            Wall(scene, new Vector3(3f, 1f, 0f), new Vector3(1f, 2f, 7f));
            Wall(scene, new Vector3(-3f, 1f, 0f), new Vector3(1f, 2f, 7f));
            agent = Agent(scene, Vector3.Zero);
        });
        agent.SetDestination(new Vector3(10f, 0f, 10f));
        host.StepSeconds(2.0);
        // No route means no movement at all: the agent does not walk to the point of the yard
        // nearest the goal.
        Assert.False(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(Vector3.Zero, agent.Object.Position);

        // Asking again for the same place does not search again.
        for (int i = 0; i < 10; i++)
        {
            agent.SetDestination(new Vector3(10.1f, 0f, 10.1f));
            host.Step();
        }

        // The failed search counts as the one plan. The repeated goal is 0.1 away on both axes yet
        // is treated as the same place, so a hopeless request does not cost a search per frame.
        Assert.Equal(1, agent.PlanCount);
    }

    /// <summary>
    /// The same closed yard seen from outside: here the goal is enclosed and the agent free, and
    /// the outcome must match, with no path and a position exactly unchanged.
    /// </summary>
    [Fact]
    public void AGoalInsideAClosedYardCannotBeReached()
    {
        NavAgent agent = null!;
        var (host, _) = TestHosts.WithScene(scene =>
        {
            Wall(scene, new Vector3(0f, 1f, 3f), new Vector3(7f, 2f, 1f));
            Wall(scene, new Vector3(0f, 1f, -3f), new Vector3(7f, 2f, 1f));
            Wall(scene, new Vector3(3f, 1f, 0f), new Vector3(1f, 2f, 7f));
            Wall(scene, new Vector3(-3f, 1f, 0f), new Vector3(1f, 2f, 7f));
            agent = Agent(scene, new Vector3(-8f, 0f, 0f));
        });
        agent.SetDestination(Vector3.Zero);
        host.StepSeconds(1.0);
        Assert.False(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(new Vector3(-8f, 0f, 0f), agent.Object.Position);
    }

    /// <summary>
    /// A goal on blocked ground differs from an enclosed one: the agent gets a path, ending at open
    /// ground beside the obstacle.
    /// </summary>
    [Fact]
    public void AGoalInsideAnObstacleLeadsToTheNearestWalkableCell()
    {
        NavAgent agent = null!;
        var (host, _) = TestHosts.WithScene(scene =>
        {
            Wall(scene, new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f));
            agent = Agent(scene, new Vector3(-8f, 0f, 0f));
        });
        agent.SetDestination(Vector3.Zero);
        host.StepSeconds(0.2);
        Assert.True(host.StepUntil(() => agent.Velocity == Vector3.Zero, 60 * 10));
        Assert.True(agent.HasPath);
        Vector3 p = agent.Object.Position;

        // Stopped at the box's left face, outside it by about the agent radius.
        Assert.InRange(p.X, -3.1f, -2.4f);
        Assert.InRange(p.Z, -0.6f, 0.6f);
    }

    /// <summary>
    /// Separates a goal that wanders inside one cell, which keeps the plan, from one that leaves
    /// it, which costs a second.
    /// </summary>
    [Fact]
    public void RetargetingWithinTheSameCellDoesNotReplanButANewCellDoes()
    {
        var (host, agent) = WallScene();
        var goal = new Vector3(5.1f, 0f, 0.1f);
        for (int i = 0; i < 120; i++)
        {
            // Wander inside one 0.5-unit cell.
            float jitter = (i % 5) * 0.05f;
            // Jitter runs from 0 to 0.2, so x stays within 5.1 to 5.3 and z within 0.1 to 0.3,
            // inside the cell from 5 to 5.5 and 0 to 0.5.
            agent.SetDestination(goal + new Vector3(jitter, 0f, jitter));
            host.Step();
        }

        Assert.Equal(1, agent.PlanCount);

        // Two units is four cells further on. The first plan is 120 frames old by now, so one step
        // is enough for the new one.
        agent.SetDestination(goal + new Vector3(2f, 0f, 0f));
        host.Step();
        Assert.Equal(2, agent.PlanCount);

        host.StepUntil(() => agent.Velocity == Vector3.Zero, 60 * 20);
        Assert.True(Vector3.Distance(agent.Object.Position, goal + new Vector3(2f, 0f, 0f)) < 1e-3f);
    }

    /// <summary>
    /// Complements the test above: keeping the plan must not mean keeping the old end point. The
    /// goal moves from (0, 4.1) to (0.3, 4.3) in the same cell, and the agent must end on the new
    /// point exactly while PlanCount stays at 1.
    /// </summary>
    [Fact]
    public void TheGoalIsFollowedWithinItsCell()
    {
        NavAgent agent = null!;
        var (host, _) = TestHosts.WithScene(scene => agent = Agent(scene, Vector3.Zero));
        agent.SetDestination(new Vector3(0f, 0f, 4.1f));
        // Two waits in a row: until the agent starts, then until it stops. The second alone would
        // be satisfied by the standing start.
        host.StepUntil(() => agent.Velocity != Vector3.Zero, 10);
        host.StepUntil(() => agent.Velocity == Vector3.Zero, 600);
        agent.SetDestination(new Vector3(0.3f, 0f, 4.3f));
        host.StepSeconds(0.2);
        host.StepUntil(() => agent.Velocity == Vector3.Zero, 600);
        Assert.Equal(1, agent.PlanCount);
        Assert.True(Vector3.Distance(agent.Object.Position, new Vector3(0.3f, 0f, 4.3f)) < 1e-3f);
    }

    [Fact]
    public void AgentIsFrozenAtTimeScaleZero()
    {
        NavAgent agent = null!;
        var (host, _) = TestHosts.WithScene(scene => agent = Agent(scene, Vector3.Zero));
        agent.SetDestination(new Vector3(0f, 0f, 10f));
        host.StepSeconds(0.5);
        host.Time.TimeScale = 0f;
        Vector3 held = agent.Object.Position;
        // A full second of host steps passes, but scaled time stands still, so the position must
        // be equal to the last bit, not just close.
        host.StepSeconds(1.0);
        Assert.Equal(held, agent.Object.Position);

        host.Time.TimeScale = 1f;
        host.Step();
        Assert.NotEqual(held, agent.Object.Position);
    }

    [Fact]
    public void ResettingThePathMakesTheAgentStand()
    {
        NavAgent agent = null!;
        var (host, _) = TestHosts.WithScene(scene => agent = Agent(scene, Vector3.Zero));
        agent.SetDestination(new Vector3(0f, 0f, 10f));
        host.StepSeconds(0.5);
        agent.ResetPath();
        // Taken after the reset and before any step, so equality below means the agent stops dead,
        // with no braking distance.
        Vector3 held = agent.Object.Position;
        host.Step(5);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(held, agent.Object.Position);
    }

    /// <summary>
    /// The first plan is made on open ground and runs straight. The goal is not set again, so the
    /// second plan comes from the rebake.
    /// </summary>
    [Fact]
    public void RebakingMakesAgentsPlanAgainRoundNewObstacles()
    {
        NavAgent agent = null!;
        var (host, _) = TestHosts.WithScene(scene => agent = Agent(scene, new Vector3(-5f, 0f, 0f)));
        agent.SetDestination(new Vector3(5f, 0f, 0f));
        host.Step();
        Assert.Equal(1, agent.PlanCount);

        Wall(host.Scene, new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 10f));
        host.Navigation.Rebake();
        float widest = 0f;
        // One step has already given the agent speed, so this wait cannot end on a standing start.
        host.StepUntil(() =>
        {
            widest = MathF.Max(widest, MathF.Abs(agent.Object.Position.Z));
            return agent.Velocity == Vector3.Zero;
        }, 60 * 20);
        Assert.Equal(2, agent.PlanCount);
        Assert.True(widest > 5f);
        Assert.True(Vector3.Distance(agent.Object.Position, new Vector3(5f, 0f, 0f)) < 1e-3f);
    }

    /// <summary>
    /// Plans fall due at the start and after each full interval within the one second: 0.25 gives
    /// 0, 0.25, 0.5 and 0.75, so 4; 0.5 gives 2; and 0 sets no limit, so each of the 60 frames
    /// plans.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 4)]
    [InlineData(0.5f, 2)]
    [InlineData(0f, 60)]
    public void AGoalChangingCellEveryFrameIsReplannedAtMostOncePerInterval(float interval, int plans)
    {
        var (host, agent) = WallScene();
        agent.ReplanInterval = interval;
        for (int i = 0; i < 60; i++)
        {
            // A new 0.5-unit cell every frame for one second.
            agent.SetDestination(new Vector3(5f, 0f, -15f + i * 0.55f));
            host.Step();
        }

        // Float steps may let the last interval end a frame late.
        Assert.InRange(agent.PlanCount, plans - 1, plans);
        // Constant retargeting must not stall the agent; it keeps walking on the routes it does
        // get.
        Assert.True(agent.Velocity != Vector3.Zero);
    }

    /// <summary>
    /// Contrasts the two causes for replanning: a moved goal waits for the interval, a rebaked grid
    /// does not.
    /// </summary>
    [Fact]
    public void BetweenPlansTheAgentFollowsItsLastRouteAndABakeIsPlannedRoundAtOnce()
    {
        var (host, agent) = WallScene();
        agent.SetDestination(new Vector3(5f, 0f, 0f));
        host.Step();
        Vector3 end = agent.Corners[^1];

        // Comes one frame after the first plan, so the replan interval is still running and the
        // route keeps its old end.
        agent.SetDestination(new Vector3(5f, 0f, 3f));
        host.Step();
        Assert.Equal(1, agent.PlanCount);
        Assert.Equal(end, agent.Corners[^1]);

        Wall(host.Scene, new Vector3(-3f, 1f, 0f), new Vector3(1f, 2f, 3f));
        host.Navigation.Rebake();
        host.Step();
        // Only three steps have passed since the first plan. The rebake overrides the interval,
        // and the new route also picks up the goal that had been waiting.
        Assert.Equal(2, agent.PlanCount);
        Assert.Equal(new Vector3(5f, 0f, 3f), agent.Corners[^1]);
    }

    /// <summary>
    /// The interval of 10 seconds holds back the second plan long after the agent has finished its
    /// 1-unit route, so it has to wait at the old goal.
    /// </summary>
    [Fact]
    public void AnAgentThatReachedAStaleGoalStandsWithExactlyZeroVelocityUntilItMayPlanAgain()
    {
        NavAgent agent = null!;
        var (host, _) = TestHosts.WithScene(scene => agent = Agent(scene, Vector3.Zero));
        agent.ReplanInterval = 10f;
        agent.SetDestination(new Vector3(0f, 0f, 1f));
        host.Step();
        agent.SetDestination(new Vector3(0f, 0f, 30f));
        host.StepSeconds(2);
        Assert.Equal(1, agent.PlanCount);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(Vector3.Distance(agent.Object.Position, new Vector3(0f, 0f, 1f)) < 1e-3f);

        // One step, 2 s and 8.1 s add up to just over 10 s since the first plan, with about a
        // tenth of a second to spare for rounding.
        host.StepSeconds(8.1);
        Assert.Equal(2, agent.PlanCount);
        Assert.True(agent.Velocity != Vector3.Zero);
    }
}
