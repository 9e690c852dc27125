using System.Numerics;
using Tidemech.Content.Ui;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Navigation;
using Tidemech.Platform.Physics;

namespace Tidemech.Tests.Content.Ui;

/// <summary>A shell leaves the muzzle, not the camera: the warning covers every civilian car it could meet on the way.</summary>
public class LineOfFireTests
{
    // The robot at the origin facing +z, its muzzle 2 up and half a metre ahead; one civilian car.
    private static (SceneObject Robot, traficvehicle Car) Fixture(Vector3 car, float carHeading, Vector3 velocity)
    {
        SceneObject robot = null!;
        traficvehicle civilian = null!;
        NavAgent? agent = null;
        TestHosts.WithScene(scene =>
        {
            robot = scene.CreateObject("Robot");
            robot.Tag = Tags.Player;
            SceneObject muzzle = scene.CreateObject("Muzzle", robot);
            muzzle.LocalPosition = new Vector3(0.6f, 2f, 0.5f);
            robot.AddBehaviour<playercontroller>().bulletSpawn = muzzle;

            SceneObject root = scene.CreateObject("Civilian");
            root.Position = car;
            root.EulerAngles = new Vector3(0, carHeading, 0);
            BoxCollider box = root.AddBehaviour<BoxCollider>();
            box.Size = new Vector3(2f, 1.6f, 4.3f);
            box.Center = new Vector3(0, 0.8f, 0);
            if (velocity != Vector3.Zero)
            {
                agent = root.AddBehaviour<NavAgent>();
            }

            civilian = root.AddBehaviour<traficvehicle>();
        });

        // As the agent reports it while it drives (it starts standing).
        agent?.Velocity = velocity;
        return (robot, civilian);
    }

    [Theory]
    [InlineData(0f, 6f, 90f, 0f, 1.2f, true)] // parked across the way, short of a soldier 20 ahead
    [InlineData(2f, 8f, 0f, 0f, 1.2f, true)] // parked beside the robot's right arm, where the muzzle is
    [InlineData(-4f, 8f, 0f, 0f, 1.2f, false)] // parked off to the left, clear of the way
    [InlineData(0f, 26f, 90f, 0f, 1.2f, false)] // parked past the aim point
    [InlineData(0f, 6f, 90f, 0f, 3.2f, false)] // the way passes over its roof (a soldier up on a wall)
    [InlineData(-5f, 10f, 90f, 4f, 1.2f, true)] // driving towards the way: it will be there before the shell
    [InlineData(-5f, 10f, 90f, -4f, 1.2f, false)] // driving away from the way
    [InlineData(-14f, 10f, 90f, 4f, 1.2f, false)] // driving towards it but too far to get there in time
    public void TheWarningCoversEveryCarTheShellCouldMeet(float x, float z, float heading, float speed, float aimHeight, bool warned)
    {
        var (robot, car) = Fixture(new Vector3(x, 0, z), heading, new Vector3(speed, 0, 0));
        Vector3 aim = new(0.6f, aimHeight, 20f);
        Assert.Equal(warned, new LineOfFire().CivilianInTheWay(robot, aim, new[] { car }));
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(-6f, true)]
    public void TheRobotsOwnStepWhileTheFireControlWaitsCounts(float sideways, bool warned)
    {
        // A car parked just left of the way, clear of it while the robot stands.
        var (robot, car) = Fixture(new Vector3(-1.3f, 0, 10f), 0f, Vector3.Zero);
        robot.AddBehaviour<CharacterBody>().Velocity = new Vector3(sideways, 0, 0);
        Assert.Equal(warned, new LineOfFire().CivilianInTheWay(robot, new Vector3(0.6f, 1.2f, 20f), new[] { car }));
    }

    [Fact]
    public void ACarSwitchedOffAfterItWasHitOrNoRobotWarnsOfNothing()
    {
        var (robot, car) = Fixture(new Vector3(0, 0, 6), 90f, Vector3.Zero);
        var line = new LineOfFire();
        Vector3 aim = new(0.6f, 1.2f, 20f);
        Assert.False(line.CivilianInTheWay(null, aim, new[] { car }));
        car.Object.SetActive(false);
        Assert.False(line.CivilianInTheWay(robot, aim, new[] { car }));
    }

    [Theory]
    [InlineData(-1f, 0.5f, 0.5f, 2f, 0.5f, 0.5f, true)] // through the middle
    [InlineData(-1f, 1.5f, 0.5f, 2f, 1.5f, 0.5f, false)] // above it
    [InlineData(0.5f, 0.5f, 0.5f, 0.6f, 0.6f, 0.6f, true)] // wholly inside
    [InlineData(-3f, 0.5f, 0.5f, -1f, 0.5f, 0.5f, false)] // stops short
    [InlineData(-1f, -1f, 0.5f, 2f, 2f, 0.5f, true)] // across a corner's face
    public void ASegmentMeetsABoxWhenAnyOfItLiesInside(float ax, float ay, float az, float bx, float by, float bz, bool meets) =>
        Assert.Equal(meets, LineOfFire.SegmentMeetsBox(new Vector3(ax, ay, az), new Vector3(bx, by, bz), Vector3.Zero, Vector3.One));

    [Theory]
    [InlineData(6f)]
    [InlineData(12f)]
    [InlineData(19f)]
    public void ACarThatTurnsAndMovesAfterItWasFirstSeenIsJudgedByItsBoxAsItStandsNow(float z)
    {
        // Aimed straight ahead, so the muzzle stays where it is when the shell leaves.
        var (robot, car) = Fixture(new Vector3(30, 0, z), 0f, Vector3.Zero);
        Vector3 from = robot.Scene.FindObjectOfType<playercontroller>()!.bulletSpawn.Position;
        Vector3 aim = new(0f, 1.2f, 20f);
        var kept = new LineOfFire();
        traficvehicle[] traffic = [car];
        Assert.False(kept.CivilianInTheWay(robot, aim, traffic));
        Collider box = car.GetBehaviour<Collider>()!;
        Vector3 grow = new(LineOfFire.Clearance, LineOfFire.ShellRadius, LineOfFire.Clearance);
        int warned = 0;
        for (float heading = 0f; heading < 180f; heading += 15f)
        {
            for (float x = -6f; x <= 6f; x += 0.25f)
            {
                car.Object.Position = new Vector3(x, 0, z);
                car.Object.EulerAngles = new Vector3(0, heading, 0);
                box.GetWorldBounds(out Vector3 min, out Vector3 max);
                bool expected = LineOfFire.SegmentMeetsBox(from, aim, min - grow, max + grow);
                Assert.True(expected == kept.CivilianInTheWay(robot, aim, traffic), $"car at x {x}, heading {heading}: expected {expected}");
                warned += expected ? 1 : 0;
            }
        }

        // The table holds cars both in the way and clear of it.
        Assert.InRange(warned, 1, (12 * 49) - 1);
    }
}
