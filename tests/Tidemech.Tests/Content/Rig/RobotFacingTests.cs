/*
 * Checks which way the robot faces while it walks, stands, aims and fires. Each test gets a
 * running mission on an open field from Start, then turns the camera rig, feeds the stick or a
 * key, steps frames and compares the robot's heading with the view's yaw through Off. Walking and
 * aiming must bring the heading to the view, while a pending shot holds it on the aim point
 * instead.
 */
using System.Numerics;
using Tidemech.Content.Rig;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Tests.Game.Mission;

namespace Tidemech.Tests.Content.Rig;

/// <summary>
/// The firing test writes the static RayCast.target. xUnit runs classes of one collection one after
/// another, so they do not overwrite each other's statics.
/// </summary>
[Collection("Statics")]
public sealed class RobotFacingTests : MissionTestBase
{
    private const string Field = """
        time: 60
        targets: 1
        message: Test
        soldier-range: 2
        map:
        ...............
        .S.............
        ...............
        ...............
        ...............
        ...............
        ...............
        .......P.......
        ...............
        ...............
        ...............
        ...............
        ...............
        ...............
        """;

    private static (Host Host, SceneObject Robot, CameraRig Rig) Start()
    {
        Host host = RealMission.StartOn(Field);
        RealMission.Dismiss(host);

        // Past the moment the level's set-up turned the robot to its start (a turn the walker lets stand).
        host.Step(60);
        return (host, host.Scene.FindWithTag(Tags.Player)!, host.Scene.FindObjectOfType<CameraRig>()!);
    }

    private static float Heading(SceneObject o) => o.EulerAngles.Y;

    /// <summary>
    /// Smallest angle between two headings, from 0 to 180. C#'s % keeps the sign of its left side,
    /// so adding 540 makes the value positive before the second wrap. For 350 and 10: 340 + 540 =
    /// 880, which wraps to 160, less 180 is -20, so the result is 20.
    /// </summary>
    private static float Off(float a, float b) => MathF.Abs(((a - b) % 360f + 540f) % 360f - 180f);

    /// <summary>Walking any way keeps the robot turned to the view: a step sideways is a strafe, a step back a back-pedal, and it goes where the stick points.</summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0f, -1f)]
    [InlineData(0f, 1f)]
    [InlineData(0.7f, -0.7f)]
    public void WalkingKeepsTheRobotTurnedToTheViewWhicheverWayItGoes(float x, float y)
    {
        var (host, robot, rig) = Start();
        rig.Yaw = 30f;
        Vector3 from = robot.Position;
        host.Input.Move = new Vector2(x, y);
        host.StepSeconds(1.0);
        host.Input.Move = Vector2.Zero;
        host.Step();

        Assert.True(Off(Heading(robot), rig.Yaw) < 1f, $"robot heading {Heading(robot):0.0}, view {rig.Yaw:0.0}");
        Vector3 went = robot.Position - from;
        // The stick is read relative to the view: x along its right, y along its forward. So (0.7,
        // -0.7) means diagonally back and to the right of a view turned to 30°.
        Vector3 meant = rig.FlatRight * x + rig.FlatForward * y;
        // Height is dropped and both vectors are normalised, so only direction counts, not speed.
        // A dot product above 0.99 allows about 8° of error.
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(went.X, 0, went.Z)), Vector3.Normalize(meant)) > 0.99f, $"went {went}, the stick meant {meant}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void TheRobotTurnsToANewViewAtABoundedRateWalkingOrStanding(float walk)
    {
        var (host, robot, rig) = Start();
        ThirdPersonController walker = robot.GetBehaviour<ThirdPersonController>()!;
        host.Input.Move = new Vector2(0f, walk);
        float last = Heading(robot);
        float dt = 1f / 60f;
        // 50 frames at 3° and then 40 frames back leave the view 30° past where it began, so the
        // robot must also cope with the reversal.
        for (int i = 0; i < 90; i++)
        {
            // The view swings 150° one way, then back, at 180° a second.
            rig.Yaw += i < 50 ? 3f : -3f;
            host.Step();
            float turned = Off(Heading(robot), last);
            // One frame may turn the robot by its turn speed or by 30% of the gap to the view,
            // whichever is larger. With a gap of 60° the second limit is 18°.
            float most = MathF.Max(walker.TurnSpeed * dt, Off(last, rig.Yaw) * 0.3f);
            Assert.True(turned <= most + 0.01f, $"frame {i}: turned {turned:0.00}° at once");
            Assert.True(Off(Heading(robot), rig.Yaw) < 20f, $"frame {i}: the robot lags {Off(Heading(robot), rig.Yaw):0.0}° behind the view");
            last = Heading(robot);
        }

        host.Step(30);
        Assert.True(Off(Heading(robot), rig.Yaw) < 1f);
    }

    [Fact]
    public void AimingFacesTheViewAtOnceEvenStandingStill()
    {
        var (host, robot, rig) = Start();
        // 120° is too far for a gradual turn to pass: closing 30% of the gap in each of two frames
        // would still leave about 59°.
        rig.Yaw = Heading(robot) + 120f;
        host.Input.PressKey(KeyNames.Aim);
        host.Step(2);
        Assert.True(Off(Heading(robot), rig.Yaw) < 1f, $"robot heading {Heading(robot):0.0}, view {rig.Yaw:0.0}");
    }

    [Fact]
    public void TheFireControlsTurnToTheAimPointStandsWhileTheRobotWalks()
    {
        var (host, robot, rig) = Start();
        rig.Yaw = 0f;
        host.Step();
        // The aim point lies along +X, heading 90, while the view stays at 0 and the stick pushes
        // forward. The two headings are far apart, so the checks below show which one the robot
        // obeys.
        RayCast.target = robot.Position + new Vector3(20f, 1f, 0f);
        host.Input.Move = new Vector2(0f, 1f);
        robot.GetBehaviour<playercontroller>()!.Fire();
        for (int i = 0; i < 12; i++)
        {
            host.Step();
            Assert.True(Off(Heading(robot), 90f) < 1f, $"frame {i}: robot heading {Heading(robot):0.0} while its shot is pending");
        }

        host.StepSeconds(1.0);
        Assert.True(Off(Heading(robot), rig.Yaw) < 1f, "walking on turns it back to the view");
    }
}
