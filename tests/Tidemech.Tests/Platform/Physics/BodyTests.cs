/*
 * Checks how rigid bodies move and come to rest, by stepping a small host and comparing positions
 * and velocities with hand-worked mechanics. Each test starts from an empty host, places boxes and
 * spheres through the shared scene helpers, adds a Rigidbody, advances time and then asserts.
 * Expected numbers follow from the shapes: a resting centre is the supporting surface plus the
 * half-height or radius. Tests that pass a string list to Log also check which contact events
 * arrive and under which object's name.
 */
using System.Numerics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Physics;
using static Tidemech.Tests.Platform.Physics.PhysicsScene;

namespace Tidemech.Tests.Platform.Physics;

public class BodyTests
{
    [Fact]
    public void ADynamicBodyFallsAndComesToRestOnTheGroundPlane()
    {
        Host host = Empty();
        host.Physics.GroundHeight = 1f;
        SceneObject ball = Sphere(host, "ball", new Vector3(0f, 6f, 0f), 0.5f);
        var body = ball.Add(new Rigidbody());

        host.StepSeconds(0.5);
        // The range around 6 − 1.23 = 4.77 leaves room for the error of stepping in fixed slices.
        Assert.InRange(ball.Position.Y, 4.6f, 4.9f); // about g·t²/2 = 1.23 down
        host.StepSeconds(2.0);
        // Rest height is the ground at 1 plus the radius 0.5. The 4.5 units of free fall take
        // about 0.96 s, so the ball has long landed after 2.5 s.
        Assert.Equal(1.5f, ball.Position.Y, 3);
        Assert.Equal(0f, body.Velocity.Y, 3);
    }

    [Fact]
    public void ADynamicBodyRestsOnAStaticBoxAndReportsTheContactOnce()
    {
        Host host = Empty();
        var log = new List<string>();
        Log(Box(host, "crate", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f)), log);
        SceneObject ball = Sphere(host, "ball", new Vector3(0f, 5f, 0f), 0.5f);
        ball.Add(new Rigidbody());

        host.StepSeconds(3.0);
        // The crate's top is at 1 + 2/2 = 2, and the radius adds 0.5.
        Assert.Equal(2.5f, ball.Position.Y, 2);
        // Only the crate carries a log, so the ball's side is not listed. A contact that lasts
        // over many steps must not begin again.
        Assert.Equal(new[] { "crate:collision-begin:ball" }, log);
    }

    [Fact]
    public void AnImpulseChangesVelocityByImpulseOverMassAndFrictionStopsTheSlide()
    {
        Host host = Empty();
        SceneObject block = Box(host, "block", new Vector3(0f, 0.5f, 0f), Vector3.One);
        var body = block.Add(new Rigidbody { Mass = 2f, Friction = 0.5f });
        host.Step(10);

        body.AddImpulse(new Vector3(10f, 0f, 0f));
        // Read before another step runs, so the impulse has to act on the velocity at once: 10 / 2
        // = 5.
        Assert.Equal(5f, body.Velocity.X, 4);
        host.StepSeconds(3.0);
        // Sliding friction μ·g ≈ 4.9 u/s² stops 5 u/s after about 1 s and 2.5 units.
        Assert.Equal(0f, body.Velocity.X, 3);
        Assert.InRange(block.Position.X, 2.2f, 2.9f);
        Assert.Equal(0.5f, block.Position.Y, 3);
    }

    [Theory]
    [InlineData(false, 0f, 10f)]
    [InlineData(false, 1f, 6.3f)] // loses its velocity at 1/s: about 10·(1 − e⁻¹)
    public void WithoutGravityABodyFliesStraightAndDragSlowsIt(bool gravity, float drag, float expectedX)
    {
        Host host = Empty();
        SceneObject bolt = Sphere(host, "bolt", new Vector3(0f, 5f, 0f), 0.1f);
        var body = bolt.Add(new Rigidbody { UseGravity = gravity, Drag = drag });
        body.AddImpulse(new Vector3(10f, 0f, 0f));
        host.StepSeconds(1.0);
        Assert.Equal(expectedX, bolt.Position.X, 0.15f);
        Assert.Equal(5f, bolt.Position.Y, 4);
    }

    [Fact]
    public void AKinematicBodyIgnoresImpulsesAndGravity()
    {
        Host host = Empty();
        SceneObject shot = Sphere(host, "shot", new Vector3(0f, 5f, 0f));
        Rigidbody body = Kinematic(shot);
        body.AddImpulse(new Vector3(0f, 100f, 0f));
        host.Step(30);
        // Compared without tolerance: a kinematic body must stay exactly where it was put, not
        // just close to it.
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(new Vector3(0f, 5f, 0f), shot.Position);
    }

    [Fact]
    public void ADynamicBodyIsHeldByAWallAndLosesOnlyTheVelocityIntoIt()
    {
        Host host = Empty();
        Box(host, "wall", new Vector3(3f, 1f, 0f), new Vector3(1f, 2f, 10f));
        SceneObject ball = Sphere(host, "ball", new Vector3(0f, 1f, 0f), 0.5f);
        // Zero friction keeps the wall from braking the slide, so the Z speed of 1 must survive
        // unchanged. The ball covers the 2 units to contact in 0.5 s and then presses on the wall
        // for the remaining second.
        var body = ball.Add(new Rigidbody { UseGravity = false, Friction = 0f });
        body.Velocity = new Vector3(4f, 0f, 1f);

        host.StepSeconds(1.5);
        Assert.Equal(2f, ball.Position.X, 2); // against the wall's face at x = 2.5
        Assert.Equal(0f, body.Velocity.X, 3);
        Assert.Equal(1f, body.Velocity.Z, 3);
    }

    [Fact]
    public void ATriggerOnADynamicBodyIsNotStoppedByTheGround()
    {
        Host host = Empty();
        Box(host, "ground", new Vector3(0f, -0.5f, 0f), new Vector3(50f, 1f, 50f));
        SceneObject bolt = Sphere(host, "bolt", new Vector3(0f, 2f, 0f), 0.2f, trigger: true);
        bolt.Add(new Rigidbody());
        host.StepSeconds(1.0);
        // Free fall for 1 s covers about 4.9 units, from 2 to roughly −2.9, which is below the
        // box's underside at −1. The lower bound catches a fall faster than gravity allows.
        Assert.True(bolt.Position.Y < -1f);
        Assert.True(bolt.Position.Y >= -3.5f);
    }

    /// <summary>What moves a collider is found again when a body comes or goes above it, or when a part above it moves under a body.</summary>
    [Fact]
    public void ACollidersBodyIsFoundAgainWhenAPartAboveItMovesUnderABody()
    {
        Host host = Empty();
        var log = new List<string>();
        Log(Box(host, "wall", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f)), log);
        SceneObject carrier = host.Scene.CreateObject("carrier");
        carrier.Add(new Rigidbody { IsKinematic = true });
        SceneObject arm = host.Scene.CreateObject("arm");
        SceneObject hand = Sphere(host, "hand", new Vector3(0f, 1f, 0f), 0.5f);
        hand.SetParent(arm);
        host.Step(3);
        // The hand sits inside the wall from the start, but with no body above it both colliders
        // are static and nothing is reported.
        Assert.Empty(log);

        // The hand's own parent stays the arm: only the arm moves under the carrier's body.
        arm.SetParent(carrier);
        host.Step();
        Assert.Equal(new[] { "wall:collision-begin:carrier" }, log);

        // With its body disabled the carrier no longer moves the hand, so the pair is static again
        // and must end. The end names the hand, because no enabled body stands above it to report
        // for it.
        carrier.GetBehaviour<Rigidbody>()!.Enabled = false;
        host.Step();
        Assert.Equal(new[] { "wall:collision-begin:carrier", "wall:collision-end:hand" }, log);
    }
}
