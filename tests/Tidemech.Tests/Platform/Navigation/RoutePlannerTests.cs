/*
 * Checks how route searches from several agents share a per-frame budget. Agents queue requests
 * with the planner when they need a route, and host steps work the queue off, so a small budget
 * spreads a search over many frames. The tests watch Pending, SpentThisFrame and the agents' own
 * HasPath, Corners and PlanCount. They change Budget along the way: small values keep requests
 * waiting, and 0 lets the waiting searches finish in a single step.
 */
using System.Numerics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Navigation;

namespace Tidemech.Tests.Platform.Navigation;

public class RoutePlannerTests
{
    private const int Budget = 200;

    /// <summary>Two long walls with gaps at opposite ends, so every route from the west to the east side winds.</summary>
    private static (Host Host, List<NavAgent> Agents) Winding(int agents)
    {
        var list = new List<NavAgent>();
        var (host, _) = TestHosts.WithScene(scene =>
        {
            // This wall runs from z = -8 to 12 and the next from -12 to 8. The short way passes
            // the first at its low end and the second at its high end.
            NavAgentTests.Wall(scene, new Vector3(-3f, 1f, 2f), new Vector3(1f, 2f, 20f));
            NavAgentTests.Wall(scene, new Vector3(3f, 1f, -2f), new Vector3(1f, 2f, 20f));
            for (int i = 0; i < agents; i++)
            {
                SceneObject o = scene.CreateObject($"Walker {i}");
                o.Position = new Vector3(-8f, 0f, -6f + i * 2f);
                list.Add(o.AddBehaviour<NavAgent>());
            }
        });
        // Set after the scene is built and before any destination is given, so no search runs
        // under another budget.
        host.Navigation.Planner.Budget = Budget;
        return (host, list);
    }

    /// <summary>
    /// Mirrors the start positions: the agent at z = -6 aims for z = 6, the next from -4 to 4, so
    /// the routes differ.
    /// </summary>
    private static Vector3 Goal(int i) => new(8f, 0f, 6f - i * 2f);

    /// <summary>
    /// The frame each agent first had a route in, and each frame's work: no frame goes over the
    /// budget by more than one step, requests are served in the order they were made, and each
    /// route is the one the whole search gives from where the agent stood.
    /// </summary>
    [Fact]
    public void RoutesComeInTheOrderAskedWithinTheBudgetAndEqualTheWholeSearch()
    {
        var (host, agents) = Winding(3);
        var expected = new List<List<Vector3>>();
        for (int i = 0; i < agents.Count; i++)
        {
            var corners = new List<Vector3>();
            // Computed before the first step. Agents without a route stand still, so these
            // starting points are still valid when their turn comes several frames later.
            Assert.True(host.Navigation.FindPath(agents[i].Object.Position, Goal(i), agents[i].Radius, corners));
            expected.Add(corners);
            agents[i].SetDestination(Goal(i));
        }

        var servedIn = new int[agents.Count];
        // The allowance for a last step that begins within the budget and ends beyond it; it grows
        // with the size of the grid.
        int oneStep = host.Navigation.Grid.Width + host.Navigation.Grid.Height + 2;
        // Frames count from 1 so that 0 in servedIn can mean not served yet. The loop ends when no
        // 0 is left or after 200 frames.
        for (int frame = 1; frame <= 200 && servedIn.Contains(0); frame++)
        {
            host.Step();
            Assert.InRange(host.Navigation.Planner.SpentThisFrame, 0, Budget + oneStep);
            for (int i = 0; i < agents.Count; i++)
            {
                if (servedIn[i] == 0 && agents[i].HasPath)
                {
                    servedIn[i] = frame;
                    Assert.Equal(expected[i], agents[i].Corners.Take(expected[i].Count));
                }
            }
        }

        Assert.DoesNotContain(0, servedIn);
        Assert.True(servedIn[^1] > 3, $"the last route should take several frames at this budget, took {servedIn[^1]}");
        // Equal to its own sorted form means no later request was served before an earlier one;
        // two in the same frame are allowed.
        Assert.Equal(servedIn.Order(), servedIn);
        Assert.Equal(0, host.Navigation.Planner.Pending);
    }

    /// <summary>
    /// Gives the agent a quick first route, then makes the second search slow enough to watch the
    /// agent during it.
    /// </summary>
    [Fact]
    public void AnAgentFollowsItsRouteWhileItsNextIsSearched()
    {
        var (host, agents) = Winding(1);
        NavAgent agent = agents[0];
        // A budget of 0 works as no limit, so the first route is ready after one step.
        host.Navigation.Planner.Budget = 0;
        // Straight along the near side of the first wall, 14 units from the start, which keeps the
        // agent walking while the second search runs.
        agent.SetDestination(new Vector3(-8f, 0f, 8f));
        host.Step();
        Assert.True(agent.HasPath);

        host.Navigation.Planner.Budget = 20;
        agent.SetDestination(Goal(0));
        // Waits out the replan interval. PlanCount rises when the search begins, not when it ends,
        // so it reads 2 here while the request is still pending.
        host.StepUntil(() => agent.PlanCount == 2, 60);
        int waited = 0;
        while (host.Navigation.Planner.Pending > 0)
        {
            Vector3 before = agent.Object.Position;
            host.Step();
            waited++;
            Assert.True(waited < 600, "the search should end");
            if (host.Navigation.Planner.Pending > 0)
            {
                // On the old route until the new one is there; it runs on while that route lasts.
                Assert.Equal(new Vector3(-8f, 0f, 8f), agent.Corners[^1]);
                // The agent must move in each of the first 10 frames; after that it may have
                // reached the old route's end and be standing.
                Assert.True(waited > 10 || before != agent.Object.Position);
            }
        }

        Assert.True(waited > 5, $"the search took {waited} frames");
        Assert.Equal(Goal(0), agent.Corners[^1]);
        Assert.Equal(2, agent.PlanCount);
    }

    /// <summary>An agent that asks again every frame goes to the back each time, so one that asked once is served in bounded time.</summary>
    [Fact]
    public void AnAgentAskingEveryFrameDoesNotStarveAnother()
    {
        var (host, agents) = Winding(2);
        NavAgent restless = agents[0];
        NavAgent patient = agents[1];
        restless.ReplanInterval = 0f;
        restless.SetDestination(Goal(0));
        host.Step();
        patient.SetDestination(Goal(1));
        int frames = 0;
        while (!patient.HasPath)
        {
            // Alternates between goals 3 units apart, so each frame brings a different cell and,
            // with an interval of 0, a fresh request.
            restless.SetDestination(Goal(0) + new Vector3(0f, 0f, (frames % 2) * 3f));
            host.Step();
            frames++;
            Assert.True(frames < 100, "the patient agent was starved");
        }

        // Confirms that the restless agent did ask repeatedly, without which the patient one would
        // have had no competition.
        Assert.True(restless.PlanCount > 1);
    }

    /// <summary>
    /// Covers three ways a waiting request can end before it is served, and checks that the other
    /// agent still gets its route.
    /// </summary>
    [Theory]
    [InlineData("rebake")]
    [InlineData("reset")]
    [InlineData("destroyed")]
    public void ARequestIsDroppedWithItsGridOrItsAgent(string how)
    {
        var (host, agents) = Winding(2);
        // So small that one step finishes neither search, which leaves both requests in the queue.
        host.Navigation.Planner.Budget = 1;
        agents[0].SetDestination(Goal(0));
        agents[1].SetDestination(Goal(1));
        host.Step();
        Assert.Equal(2, host.Navigation.Planner.Pending);

        switch (how)
        {
            case "rebake":
                // The queue is emptied at once, without a step. The agents keep their destinations
                // and ask again in the next one.
                host.Navigation.Rebake();
                Assert.Equal(0, host.Navigation.Planner.Pending);
                break;
            case "reset":
                agents[0].ResetPath();
                Assert.Equal(1, host.Navigation.Planner.Pending);
                break;
            default:
                host.Scene.Destroy(agents[0].Object);
                // Unlike a reset, which takes effect immediately, destruction shows in the queue
                // after a step.
                host.Step();
                Assert.Equal(1, host.Navigation.Planner.Pending);
                break;
        }

        host.Navigation.Planner.Budget = 0;
        host.Step();
        Assert.Equal(0, host.Navigation.Planner.Pending);
        Assert.True(agents[1].HasPath);
        // Only after a rebake does the first agent still want its destination; a reset or
        // destroyed agent must not receive a route from its dropped request.
        Assert.Equal(how == "rebake", agents[0].HasPath);
    }
}
