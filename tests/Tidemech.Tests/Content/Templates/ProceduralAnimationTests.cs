/*
 * Checks the poses that code, not recorded clips, gives to robots, soldiers and car wheels. The
 * gait formulas are tested directly; the rest builds a model in a bare scene, moves it by hand,
 * steps the host and reads joint rotations or positions. Robot and Soldier build those scenes and
 * Pitch turns a joint's rotation into degrees. Since the gaits work from the ground covered, a
 * test must move the object before each step, and leaving it still is how it tests standing.
 */
using System.Numerics;
using Tidemech.Content.Templates;
using Tidemech.Content.Templates.Behaviours;
using Tidemech.Game.State;
using Tidemech.Platform.Animation;
using Tidemech.Platform.Audio;
using Tidemech.Platform.Engine;

namespace Tidemech.Tests.Content.Templates;

public sealed class ProceduralAnimationTests
{
    /// <summary>
    /// Turns a speed into the distance moved per step, so the speeds named in the tests hold only
    /// while the host steps by this same time.
    /// </summary>
    private const float Dt = 1f / 60f;

    [Theory]
    [InlineData(0f, 1.3f, 2.6f, MathF.PI)]
    [InlineData(0f, 2.6f, 2.6f, 0f)]
    [InlineData(6f, 0.65f, 2.6f, 6f + MathF.PI / 2f - MathF.Tau)]
    [InlineData(1f, 5f, 0f, 1f)]
    public void StepPhaseAdvancesWithGroundCoveredAndWraps(float phase, float distance, float stride, float expected)
    {
        // One stride is a full turn of the phase: 1.3 of 2.6 adds π, and a whole stride wraps to
        // 0. From 6, a quarter stride passes 2π and comes out near 1.29. A stride of 0 leaves the
        // phase as it was.
        Assert.Equal(expected, GaitCycle.Advance(phase, distance, stride), 4);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3f, 0.5f)]
    [InlineData(6f, 1f)]
    [InlineData(40f, 1f)]
    public void SwingGrowsWithSpeedUpToAFullArc(float speed, float swing)
    {
        // Half swing at a speed of 3, full at 6, and no more than full at 40.
        Assert.Equal(swing, GaitCycle.TargetSwing(speed), 4);
    }

    /// <summary>
    /// Model 0 in a bare scene, switched on and stepped once, so that its joints have had a first
    /// pose before a test reads them.
    /// </summary>
    private static (Host Host, SceneObject Player) Robot()
    {
        var (host, _) = TestHosts.WithScene(_ => { });
        SceneObject player = PlayerModelBuilder.Build(host.Scene, 0, new AudioClip("shot", new float[16]), null);
        player.SetActive(true);
        host.Step();
        return (host, player);
    }

    /// <summary>
    /// Signed turn about the joint's X axis in degrees, exact only for a rotation about X alone: X
    /// = sin 15° and W = cos 15° give 30. The result can lie outside ±180, so tests of full turns
    /// must wrap it.
    /// </summary>
    private static float Pitch(SceneObject joint) => 2f * MathF.Atan2(joint.LocalRotation.X, joint.LocalRotation.W) * 180f / MathF.PI;

    [Fact]
    public void WalkingSwingsTheLegsOppositeInStepWithTheGroundAndStandingBringsThemHome()
    {
        var (host, player) = Robot();
        RobotGait gait = player.GetBehaviour<RobotGait>()!;
        SceneObject legL = player.FindInTree("LegL")!, legR = player.FindInTree("LegR")!;
        const float speed = 6f;
        float widest = 0f;
        for (int i = 0; i < 120; i++)
        {
            player.Position += new Vector3(0, 0, speed * Dt);
            host.Step();
            // Checked at each step, so the legs must mirror each other throughout the stride and
            // not just at its ends.
            Assert.Equal(-Pitch(legL), Pitch(legR), 2);
            widest = MathF.Max(widest, MathF.Abs(Pitch(legL)));
        }

        // A speed of 6 calls for the full arc, so the widest angle has to come close to it without
        // passing it.
        Assert.InRange(widest, 25f, 32.5f);
        float covered = speed * Dt * 120;
        // 120 steps of 0.1 cover 12. With a stride of 2.6, for example, that is 4.615 turns, and
        // the 0.615 left over is a phase of about 3.87.
        Assert.Equal(covered / gait.Stride * MathF.Tau % MathF.Tau, gait.Phase, 2);

        host.StepSeconds(1.0);
        Assert.InRange(MathF.Abs(Pitch(legL)), 0f, 0.5f);
    }

    /// <summary>The legs swing in the upright plane the ground goes by in: across the robot in a strafe, along it walking on or back.</summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0f, -1f)]
    [InlineData(0f, 1f)]
    public void TheLegsSwingTheWayTheGroundGoesBy(float x, float z)
    {
        var (host, player) = Robot();
        SceneObject legL = player.FindInTree("LegL")!;
        var step = new Vector3(x, 0, z) * (6f * Dt);
        Vector3 widest = Vector3.Zero;
        for (int i = 0; i < 90; i++)
        {
            player.Position += step;
            host.Step();

            // Where the foot's swing throws it: its hip's rotation applied to straight down.
            Vector3 swing = Vector3.Transform(-Vector3.UnitY, legL.LocalRotation) + Vector3.UnitY;
            // Keeps the swing farthest from rest, where its direction is clearest; near the middle
            // of a step it is almost zero.
            if (swing.LengthSquared() > widest.LengthSquared())
            {
                widest = swing;
            }
        }

        // Drops the foot's rise and keeps the level direction. Legs that never swung would give
        // NaN here, and the check below would then fail as it should.
        Vector3 across = Vector3.Normalize(new Vector3(widest.X, 0, widest.Z));
        // The foot swings both ways along the line of travel, so the sign is dropped; 0.98 allows
        // about 11° off that line.
        Assert.True(MathF.Abs(Vector3.Dot(across, Vector3.Normalize(new Vector3(x, 0, z)))) > 0.98f, $"the foot swings along {across}, the robot goes {x},{z}");
    }

    [Fact]
    public void ComingBackFromTheDolphinRisesOutOfACrouch()
    {
        var (host, player) = Robot();
        SceneObject lower = player.GetChild(0), torso = player.FindInTree("Torso")!;
        // Taken before the body is hidden, as the height that the crouch is measured from and must
        // return to.
        float rest = torso.LocalPosition.Y;
        // Switching the robot's first child off and on again stands in for the change to the
        // dolphin and back.
        lower.SetActive(false);
        host.Step(5);
        lower.SetActive(true);
        host.Step();
        Assert.True(torso.LocalPosition.Y < rest - 0.2f);
        host.StepSeconds(1.0);
        Assert.Equal(rest, torso.LocalPosition.Y, 3);
    }

    [Fact]
    public void AShotRocksTheTorsoBackAndItSettles()
    {
        var (host, player) = Robot();
        SceneObject torso = player.FindInTree("Torso")!;
        player.GetBehaviour<Tidemech.Platform.Animation.Animator>()!.SetBool("firerobot", true);
        host.Step();
        // A negative pitch leans the torso back; it has to show in the very step after the shot.
        Assert.True(Pitch(torso) < -5f);
        host.StepSeconds(0.5);
        Assert.Equal(0f, Pitch(torso), 2);
    }

    [Fact]
    public void PosingAllocatesNothing()
    {
        var (_, player) = Robot();
        RobotGait gait = player.GetBehaviour<RobotGait>()!;
        // The first call may allocate for one-time work, so it runs before the count is taken.
        gait.Pose(Dt);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            // Moving before each pose keeps the gait walking, so the swinging legs are covered and
            // not only the standing pose.
            player.Position += new Vector3(0.1f, 0, 0);
            gait.Pose(Dt);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// A soldier with its two clips and gait, and an empty object tagged as the player to stand in
    /// for the robot at the given place. The clips must be there for the tests to switch the
    /// soldier between running and shooting.
    /// </summary>
    private static (Host Host, SceneObject Soldier, SceneObject Robot) Soldier(Vector3 robotAt)
    {
        var (host, _) = TestHosts.WithScene(_ => { });
        SceneObject robot = host.Scene.CreateObject("Robot");
        robot.Tag = Tags.Player;
        robot.Position = robotAt;
        SceneObject soldier = host.Scene.CreateObject("Soldier");
        CreatureModels.BuildSoldier(soldier, SoldierKit.For(0));
        ClipAnimation clips = soldier.AddBehaviour<ClipAnimation>();
        clips.AddClip(new AnimationClip(SoldierClips.Run, 0.6f, loop: true));
        clips.AddClip(new AnimationClip(SoldierClips.Shoot, 0.8f, loop: true));
        soldier.AddBehaviour<SoldierGait>();
        host.Step();
        return (host, soldier, robot);
    }

    [Fact]
    public void ASoldierRunningSwingsItsLegsOppositeInStepWithTheGroundAndStandingBringsThemHome()
    {
        var (host, soldier, _) = Soldier(new Vector3(0, 0, 50));
        SoldierGait gait = soldier.GetBehaviour<SoldierGait>()!;
        SceneObject legL = soldier.FindChild("LegL")!, legR = soldier.FindChild("LegR")!;
        SceneObject armL = soldier.FindInTree("ArmL")!;
        soldier.GetBehaviour<ClipAnimation>()!.Play(SoldierClips.Run);
        float widestLeg = 0f, widestArm = 0f;
        for (int i = 0; i < 120; i++)
        {
            soldier.Position += new Vector3(0, 0, gait.RunSpeed * Dt);
            host.Step();
            Assert.Equal(-Pitch(legL), Pitch(legR), 2);
            // Opposite signs give a negative product; zero is allowed for the moment both pass
            // through the middle.
            Assert.True(Pitch(legL) * Pitch(armL) <= 0f, "an arm swings against its own side's leg");
            widestLeg = MathF.Max(widestLeg, MathF.Abs(Pitch(legL)));
            widestArm = MathF.Max(widestArm, MathF.Abs(Pitch(armL)));
        }

        Assert.InRange(widestLeg, 30f, 38.5f);
        Assert.InRange(widestArm, 20f, 30.5f);
        float covered = gait.RunSpeed * Dt * 120;
        // Same reckoning as for the robot: the distance in strides, as an angle, less the whole
        // turns.
        Assert.Equal(covered / gait.Stride * MathF.Tau % MathF.Tau, gait.Phase, 2);

        host.StepSeconds(1.0);
        Assert.InRange(MathF.Abs(Pitch(legL)), 0f, 0.5f);
        Assert.InRange(MathF.Abs(Pitch(armL)), 0f, 0.5f);
    }

    [Theory]
    [InlineData(0f, 12f)]
    [InlineData(6f, 8f)]
    [InlineData(-4f, 9f)]
    [InlineData(1f, 30f)]
    public void AnAimingSoldierRaisesItsRifleAtTheRobotsChestWhereverItStands(float robotHeight, float robotAway)
    {
        var (host, soldier, robot) = Soldier(new Vector3(3f, robotHeight, robotAway));
        soldier.LookAt(robot.Position);
        soldier.GetBehaviour<ClipAnimation>()!.Play(SoldierClips.Shoot);
        // Raising the rifle takes time, so the aim is measured after a second.
        host.StepSeconds(1.0);

        SceneObject rifle = soldier.FindInTree("Rifle")!;
        // The line runs from the rifle itself to the robot's chest, since a line from the
        // soldier's feet would differ most at short range.
        Vector3 aimed = Vector3.Normalize(robot.Position + new Vector3(0, SoldierGait.TargetHeight, 0) - rifle.Position);
        // Angle between the wanted and the actual direction; the clamp keeps rounding from making
        // Acos return NaN.
        float offDegrees = MathF.Acos(Math.Clamp(Vector3.Dot(aimed, rifle.Forward), -1f, 1f)) * 180f / MathF.PI;
        Assert.InRange(offDegrees, 0f, 2f);
        Assert.True(Pitch(soldier.FindInTree("ArmR")!) < -70f, "the arms come up to hold the rifle");
    }

    [Fact]
    public void EachFurtherShotKicksTheRifleBackAndItSettlesAndRunningLowersIt()
    {
        var (host, soldier, _) = Soldier(new Vector3(0, 0, 12));
        ClipAnimation clips = soldier.GetBehaviour<ClipAnimation>()!;
        SoldierGait gait = soldier.GetBehaviour<SoldierGait>()!;
        SceneObject rifle = soldier.FindInTree("Rifle")!;
        clips.Play(SoldierClips.Shoot);
        host.StepSeconds(1.0);
        float shouldered = rifle.LocalPosition.Z;

        // Stopping and playing again starts the clip afresh, which has to count as a further shot.
        clips.Stop();
        clips.Play(SoldierClips.Shoot);
        host.Step();
        // The rifle's own Z points forward, so a smaller Z is a kick back, here more than 0.04 in
        // the first step.
        Assert.True(rifle.LocalPosition.Z < shouldered - 0.04f);
        host.StepSeconds(0.5);
        Assert.Equal(shouldered, rifle.LocalPosition.Z, 3);

        clips.Play(SoldierClips.Run);
        host.StepSeconds(1.0);
        Assert.InRange(gait.Aim, 0f, 0.01f);
        Assert.InRange(MathF.Abs(Pitch(soldier.FindInTree("ArmR")!)), 0f, 1f);
    }

    [Fact]
    public void PosingASoldierAllocatesNothing()
    {
        var (_, soldier, _) = Soldier(new Vector3(0, 2, 12));
        SoldierGait gait = soldier.GetBehaviour<SoldierGait>()!;
        soldier.GetBehaviour<ClipAnimation>()!.Play(SoldierClips.Shoot);
        gait.Pose(Dt);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            // The sideways moves change the direction to the robot, so each pose has to aim anew.
            soldier.Position += new Vector3(0.05f, 0, 0);
            gait.Pose(Dt);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(0.5f, 180f)]
    [InlineData(1f, 0f)]
    [InlineData(-0.25f, -90f)]
    public void WheelsRollByTheGroundCoveredOverTheirRadius(float turns, float expectedPitch)
    {
        var (host, _) = TestHosts.WithScene(_ => { });
        SceneObject car = host.Scene.CreateObject("Car");
        VehicleModels.BuildCar(car, Palette.Civilian1);
        car.AddBehaviour<WheelRoll>();
        host.Step();
        SceneObject wheel = car.Children.First(c => c.Name == "Wheel");
        // The wheel stands on the ground, so the height of its centre is its radius, and Tau times
        // that is one turn's distance. Half a turn should read 180°, and negative turns drive the
        // car backwards.
        float distance = turns * MathF.Tau * wheel.LocalPosition.Y;
        for (int i = 0; i < 10; i++)
        {
            car.Position += car.Forward * (distance / 10f);
            host.Step();
        }

        float pitch = Pitch(wheel);
        // Wraps the difference into -180 to 180, so that a full turn read as 360 against an
        // expected 0 gives 0. Adding 540 keeps the value positive, because % keeps the sign of its
        // left side.
        float delta = ((pitch - expectedPitch) % 360f + 540f) % 360f - 180f;
        Assert.InRange(delta, -0.5f, 0.5f);
    }
}
