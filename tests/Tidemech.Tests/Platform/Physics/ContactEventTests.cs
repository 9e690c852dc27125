/*
 * Checks which contact events objects hear, in what order, and how contacts end when colliders
 * move, switch off or disappear. Tests place overlapping shapes, give at least one side a
 * kinematic body where events are expected, and attach logs that append lines such as
 * "wall:collision-begin:ball" (listener, event, other side) to a shared list. Stepping the host
 * finds the pairs and calls the handlers, and the list is compared as a whole, so order and
 * repeats count too. Small private behaviours move objects, or switch things off or throw from
 * inside a handler, to test changes made while events are being delivered.
 */
using System.Numerics;
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Physics;
using static Tidemech.Tests.Platform.Physics.PhysicsScene;

namespace Tidemech.Tests.Platform.Physics;

public class ContactEventTests
{
    private sealed class Mover : Behaviour
    {
        public Vector3 Velocity;

        /// <summary>
        /// Writes the position directly, so nothing holds the object back and it can pass through
        /// solid shapes.
        /// </summary>
        protected override void OnUpdate() => Object.Position += Velocity * Time.DeltaTime;
    }

    private sealed class DeactivateOnContact : Behaviour
    {
        /// <summary>
        /// Switches off its own object while the contact pass is still calling handlers.
        /// </summary>
        protected override void OnCollisionBegin(Contact contact) => Object.SetActive(false);
    }

    private sealed class DisableOtherOnTrigger : Behaviour
    {
        /// <summary>
        /// Disables only the other collider. The object it sits on stays active and can still hear
        /// events.
        /// </summary>
        protected override void OnTriggerBegin(Collider other) => other.Enabled = false;
    }

    private sealed class Thrower : Behaviour
    {
        protected override void OnCollisionBegin(Contact contact) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void PassingThroughBeginsOnceAndEndsOnce()
    {
        Host host = Empty();
        var log = new List<string>();
        Log(Box(host, "wall", new Vector3(5f, 0f, 0f), new Vector3(2f, 2f, 2f)), log);
        SceneObject ball = Sphere(host, "ball", Vector3.Zero);
        // Without a body on either side the pair would be static and report nothing.
        Kinematic(ball);
        ball.Add(new Mover { Velocity = new Vector3(3f, 0f, 0f) });
        Log(ball, log);

        host.StepSeconds(1.5); // reaches the wall (x >= 3.5) and sits inside it
        // One pair gives two lines, one for each listening side, with the collider registered
        // first ahead. At 3 units per second the ball is at x = 4.5 now, and further steps inside
        // the wall add nothing.
        Assert.Equal(new[] { "wall:collision-begin:ball", "ball:collision-begin:wall" }, log);
        host.StepSeconds(3.0); // leaves it (x > 6.5)
        Assert.Equal(
            new[] { "wall:collision-begin:ball", "ball:collision-begin:wall", "wall:collision-end:ball", "ball:collision-end:wall" },
            log);
        Assert.Equal(0, host.Physics.ContactCount);
    }

    [Theory]
    [InlineData(false, false, "collision")]
    [InlineData(true, false, "trigger")]
    [InlineData(false, true, "trigger")]
    [InlineData(true, true, "trigger")]
    public void APairWithATriggerReportsTriggerContacts(bool moverIsTrigger, bool standIsTrigger, string kind)
    {
        Host host = Empty();
        var log = new List<string>();
        Log(Box(host, "stand", Vector3.Zero, Vector3.One, standIsTrigger), log);
        // The sphere reaches in to x = 0.3 while the stand's face is at 0.5, so they overlap by
        // 0.2. One trigger on either side is enough to turn the pair's events into trigger events.
        SceneObject mover = Sphere(host, "mover", new Vector3(0.8f, 0f, 0f), 0.5f, moverIsTrigger);
        Kinematic(mover);
        Log(mover, log);

        host.Step();
        Assert.Equal(new[] { $"stand:{kind}-begin:mover", $"mover:{kind}-begin:stand" }, log);
    }

    [Fact]
    public void StaticPairsNeverReport()
    {
        Host host = Empty();
        var log = new List<string>();
        Log(Box(host, "a", Vector3.Zero, Vector3.One), log);
        Log(Sphere(host, "b", Vector3.Zero), log);
        Log(Box(host, "c", Vector3.Zero, Vector3.One, trigger: true), log);
        // All three shapes overlap at the origin, one of them a trigger, so only the lack of a
        // body keeps them silent.
        host.Step(3);
        Assert.Empty(log);
    }

    [Fact]
    public void CollisionContactCarriesBothCollidersAndOpposedNormals()
    {
        Host host = Empty();
        SceneObject floor = Box(host, "floor", Vector3.Zero, new Vector3(10f, 1f, 10f));
        var floorLog = floor.Add(new ContactLog());
        // The ball's lowest point is 0.4 and the floor's top 0.5, an overlap of 0.1. The contact
        // point is expected around that band.
        SceneObject ball = Sphere(host, "ball", new Vector3(0f, 0.9f, 0f));
        Kinematic(ball);
        var ballLog = ball.Add(new ContactLog());

        host.Step();
        Contact seenByBall = Assert.Single(ballLog.Contacts);
        Contact seenByFloor = Assert.Single(floorLog.Contacts);
        Assert.Same(floor, seenByBall.Other);
        Assert.Same(ball.GetBehaviour<SphereCollider>(), seenByBall.ThisCollider);
        Assert.Same(floor.GetBehaviour<BoxCollider>(), seenByBall.OtherCollider);
        Assert.True(seenByBall.Normal.Y > 0.99f, $"normal {seenByBall.Normal} should push the ball up");
        // Each side receives a normal that pushes it away from the other, so the two are exact
        // opposites.
        Assert.Equal(-seenByBall.Normal, seenByFloor.Normal);
        Assert.InRange(seenByBall.Point.Y, 0.35f, 0.55f);
    }

    [Fact]
    public void ShapesWithinTheContactOffsetTouchAndFartherOnesDoNot()
    {
        Host host = Empty();
        var log = new List<string>();
        Log(Box(host, "floor", Vector3.Zero, new Vector3(10f, 1f, 10f)), log);
        // Its lowest point is 0.505, a gap of 0.005 above the floor's top at 0.5, and still counts
        // as touching. The hovering sphere's gap is 0.05, which is too far.
        SceneObject resting = Sphere(host, "resting", new Vector3(0f, 1.005f, 0f));
        Kinematic(resting);
        SceneObject hovering = Sphere(host, "hovering", new Vector3(3f, 1.05f, 0f));
        Kinematic(hovering);

        host.Step();
        Assert.Equal(new[] { "floor:collision-begin:resting" }, log);
    }

    [Fact]
    public void ChildCollidersReportToTheirBodysObjectAsOneCompound()
    {
        Host host = Empty();
        var log = new List<string>();
        Log(Box(host, "wall", Vector3.Zero, Vector3.One), log);
        SceneObject car = host.Scene.CreateObject("car");
        car.Position = new Vector3(1f, 0f, 0f);
        Kinematic(car);
        Log(car, log);
        SceneObject bumper = host.Scene.CreateObject("bumper", car);
        // Centred at x = 1, the sphere reaches in to 0.4, past the wall's face at 0.5. The roof
        // does the same, so the wall meets two colliders of one body.
        bumper.Add(new SphereCollider { Radius = 0.6f });
        SceneObject roof = host.Scene.CreateObject("roof", car);
        roof.Add(new SphereCollider { Radius = 0.6f }); // overlaps the bumper: parts of one body never touch each other
        Log(bumper, log);

        host.Step();
        // The first three lines are the bumper's pair: the wall hears the body's object, then the
        // bumper hears the wall, then the car does. The last two are the roof's pair; the roof has
        // no log, so only the wall and the car appear. Contacts are kept per collider, so both
        // hear two begins.
        Assert.Equal(
            new[] { "wall:collision-begin:car", "bumper:collision-begin:wall", "car:collision-begin:wall", "wall:collision-begin:car", "car:collision-begin:wall" },
            log);
    }

    /// <summary>
    /// A collider whose earlier contact ended (it moved out, or the other side went) enters a
    /// trigger that disables it at once: the contact it is in now ends in the same pass.
    /// </summary>
    [Theory]
    [InlineData("moved out")]
    [InlineData("other side removed")]
    public void AColliderDisabledOnEnteringEndsThatContactInTheSamePassWhateverEndedItsEarlierOnes(string earlierEnd)
    {
        Host host = Empty();
        var log = new List<string>();
        SceneObject first = Box(host, "first", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
        SceneObject second = Box(host, "second", new Vector3(10f, 0f, 0f), new Vector3(4f, 4f, 4f), trigger: true);
        // The log is added ahead of the disabling behaviour. The first zone has no log, so the
        // list holds the second zone's events alone.
        Log(second, log);
        second.Add(new DisableOtherOnTrigger());
        SceneObject robot = Sphere(host, "robot", Vector3.Zero);
        Kinematic(robot);
        host.Step();
        if (earlierEnd == "moved out")
        {
            // Between the zones: the first ends at x = 2 and the second starts at x = 8.
            robot.Position = new Vector3(5f, 0f, 0f);
        }
        else
        {
            host.Scene.Destroy(first);
        }

        // Two steps: the first still sweeps the move out through the zone.
        host.Step(2);
        // Both variants must arrive here with no contact left, so that what follows depends only
        // on the new one.
        Assert.Equal(0, host.Physics.ContactCount);
        robot.Position = new Vector3(10f, 0f, 0f);
        host.Step();

        Assert.Equal(new[] { "second:trigger-begin:robot", "second:trigger-end:robot" }, log);
        Assert.Equal(0, host.Physics.ContactCount);
    }

    [Theory]
    [InlineData("disable-collider")]
    [InlineData("deactivate-object")]
    [InlineData("destroy-object")]
    public void RemovingAColliderMidOverlapEndsItsContacts(string how)
    {
        Host host = Empty();
        var log = new List<string>();
        Log(Box(host, "zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true), log);
        SceneObject robot = Sphere(host, "robot", Vector3.Zero);
        Kinematic(robot);
        Log(robot, log);
        host.Step();
        Assert.Equal(2, log.Count);
        // Drops the two begin lines, so that the later comparison sees only what the removal
        // causes.
        log.Clear();

        switch (how)
        {
            case "disable-collider":
                robot.GetBehaviour<SphereCollider>()!.Enabled = false;
                break;
            case "deactivate-object":
                robot.SetActive(false);
                break;
            default:
                host.Scene.Destroy(robot);
                break;
        }

        // Steps more than once so that an end reported again in a later step would show up as an
        // extra line.
        host.Step(3);
        Assert.Equal(0, host.Physics.ContactCount);
        string[] expected = how == "disable-collider"
            ? new[] { "zone:trigger-end:robot", "robot:trigger-end:zone" } // the object is still there to hear it
            : new[] { "zone:trigger-end:robot" };
        Assert.Equal(expected, log);

        if (how == "disable-collider")
        {
            log.Clear();
            // The robot has not moved, yet the contact must begin anew, because disabling really
            // ended it.
            robot.GetBehaviour<SphereCollider>()!.Enabled = true;
            host.Step();
            Assert.Equal(new[] { "zone:trigger-begin:robot", "robot:trigger-begin:zone" }, log);
        }
    }

    [Fact]
    public void AnObjectSwitchedOffByItsOwnHandlerHearsNothingMoreAndOthersCarryOn()
    {
        Host host = Empty();
        var log = new List<string>();
        SceneObject car = Box(host, "car", Vector3.Zero, new Vector3(2f, 1f, 1f));
        Log(car, log);
        // Added after the log, so the car's own begin is written before it switches itself off.
        car.Add(new DeactivateOnContact());
        SceneObject shot1 = Sphere(host, "shot1", new Vector3(-0.5f, 0f, 0f), 0.2f);
        SceneObject shot2 = Sphere(host, "shot2", new Vector3(0.5f, 0f, 0f), 0.2f);
        foreach (SceneObject shot in new[] { shot1, shot2 })
        {
            Kinematic(shot);
            Log(shot, log);
        }

        host.Step();
        // A second step would expose a late or repeated event. The car hears no end of its own,
        // since its object is already inactive.
        host.Step();
        // The car goes dark in its first contact: the first shot still hears its begin and then its end; the second pair never began.
        Assert.Equal(new[] { "car:collision-begin:shot1", "shot1:collision-begin:car", "shot1:collision-end:car" }, log);
        Assert.Equal(0, host.Physics.ContactCount);
    }

    [Fact]
    public void AHandlerThatDisablesTheOtherColliderEndsThePairInTheSamePass()
    {
        Host host = Empty();
        var log = new List<string>();
        SceneObject zone = Box(host, "zone", Vector3.Zero, Vector3.One, trigger: true);
        // The disabler comes before the log here, so the visitor's collider is already off when
        // the begin lines are written. Both sides must still hear the begin, and then the end,
        // within the single step.
        zone.Add(new DisableOtherOnTrigger());
        Log(zone, log);
        SceneObject visitor = Sphere(host, "visitor", Vector3.Zero);
        Kinematic(visitor);
        Log(visitor, log);

        host.Step();
        Assert.Equal(
            new[] { "zone:trigger-begin:visitor", "visitor:trigger-begin:zone", "zone:trigger-end:visitor", "visitor:trigger-end:zone" },
            log);
    }

    [Fact]
    public void EventsComeInRegistrationOrderOfThePairs()
    {
        Host host = Empty();
        var log = new List<string>();
        SceneObject mover = Sphere(host, "mover", Vector3.Zero, 3f);
        Kinematic(mover);
        for (int i = 0; i < 5; i++)
        {
            // Places the spheres at x = 0, −0.4, 0.8, −1.2 and 1.6. Sorted by position they would
            // be s3, s1, s0, s2, s4, so an order taken from space instead of registration would
            // fail.
            Log(Sphere(host, "s" + i, new Vector3((i % 2 == 0 ? 1 : -1) * i * 0.4f, 0f, 0f)), log);
        }

        host.Step();
        Assert.Equal(Enumerable.Range(0, 5).Select(i => $"s{i}:collision-begin:mover"), log);
    }

    [Fact]
    public void IgnoredLayerPairsDoNotReport()
    {
        Host host = Empty();
        var log = new List<string>();
        host.Physics.IgnoreLayerCollision(8, 9);
        SceneObject robot = Sphere(host, "robot", Vector3.Zero);
        robot.Layer = 8;
        Kinematic(robot);
        SceneObject ownShot = Sphere(host, "ownShot", Vector3.Zero);
        ownShot.Layer = 9;
        Kinematic(ownShot);
        Log(ownShot, log);
        Log(Box(host, "wall", Vector3.Zero, Vector3.One), log);

        host.Step();
        // Robot and shot share one spot, yet no line links them. In the other pairs the earlier
        // registered side hears first, so the shot comes before the wall; the robot has no log and
        // stays out of the list.
        Assert.Equal(new[] { "wall:collision-begin:robot", "ownShot:collision-begin:wall", "wall:collision-begin:ownShot" }, log);
        // Asked with the layers swapped, because the rule must hold in both directions.
        Assert.True(host.Physics.GetIgnoreLayerCollision(9, 8));
    }

    [Fact]
    public void AFailingHandlerIsLoggedAndTheRestStillHearTheContact()
    {
        // Builds its own host, because here an exception in a behaviour must be logged and not
        // thrown out of the step.
        var host = new Host(new HostOptions { Scenes = new SceneList().Add("Fixture", _ => { }), RethrowBehaviourExceptions = false });
        var sink = new CapturingLogSink();
        host.Log.AddSink(sink);
        host.Boot();
        host.Step();
        var log = new List<string>();
        SceneObject wall = Box(host, "wall", Vector3.Zero, Vector3.One);
        // Added before the log on the same wall, so the exception must stop neither the wall's
        // later behaviour nor the ball's.
        wall.Add(new Thrower());
        Log(wall, log);
        SceneObject ball = Sphere(host, "ball", Vector3.Zero);
        Kinematic(ball);
        Log(ball, log);

        host.Step();
        Assert.Equal(new[] { "wall:collision-begin:ball", "ball:collision-begin:wall" }, log);
        Assert.Contains(sink.Lines, l => l.Text.Contains("Thrower on 'wall' failed"));
    }

    [Fact]
    public void NoStepRunsWhileTimeIsFrozen()
    {
        Host host = Empty();
        var log = new List<string>();
        Log(Box(host, "wall", Vector3.Zero, Vector3.One), log);
        SceneObject ball = Sphere(host, "ball", new Vector3(0f, 5f, 0f));
        var body = ball.Add(new Rigidbody());
        host.Time.TimeScale = 0f;
        host.Step(30);
        Assert.Equal(5f, ball.Position.Y);
        Assert.Equal(Vector3.Zero, body.Velocity);

        // Moves the ball into the wall while time stands still. The overlap exists, but it is
        // reported only once a step runs after time resumes.
        ball.Position = Vector3.Zero;
        host.Step(5);
        Assert.Empty(log);
        host.Time.TimeScale = 1f;
        host.Step();
        Assert.Equal(new[] { "wall:collision-begin:ball" }, log);
    }
}
