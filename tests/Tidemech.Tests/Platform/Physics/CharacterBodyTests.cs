/*
 * Checks the character controller: walking, sliding along walls, standing, falling and passing
 * through chosen layers. The Robot helper builds a character with a matching capsule collider and
 * a Walker that calls Move in its update, while falling happens as the host steps. A test sets the
 * walker's velocity or calls Move itself, steps the host, then reads position, grounded state and
 * speeds. Positions refer to the character's feet, so standing on a surface means sharing its
 * height.
 */
using System.Numerics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Physics;
using static Tidemech.Tests.Platform.Physics.PhysicsScene;

namespace Tidemech.Tests.Platform.Physics;

public class CharacterBodyTests
{
    /// <summary>Walks the character by a fixed velocity every frame, as the locomotion rig does.</summary>
    private sealed class Walker : Behaviour
    {
        /// <summary>
        /// Units per second. It stays zero until a test sets it, so an untouched walker asks for no
        /// sideways movement.
        /// </summary>
        public Vector3 Velocity;

        /// <summary>
        /// Needs a CharacterBody on the same object; without one the lookup gives null and the call
        /// throws.
        /// </summary>
        protected override void OnUpdate() => GetBehaviour<CharacterBody>()!.Move(Velocity * Time.DeltaTime);
    }

    private static (SceneObject Robot, CharacterBody Body, Walker Walker) Robot(Host host, Vector3 at)
    {
        SceneObject robot = host.Scene.CreateObject("robot");
        robot.Position = at;
        var body = robot.Add(new CharacterBody { Radius = 0.5f, Height = 2f });
        // The centre is raised by half the height, so the capsule runs from the object's position
        // up to 2 units above it. A robot at y = 0 therefore stands on the ground.
        robot.Add(new CapsuleCollider { Radius = 0.5f, Height = 2f, Center = new Vector3(0f, 1f, 0f) });
        var walker = robot.Add(new Walker());
        return (robot, body, walker);
    }

    /// <summary>
    /// A static crate moved by code between steps, while a new collider comes into the world: a
    /// ray cast in play, a character moved in play and a character falling in the step all meet
    /// the crate where it stands now.
    /// </summary>
    [Theory]
    [InlineData("ray in play")]
    [InlineData("move in play")]
    [InlineData("fall in the step")]
    public void AStaticMovedByCodeIsMetWhereItStandsWhenAColliderHasJustCome(string query)
    {
        Host host = Empty();
        SceneObject crate = Box(host, "crate", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f));
        host.Step();
        var (robot, body, _) = Robot(host, new Vector3(20f, 4f, 0f));
        if (query == "fall in the step")
        {
            // No step runs between adding the robot and moving the crate, so the next step has to
            // take in both changes. If the crate's old place were used, the robot would fall to 0
            // instead of landing on the top at 2.
            crate.Position = new Vector3(20f, 1f, 0f);
            host.Step(60);
            Assert.Equal(2f, robot.Position.Y, 2);
            Assert.True(body.IsGrounded);
            return;
        }

        // Lets the robot land first, so that the later Move starts from the ground.
        host.Step(60);
        Assert.Equal(0f, robot.Position.Y, 3);
        crate.Position = new Vector3(20f, 1f, 6f);
        Sphere(host, "newcomer", new Vector3(-20f, 0f, 0f));
        if (query == "ray in play")
        {
            Assert.True(host.Physics.Raycast(new Vector3(20f, 10f, 6f), -Vector3.UnitY, out RaycastHit hit));
            Assert.Same(crate, hit.Collider.Object);
            // From y = 10 down to the crate's top at y = 2.
            Assert.Equal(8f, hit.Distance, 4);
        }
        else
        {
            body.Move(new Vector3(0f, 0f, 6f));
            // The crate now spans z = 4 to 8, so the robot should stop near 4 − 0.5 = 3.5. Missing
            // the crate would carry it to 6.
            Assert.True(robot.Position.Z < 3.6f, $"walked into the crate to z = {robot.Position.Z}");
        }
    }

    [Fact]
    public void SlidesAlongAWallInsteadOfEnteringIt()
    {
        Host host = Empty();
        Box(host, "wall", new Vector3(3f, 1.5f, 0f), new Vector3(1f, 3f, 40f));
        var (robot, body, walker) = Robot(host, Vector3.Zero);
        walker.Velocity = new Vector3(4f, 0f, 4f);

        host.StepSeconds(2.0);
        Assert.Equal(2f, robot.Position.X, 2); // the capsule's side rests on the face at x = 2.5
        Assert.InRange(robot.Position.Z, 7.8f, 8.1f); // the part along the wall is kept
        Assert.True(body.IsGrounded);
        // Velocity reflects the movement achieved, not the one asked for: the walker still
        // requests 4 along X, and the wall takes it all.
        Assert.Equal(0f, body.Velocity.X, 2);
        Assert.Equal(4f, body.Velocity.Z, 2);
    }

    [Fact]
    public void StandsOnTopOfABoxAndFallsWhenWalkingOffIt()
    {
        Host host = Empty();
        var log = new List<string>();
        Log(Box(host, "crate", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f)), log);
        var (robot, body, walker) = Robot(host, new Vector3(0f, 4f, 0f));
        Log(robot, log);

        // Falling 2 units onto the crate takes about 0.64 s, so one second covers the landing.
        host.StepSeconds(1.0);
        Assert.Equal(2f, robot.Position.Y, 2);
        Assert.True(body.IsGrounded);
        Assert.Equal(new[] { "crate:collision-begin:robot", "robot:collision-begin:crate" }, log);

        walker.Velocity = new Vector3(3f, 0f, 0f);
        host.StepSeconds(1.0); // x = 3: off the edge at x = 2 (plus the radius)
        Assert.False(body.IsGrounded);
        Assert.True(robot.Position.Y < 2f);
        // The drop from the crate to the ground needs at most another 0.64 s or so.
        host.StepSeconds(1.5);
        Assert.True(body.IsGrounded);
        Assert.Equal(0f, robot.Position.Y, 3); // on the ground plane
        Assert.Contains("crate:collision-end:robot", log);
    }

    [Fact]
    public void ACharacterWithoutSupportFallsWithGravityAndStopsOnTheGroundPlane()
    {
        Host host = Empty();
        host.Physics.GroundHeight = -2f;
        var (robot, body, _) = Robot(host, new Vector3(0f, 3f, 0f));
        host.StepSeconds(0.5);
        Assert.False(body.IsGrounded);
        Assert.InRange(robot.Position.Y, 1.6f, 1.9f);
        // Fall speed is negative downwards: about −9.81 · 0.5 = −4.9 by now. Landing sets it back
        // to exactly zero, as checked below.
        Assert.True(body.FallSpeed < -4f);
        host.StepSeconds(2.0);
        Assert.True(body.IsGrounded);
        Assert.Equal(-2f, robot.Position.Y, 4);
        Assert.Equal(0f, body.FallSpeed);
    }

    [Fact]
    public void AFastMoveCannotJumpThroughAThinWall()
    {
        Host host = Empty();
        Box(host, "fence", new Vector3(2f, 1f, 0f), new Vector3(0.1f, 2f, 10f));
        var (robot, _, _) = Robot(host, Vector3.Zero);
        // One call covers the whole 5 units, so testing only the end position would miss the
        // fence. The near face is at 2 − 0.05 = 1.95, and the radius leaves the centre at 1.45.
        robot.GetBehaviour<CharacterBody>()!.Move(new Vector3(5f, 0f, 0f));
        Assert.Equal(1.45f, robot.Position.X, 2);
    }

    [Fact]
    public void TheCharactersColliderMeetsTriggersAsAKinematicBody()
    {
        Host host = Empty();
        var log = new List<string>();
        Log(Box(host, "water", new Vector3(5f, 0.5f, 0f), new Vector3(4f, 1f, 4f), trigger: true), log);
        var (_, _, walker) = Robot(host, Vector3.Zero);
        walker.Velocity = new Vector3(5f, 0f, 0f);
        // The zone spans x = 3 to 7. At 5 units per second the robot touches it from x = 2.5 to
        // 7.5, so it is inside at 1 s and well past at 2 s.
        host.StepSeconds(1.0);
        Assert.Equal(new[] { "water:trigger-begin:robot" }, log);
        host.StepSeconds(1.0);
        Assert.Equal(new[] { "water:trigger-begin:robot", "water:trigger-end:robot" }, log);
    }

    [Fact]
    public void WadesThroughSolidWaterAndStillReportsTheContact()
    {
        Host host = Empty();
        var log = new List<string>();
        SceneObject water = Box(host, "water", new Vector3(5f, 0.25f, 0f), new Vector3(4f, 0.5f, 4f));
        // The default pass-through mask includes this layer, so the box does not hold the
        // character although it is no trigger. That is why it reports collision events and not
        // trigger events.
        water.Layer = Layers.Water;
        Log(water, log);
        SceneObject wall = Box(host, "wall", new Vector3(10f, 1f, 0f), new Vector3(1f, 2f, 4f));
        var (robot, body, walker) = Robot(host, Vector3.Zero);
        walker.Velocity = new Vector3(5f, 0f, 0f);

        host.StepSeconds(1.0);
        Assert.Equal(0f, robot.Position.Y, 3); // in the water, not on top of it
        Assert.Equal(new[] { "water:collision-begin:robot" }, log);

        // The robot is at about x = 5, still within the water, when the mask is cleared. It must
        // walk on to the wall's face at 9.5, where the radius stops it at 9.
        body.PassThroughLayers = 0;
        wall.Layer = Layers.Water;
        host.StepSeconds(1.0);
        Assert.Equal(9f, robot.Position.X, 2); // with the mask cleared, a water-layer wall holds it again
    }

    [Fact]
    public void DoesNotFallWhileTimeIsFrozen()
    {
        Host host = Empty();
        var (robot, _, _) = Robot(host, new Vector3(0f, 3f, 0f));
        host.Time.TimeScale = 0f;
        host.Step(60);
        // The robot hangs in the air without support, so a fall of any size would break this exact
        // comparison.
        Assert.Equal(3f, robot.Position.Y);
    }
}
