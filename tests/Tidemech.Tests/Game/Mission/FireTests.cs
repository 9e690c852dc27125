/*
 * Drives the firing chain of a mission frame by frame and checks when shells appear, where they
 * fly and how they end. Most tests build a MissionFixture, dismiss the opening message so that
 * game time runs, set RayCast.target by hand and then fire by button, key or direct call. The
 * LoneShot tests leave the robot out and watch one shell in a bare scene. The last theory checks
 * the movement step alone. Because the aim point is static, each test that fires or builds a shell
 * sets it first.
 */
using System.Numerics;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Physics;

namespace Tidemech.Tests.Game.Mission;

/// <summary>
/// xUnit runs the tests of one collection one after another. That matters here because
/// RayCast.target is static: a test running in parallel could move the aim point between a press
/// and its shot.
/// </summary>
[Collection("Statics")]
public class FireTests : MissionTestBase
{
    /// <summary>
    /// Lies off the origin so that a direction and an aim point differ: for an aim 20 along X the
    /// direction is (20, 0, 0) but the point is (23, 0, 4). Code that mixed them up would give
    /// another heading.
    /// </summary>
    private static readonly Vector3 Start = new(3f, 0f, 4f);

    /// <summary>
    /// Counts the shells in the scene at this moment, not the shells fired so far, so read it
    /// before a shell bursts.
    /// </summary>
    private static int Shots(MissionFixture f) => f.Host.Scene.FindObjectsOfType<Bulletmove>().Count;

    // The twin control's first shell flies as a single shot does; only the second is a shell of its own kind.
    private static int TwinShots(MissionFixture f) => Shots(f) + f.Host.Scene.FindObjectsOfType<Bulletmove1>().Count;

    /// <summary>
    /// Keeps just the turn about the vertical axis, in degrees, so that a target at another height
    /// gives the same heading. The two points must differ, or there is no direction to look along.
    /// </summary>
    private static float HeadingTo(Vector3 from, Vector3 to) =>
        Euler.FromQuaternion(Euler.LookRotation(to - from, Vector3.UnitY)).Y;

    [Fact]
    public void TwoPressesATenthApartMakeOneShotThatFliesToTheNewerAimPoint()
    {
        var f = MissionFixture.Start(new MissionSetup { StartPosition = Start, AimAtTheSky = true });
        f.DismissMessage();
        Vector3 older = Start + new Vector3(20f, 0f, 0f);
        Vector3 newer = Start + new Vector3(0f, 1.5f, 20f);

        // The aim ray hits nothing in the sky, so the aim point is whatever the ray last hit.
        RayCast.target = older;
        Assert.True(f.Host.Ui.PressButton(f.FireButton));
        // Half of the 0.2 s firing delay: the second press falls while the first shot is still
        // pending and must not add a shot or a sound.
        f.Host.StepSeconds(0.1);
        RayCast.target = newer;
        Assert.True(f.Host.Ui.PressButton(f.FireButton));
        Assert.Equal(0, Shots(f));

        Assert.True(f.Host.StepUntil(() => Shots(f) > 0, 30));
        Bulletmove shot = f.Host.Scene.FindObjectOfType<Bulletmove>()!;
        // The shell has to run a frame before its target can be read, as it takes the aim point
        // over when it starts. That is why it flies to the newer point although the robot faces
        // the older one.
        f.Host.Step();
        Assert.Equal(newer, shot.target);
        Assert.Equal(1, Shots(f));
        Assert.Equal(1, f.RobotAudio.PlayCount);

        // The robot turned to the older point.
        Assert.Equal(HeadingTo(Start, older), f.Robot.EulerAngles.Y, 2);

        // About 20 units at 50 per second take some 24 frames, so 120 is ample. The position is
        // tested during the flight because the shell is gone soon after it arrives.
        Assert.True(f.Host.StepUntil(() => Vector3.DistanceSquared(shot.Object.Position, newer) < 1e-6f, 120));
    }

    [Fact]
    public void OnePressTurnsFiresAfterAFifthAndLevelsAfterATenth()
    {
        var f = MissionFixture.Start(new MissionSetup { StartPosition = Start });
        f.DismissMessage();
        Vector3 high = Start + new Vector3(0f, 10f, 10f);
        RayCast.target = high;

        double pressed = f.Host.Time.Now;
        f.Fire!.Fire();
        Assert.True(f.RobotAnimator.GetBool("firerobot"));
        // The offset (0, 10, 10) normalizes to about (0, 0.707, 0.707), so the robot pitches up by
        // 45 degrees at once, before any frame runs.
        Assert.Equal(Vector3.Normalize(high - Start), f.Robot.Forward, new Vector3Comparer(1e-4f));

        f.Host.StepSeconds(0.05);
        Assert.True(f.RobotAnimator.GetBool("firerobot"));
        // Now about 0.12 s after the press: past the levelling at 0.1 s, but short of the shot at
        // 0.2 s.
        f.Host.StepSeconds(0.07);
        Assert.False(f.RobotAnimator.GetBool("firerobot"));
        Assert.Equal(0f, f.Robot.Forward.Y, 4);
        Assert.Equal(0f, f.Robot.EulerAngles.Y, 2);
        Assert.Equal(0, Shots(f));

        Assert.True(f.Host.StepUntil(() => Shots(f) > 0, 30));
        Assert.Equal(0.2, f.Host.Time.Now - pressed, 3);
        SceneObject shot = Assert.Single(f.Host.Scene.FindObjectsOfType<Bulletmove>()).Object;
        // Read on the very frame the shell appears, before it has moved away from the muzzle.
        Assert.Equal(f.Muzzle.Position, shot.Position);
        Assert.Equal(f.Muzzle.Rotation, shot.Rotation);
        Assert.Equal(1, f.RobotAudio.PlayCount);

        // Ready again once the shot is out.
        f.Fire.Fire();
        Assert.True(f.RobotAnimator.GetBool("firerobot"));
    }

    [Fact]
    public void TKeyFiresWithoutANewRay()
    {
        var f = MissionFixture.Start(new MissionSetup { StartPosition = Start });
        f.DismissMessage();
        RayCast.target = Start + new Vector3(0f, 0f, 15f);

        f.PressKeyNextFrame("t");
        f.Host.Step();
        Assert.True(f.RobotAnimator.GetBool("firerobot"));
        f.Host.StepSeconds(0.25);
        Assert.Equal(1, Shots(f));
    }

    [Fact]
    public void APauseHoldsThePendingShot()
    {
        var f = MissionFixture.Start();
        f.DismissMessage();
        RayCast.target = new Vector3(0f, 1f, 30f);
        f.Hud.FireBtn();
        // The delay counts game time only: 0.05 s pass here, the 5 s of pause add nothing, and 0.1
        // s after resuming makes 0.15 s, still too early. The last 0.1 s crosses 0.2 s.
        f.Host.StepSeconds(0.05);
        f.Hud.pause();
        f.Host.StepSeconds(5);
        Assert.Equal(0, Shots(f));

        f.Hud.Resume();
        f.Host.StepSeconds(0.1);
        Assert.Equal(0, Shots(f));
        f.Host.StepSeconds(0.1);
        Assert.Equal(1, Shots(f));
    }

    [Fact]
    public void TwinControlFiresAPairAfterSevenTenthsAndKeepsTheTilt()
    {
        var f = MissionFixture.Start(new MissionSetup { TwinMuzzle = true, StartPosition = Start, AimAtTheSky = true });
        f.DismissMessage();
        Vector3 high = Start + new Vector3(0f, 10f, 10f);
        RayCast.target = high;

        // The HUD's fire button fires through the twin control when the model has no single one.
        Assert.True(f.Host.Ui.PressButton(f.FireButton));
        f.Host.StepSeconds(0.3);
        Assert.False(f.RobotAnimator.GetBool("firerobot"));
        Assert.Equal(Vector3.Normalize(high - Start), f.Robot.Forward, new Vector3Comparer(1e-4f));
        f.Host.StepSeconds(0.3);
        Assert.Equal(0, TwinShots(f));
        // This press comes 0.6 s into the 0.7 s wait. It must not restart the wait, or no shell
        // would be out at 0.75 s.
        f.Hud.FireBtn();

        f.Host.StepSeconds(0.15);
        Assert.Equal(2, TwinShots(f));
        Assert.Equal(1, f.RobotAudio.PlayCount);
    }

    [Fact]
    public void FireButtonDoesNothingOnAModelWithoutAFireControl()
    {
        var f = MissionFixture.Start(new MissionSetup { NoFireControl = true, AimAtTheSky = true });
        f.DismissMessage();
        Assert.True(f.Host.Ui.PressButton(f.FireButton));

        // A fire control's shot would be in the air by now.
        f.Host.StepSeconds(0.25);
        Assert.Equal(0, Shots(f));
        // The total of 1 s also outlasts the twin control's 0.7 s, and its first shell would be
        // counted by Shots.
        f.Host.StepSeconds(0.75);
        Assert.Equal(0, Shots(f));
    }

    [Fact]
    public void AimRayThatMissesKeepsTheAimPoint()
    {
        var f = MissionFixture.Start(new MissionSetup { AimAtTheSky = true });
        RayCast.target = new Vector3(1f, 2f, 3f);
        f.Ray.raycassst();
        Assert.Equal(new Vector3(1f, 2f, 3f), RayCast.target);
    }

    /// <summary>
    /// The aim point is set before the scene is built because the shell reads it on its first
    /// frame, which WithScene already runs. The blast starts as an inactive child, so a test can
    /// see the burst switch it on and detach it. The bystander shows that the burst removes no
    /// unrelated object, and withFlash adds the named object that it does remove.
    /// </summary>
    private static (Host Host, Bulletmove Shot, SceneObject Blast) LoneShot(Vector3 from, Vector3 to, bool withFlash)
    {
        RayCast.target = to;
        Bulletmove shot = null!;
        SceneObject blast = null!;
        var (host, _) = TestHosts.WithScene(scene =>
        {
            if (withFlash)
            {
                scene.CreateObject(TemplateNames.TwinSecondShellCopy);
            }

            scene.CreateObject("Bystander");
            SceneObject s = scene.CreateObject("Shot");
            s.Position = from;
            blast = scene.CreateObject("Blast", s);
            blast.SetActive(false);
            shot = s.Add(new Bulletmove { Blast = blast });
        });
        return (host, shot, blast);
    }

    [Fact]
    public void ShotBurstsTwoTenthsAfterItComesToRest()
    {
        Vector3 aim = new(0f, 0f, 10f);
        var (host, shot, blast) = LoneShot(Vector3.Zero, aim, withFlash: true);
        RayCast.target = new Vector3(99f, 0f, 0f); // a later aim point does not redirect a started shot

        // 10 units at 50 per second: about 0.2 s (12 frames of 1/60 s, the first already run).
        host.Step(10);
        Assert.NotEqual(aim, shot.Object.Position);
        host.Step(1);
        Assert.Equal(aim, shot.Object.Position);

        // 0.18 s is just inside the 0.2 s rest, and the 0.05 s after it leads past the end.
        host.StepSeconds(0.18);
        Assert.False(shot.IsDestroyed);
        Assert.False(blast.ActiveSelf);

        host.StepSeconds(0.05);
        Assert.True(shot.IsDestroyed);
        Assert.True(blast.ActiveSelf);
        Assert.False(blast.IsDestroyed);
        Assert.Null(blast.Parent);
        Assert.Equal(aim, blast.Position);
        Assert.Null(host.Scene.FindByName(TemplateNames.TwinSecondShellCopy));
        Assert.NotNull(host.Scene.FindByName("Bystander"));
    }

    [Fact]
    public void ShotBurstsWhereItCollides()
    {
        var (host, shot, blast) = LoneShot(Vector3.Zero, new Vector3(0f, 0f, 50f), withFlash: false);
        host.Step(5);
        Vector3 at = shot.Object.Position;
        SceneObject wall = host.Scene.CreateObject("Wall");

        // The handler is called directly, so no physics contact is needed. The shell is only some
        // 5 units into a 50 unit flight, which shows that the burst does not wait for arrival.
        shot.CallCollisionBegin(MissionFixture.ContactWith(wall));
        host.Step();

        Assert.True(shot.IsDestroyed);
        Assert.True(blast.ActiveSelf);
        Assert.Equal(at, blast.Position);
        Assert.NotNull(host.Scene.FindByName("Bystander"));
        Assert.NotNull(host.Scene.FindByName("Wall"));
    }

    [Fact]
    public void ShotStandsStillWhileTheGameIsPaused()
    {
        var (host, shot, _) = LoneShot(Vector3.Zero, new Vector3(0f, 0f, 50f), withFlash: false);
        host.Step(3);
        Vector3 at = shot.Object.Position;
        host.Time.TimeScale = 0f;
        host.StepSeconds(2);
        Assert.Equal(at, shot.Object.Position);
    }

    [Fact]
    public void TwinShotRestsAtTheAimPointAndEndsOnACollision()
    {
        Vector3 aim = new(0f, 5f, 0f);
        RayCast.target = aim;
        Bulletmove1 shot = null!;
        var (host, _) = TestHosts.WithScene(scene => shot = scene.CreateObject("Shot").AddBehaviour<Bulletmove1>());

        // A Bulletmove would have burst 0.2 s after coming to rest. This shell stays at the aim
        // point until something collides with it.
        host.StepSeconds(1);
        Assert.Equal(aim, shot.Object.Position);
        Assert.False(shot.IsDestroyed);

        shot.CallCollisionBegin(MissionFixture.ContactWith(host.Scene.CreateObject("Wall")));
        host.Step();
        Assert.True(shot.IsDestroyed);
    }

    /// <summary>
    /// The rows are a plain partial step, a step of 20 over a distance of 10 that must not
    /// overshoot, a distance of about 0.33 inside one frame's 0.83, a zero distance that must not
    /// divide by zero, and a move straight down.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, Vector3> Steps => new()
    {
        { Vector3.Zero, new Vector3(0f, 0f, 10f), 0.5f, new Vector3(0f, 0f, 0.5f) },
        { Vector3.Zero, new Vector3(0f, 0f, 10f), 20f, new Vector3(0f, 0f, 10f) },
        { new Vector3(1f, 2f, 3f), new Vector3(1.1f, 2.3f, 2.9f), 0.8333334f, new Vector3(1.1f, 2.3f, 2.9f) },
        { new Vector3(1f, 1f, 1f), new Vector3(1f, 1f, 1f), 5f, new Vector3(1f, 1f, 1f) },
        { new Vector3(0f, 3f, 0f), new Vector3(0f, -1f, 0f), 1f, new Vector3(0f, 2f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void MoveTowardsStepsAtMostTheGivenDistanceAndLandsExactly(Vector3 from, Vector3 to, float step, Vector3 expected)
    {
        // Compared without tolerance: once the step reaches the target, the result must be the
        // target itself and not a rounded sum.
        Assert.Equal(expected, ShotFlight.MoveTowards(from, to, step));
    }

    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        private readonly float _tolerance;

        public Vector3Comparer(float tolerance) => _tolerance = tolerance;

        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= _tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal even if their bits differ, so a hash of the
        /// components could contradict Equals. A constant cannot.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
