/*
 * Checks the enemy soldier, its shots, the camera shake and the fireball. Soldier tests run inside
 * a mission from MissionFixture, with a soldier assembled by AddSoldier; Walk then sets the
 * agent's velocity frame by frame, because the behaviour tells running from standing by that
 * value. Contacts are mostly delivered by calling the collision or trigger method directly, so a
 * hit does not depend on flight and physics. Destroyed objects go at the end of the frame, so
 * tests check immediate effects first, step once, and then check what is gone and what was left
 * behind.
 */
using System.Numerics;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Animation;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Navigation;
using Tidemech.Platform.Particles;
using Tidemech.Platform.Physics;
using Tidemech.Platform.Preferences;

namespace Tidemech.Tests.Game.Mission;

[Collection("Statics")]
public class EnemyTests : MissionTestBase
{
    private static readonly Vector3 RobotStart = new(3f, 0f, 4f);

    // A soldier's shot flies 20 units in its two seconds, so from here none reaches the robot's body.
    private static readonly Vector3 BeyondShotReach = RobotStart + new Vector3(0f, 0f, 25f);

    /// <summary>
    /// Holds the parts of one soldier so that tests can reach them even after the soldier is
    /// destroyed. AddSoldier fills in all the fields before handing it out.
    /// </summary>
    private sealed class Soldier
    {
        public SceneObject Object = null!;
        public EnemyRagdoll Enemy = null!;
        public NavAgent Agent = null!;
        public ClipAnimation Anim = null!;
        public ParticleEffect Dust = null!;
        public SceneObject Dead = null!;
    }

    /// <summary>
    /// Builds a fresh shot on each Instantiate. Its mass of 2 decides how fast an impulse sends it
    /// off, and its collider is a trigger, so a touch arrives as CallTriggerBegin. The flare starts
    /// as a hidden child, which the shot can detach on a hit.
    /// </summary>
    private static Template EnemyShot() => new("EnemyShot", shot =>
    {
        SceneObject flare = shot.Scene.CreateObject("Flare", shot);
        flare.SetActive(false);
        shot.Add(new Rigidbody { UseGravity = false, Mass = 2f });
        shot.Add(new SphereCollider { IsTrigger = true, Radius = 0.1f });
        shot.Add(new Enemyfire { flareparticle = flare });
    });

    // The soldier's own behaviour comes before its agent, so each frame it reads the velocity a test set
    // before the agent's own step (a stand-in for walking); the agent is switched off for the same reason.
    private static Soldier AddSoldier(Scene scene, Vector3 position, float range, SceneObject? parent = null)
    {
        var s = new Soldier();
        s.Object = scene.CreateObject("Soldier", parent);
        // Position is the place in the world, so a parent's offset does not shift the soldier; the
        // muzzle's LocalPosition below is relative to the soldier.
        s.Object.Position = position;
        SceneObject muzzle = scene.CreateObject("Muzzle", s.Object);
        muzzle.LocalPosition = new Vector3(0f, 1.4f, 0.5f);
        SceneObject dustObj = scene.CreateObject("Dust", s.Object);
        s.Dust = dustObj.AddBehaviour<ParticleEffect>();
        // The ragdoll waits as a hidden child until the soldier dies.
        s.Dead = scene.CreateObject("Ragdoll", s.Object);
        s.Dead.SetActive(false);
        s.Enemy = s.Object.Add(new EnemyRagdoll
        {
            range = range,
            projectile = EnemyShot(),
            dust = s.Dust,
            bulletpos = muzzle,
            deadplace = s.Dead,
        });
        s.Agent = s.Object.AddBehaviour<NavAgent>();
        s.Agent.Enabled = false;
        s.Anim = s.Object.AddBehaviour<ClipAnimation>();
        // The behaviour plays its clips by these names, and the tests look for the same names in
        // PlayHistory.
        s.Anim.AddClip(new AnimationClip("Run", 0.8f, true));
        s.Anim.AddClip(new AnimationClip("Shot_Rifle", 0.5f, false));
        return s;
    }

    /// <summary>
    /// The Extra callback runs during Start and assigns the soldier, so it is set by the time Start
    /// returns. The opening message is dismissed here so that each test begins in play.
    /// </summary>
    private static (MissionFixture F, Soldier S) Mission(Vector3 soldierAt, float range, IPreferenceStore? prefs = null)
    {
        Soldier s = null!;
        var f = MissionFixture.Start(new MissionSetup { StartPosition = RobotStart, Extra = (scene, _) => s = AddSoldier(scene, soldierAt, range) }, prefs);
        f.DismissMessage();
        return (f, s);
    }

    /// <summary>
    /// Sets the velocity anew before each frame. The agent is switched off, so the soldier stays
    /// where it is and just looks as if it were moving; a zero velocity means standing. The number
    /// of frames is rounded up, and a duration of one FixedDelta gives exactly one frame.
    /// </summary>
    private static void Walk(MissionFixture f, Soldier s, Vector3 velocity, double seconds)
    {
        int frames = (int)Math.Ceiling(seconds / f.Host.FixedDelta);
        for (int i = 0; i < frames; i++)
        {
            s.Agent.Velocity = velocity;
            f.Host.Step();
        }
    }

    /// <summary>
    /// Counts the shots present in the scene now. Dust.PlayCount, in contrast, goes up with each
    /// shot fired and does not fall when one disappears.
    /// </summary>
    private static int EnemyShots(MissionFixture f) => f.Host.Scene.FindObjectsOfType<Enemyfire>().Count;

    [Fact]
    public void SoldierLeavesItsLayoutKeepingItsPlace()
    {
        Soldier s = null!;
        MissionFixture.Start(new MissionSetup
        {
            Layout = (root, _) =>
            {
                SceneObject group = root.Scene.CreateObject("Group", root);
                // The group is moved by 5, so a soldier at 6 in the world sits at 1 inside it. If
                // leaving the parent kept the local place instead, the soldier would jump to 1.
                group.LocalPosition = new Vector3(5f, 0f, 0f);
                s = AddSoldier(root.Scene, new Vector3(6f, 0f, 2f), 10f, group);
            },
        });

        Assert.Null(s.Object.Parent);
        Assert.Equal(new Vector3(6f, 0f, 2f), s.Object.Position);
    }

    /// <summary>
    /// The robot is first 25 units away with a range of 20, then 19.9, then 100. Before the range
    /// is entered the soldier turns towards the robot but gets no destination; afterwards the
    /// distance no longer matters.
    /// </summary>
    [Fact]
    public void SoldierChasesOnlyOnceTheRobotCameWithinRangeAndThenForGood()
    {
        var (f, s) = Mission(RobotStart + new Vector3(0f, 0f, 25f), 20f);
        f.Host.StepSeconds(2);
        Assert.Null(s.Agent.Destination);
        Assert.Equal(0, s.Dust.PlayCount);
        Assert.Equal(Vector3.Normalize(RobotStart - s.Object.Position), s.Object.Forward);

        f.Robot.Position = s.Object.Position - new Vector3(0f, 0f, 19.9f);
        f.Host.Step();
        Assert.Equal(f.Robot.Position, s.Agent.Destination);

        f.Robot.Position = s.Object.Position + new Vector3(100f, 0f, 0f);
        f.Host.Step();
        Assert.Equal(f.Robot.Position, s.Agent.Destination);
        Assert.Equal(1f, Vector3.Dot(s.Object.Forward, Vector3.UnitX), 4);
    }

    /// <summary>
    /// The robot is well within range, but the velocity stays zero throughout. A soldier has to
    /// have run before standing counts as a reason to shoot.
    /// </summary>
    [Fact]
    public void SoldierThatNeverMovesNeverShoots()
    {
        var (f, s) = Mission(RobotStart + new Vector3(0f, 0f, 3f), 20f);
        f.Host.StepSeconds(5);
        Assert.Equal(0, s.Dust.PlayCount);
        Assert.Equal(0, EnemyShots(f));
        Assert.Empty(s.Anim.PlayHistory);
    }

    [Fact]
    public void SoldierShootsOnTheTicksOnlyWhileStandingAfterARun()
    {
        // At 25 units the robot is outside the soldier's range of 20, so the shots here come from
        // standing after a run and do not depend on a chase.
        var (f, s) = Mission(BeyondShotReach, 20f);
        Walk(f, s, new Vector3(0f, 0f, -2f), 2.0);
        Assert.Equal(new[] { "Run" }, s.Anim.PlayHistory);
        Assert.Equal(0, s.Dust.PlayCount);

        // Standing: "Shot_Rifle" plays at once; shots leave on the 0.8 s ticks only.
        var ticks = new List<double>();
        // Ticks fall 1.0 s after the start and then at 1.8, 2.6, 3.4 and 4.2 s. The run takes the
        // first 2 s, and 150 frames at 60 a second reach 4.5 s, so exactly three ticks find the
        // soldier standing.
        for (int i = 0; i < 150; i++)
        {
            int before = s.Dust.PlayCount;
            Walk(f, s, Vector3.Zero, f.Host.FixedDelta);
            if (s.Dust.PlayCount > before)
            {
                ticks.Add(f.Host.Time.Now);
            }
        }

        Assert.Equal("Shot_Rifle", s.Anim.PlayHistory[1]);
        Assert.Equal(3, ticks.Count);
        Assert.Equal(0.8, ticks[1] - ticks[0], 2);
        Assert.Equal(0.8, ticks[2] - ticks[1], 2);
        // The dust plays once per shot, so its count equals the clones. The oldest shot is about
        // 1.9 s old here, still within its two seconds, so none is missing yet.
        Assert.Equal(s.Dust.PlayCount, f.Host.Scene.AllObjects().Count(o => o.Name == "EnemyShot(Clone)"));

        // A shot leaves one unit ahead of the muzzle with the impulse along the soldier's facing.
        Enemyfire last = f.Host.Scene.FindObjectsOfType<Enemyfire>().Last();
        Rigidbody body = last.Object.GetBehaviour<Rigidbody>()!;
        // An impulse of 20 on a mass of 2 gives a speed of 10, which over a life of two seconds
        // makes the 20 units that BeyondShotReach allows for.
        Assert.Equal(s.Object.Forward * 20f / 2f, body.Velocity);

        // Running again: no more shots.
        int shots = s.Dust.PlayCount;
        Walk(f, s, new Vector3(1f, 0f, 0f), 2.0);
        Assert.Equal(shots, s.Dust.PlayCount);
        Assert.Equal("Run", s.Anim.PlayHistory[^1]);
        Assert.Equal("Run", s.Anim.CurrentClip);
    }

    [Fact]
    public void TheFirstShotLeavesOneSecondAfterTheSoldierStarts()
    {
        var (f, s) = Mission(RobotStart + new Vector3(0f, 0f, 10f), 20f);
        double started = f.Host.Time.Now;
        Walk(f, s, new Vector3(0f, 0f, -2f), 0.2);

        // Standing from 0.2 s on, yet the first tick falls at 1 s, not at 0.8 s.
        while (s.Dust.PlayCount == 0)
        {
            // Stops the loop if no shot ever leaves, where it would otherwise run on without end.
            Assert.True(f.Host.Time.Now - started < 2.0, "no shot within 2 s");
            Walk(f, s, Vector3.Zero, f.Host.FixedDelta);
        }

        // The shot can be seen up to one frame after the tick, and the tiny margins absorb
        // rounding in the summed time.
        Assert.InRange(f.Host.Time.Now - started, 1.0 - 1e-6, 1.0 + f.Host.FixedDelta + 1e-6);
    }

    [Fact]
    public void ASecondFireContactBeforeTheSoldierIsGoneCountsAgain()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PreferenceKeys.Earning, 1000);
        var (f, s) = Mission(RobotStart + new Vector3(0f, 0f, 10f), 20f, prefs);

        // Two shots meeting the soldier in one frame: it is destroyed only at the end of the frame.
        s.Enemy.CallCollisionBegin(MissionFixture.ContactWith(f.Tagged("Shot", Tags.Fire)));
        s.Enemy.CallCollisionBegin(MissionFixture.ContactWith(f.Tagged("Shot", Tags.Fire)));
        f.Host.Step();

        // Both contacts count, each worth one target and 100 in money: 1000 becomes 1200.
        Assert.Equal(2, UImanager.targetacheved);
        Assert.Equal(1200, prefs.GetInt(PreferenceKeys.Earning));
        Assert.True(s.Object.IsDestroyed);
    }

    /// <summary>
    /// A hit takes 0.05 off the power bar, so twenty hits use up a full bar and the fail dialog
    /// must appear on the last one and not before.
    /// </summary>
    [Fact]
    public void TheTwentiethHitFailsTheMissionWithTheCameraStillShaking()
    {
        var f = MissionFixture.Start();
        f.DismissMessage();
        Collider robotBody = f.Robot.Add(new CapsuleCollider());
        Vector3 rest = f.Camera.LocalPosition;
        for (int hit = 1; hit <= 20; hit++)
        {
            // A new shot is needed for each hit, since a shot is destroyed by the contact it
            // makes.
            Enemyfire shot = f.Host.Scene.Instantiate(EnemyShot(), new Vector3(0f, 1f, 2f), Quaternion.Identity).GetBehaviour<Enemyfire>()!;
            f.Host.Step();
            shot.CallTriggerBegin(robotBody);
            Assert.Equal(hit == 20, f.LevelFailed.ActiveSelf);
            if (hit < 20)
            {
                f.Host.StepSeconds(0.2); // each shake has run down before the next hit
            }
        }

        // Frozen behind the fail dialog, the shake neither runs down nor comes to rest.
        for (int frame = 0; frame < 30; frame++)
        {
            f.Host.Step();
            Assert.Equal(0.1f, f.Shake.shakeDuration);
            Assert.NotEqual(rest, f.Camera.LocalPosition);
        }
    }

    [Fact]
    public void EnemyShotIsGoneAfterTwoSeconds()
    {
        var (f, s) = Mission(BeyondShotReach, 20f);
        // A short run followed by standing is what makes the soldier ready to shoot on its next
        // tick.
        Walk(f, s, Vector3.UnitX, 0.2);
        Walk(f, s, Vector3.Zero, f.Host.FixedDelta);
        Assert.True(f.Host.StepUntil(() => EnemyShots(f) > 0, 120));
        Enemyfire shot = f.Host.Scene.FindObjectOfType<Enemyfire>()!;
        // The checks fall 1.9 s and 2.05 s after the shot was found, on either side of its
        // two-second life.
        f.Host.StepSeconds(1.9);
        Assert.False(shot.IsDestroyed);
        f.Host.StepSeconds(0.15);
        Assert.True(shot.IsDestroyed);
    }

    [Fact]
    public void PlayerShotKillsTheSoldierCountingExactlyOnceAndPaying100()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PreferenceKeys.Earning, 1000);
        var (f, s) = Mission(RobotStart + new Vector3(0f, 0f, 10f), 20f, prefs);
        Walk(f, s, Vector3.UnitX, 0.2);
        Walk(f, s, Vector3.Zero, f.Host.FixedDelta);
        // Noted before the hit, because the ragdoll must appear where the soldier stood.
        Vector3 stood = s.Object.Position;

        s.Enemy.CallCollisionBegin(MissionFixture.ContactWith(f.Tagged("Shot", Tags.Fire)));

        // No step has run yet, so the count, the money, the stopped clip and the ragdoll must all
        // come from the collision call itself.
        Assert.Equal(1, UImanager.targetacheved);
        Assert.Equal(1100, prefs.GetInt(PreferenceKeys.Earning));
        Assert.Null(s.Anim.CurrentClip);
        Assert.True(s.Dead.ActiveSelf);
        // The ragdoll has to leave its parent, as a child would be destroyed together with the
        // soldier.
        Assert.Null(s.Dead.Parent);
        Assert.Equal(stood, s.Dead.Position);

        f.Host.Step();
        Assert.True(s.Object.IsDestroyed);
        Assert.False(s.Dead.IsDestroyed);
        // It stood, so it would have shot on its next tick; it is gone instead.
        f.Host.StepSeconds(3);
        Assert.Equal(0, s.Dust.PlayCount);
        Assert.Equal(0, EnemyShots(f));
        Assert.Equal(1, UImanager.targetacheved);
    }

    [Theory]
    [InlineData(Tags.Player)]
    [InlineData("Untagged")]
    [InlineData(Tags.Destination)]
    public void OtherCollisionsDoNothingToTheSoldier(string tag)
    {
        var prefs = new MemoryPreferenceStore();
        var (f, s) = Mission(RobotStart + new Vector3(0f, 0f, 10f), 20f, prefs);
        s.Enemy.CallCollisionBegin(MissionFixture.ContactWith(f.Tagged("Thing", tag)));
        f.Host.Step();
        Assert.False(s.Object.IsDestroyed);
        Assert.Equal(0, UImanager.targetacheved);
        // Nothing was stored beforehand, so a missing key shows that no reward was written at all,
        // not even one of 0.
        Assert.False(prefs.HasKey(PreferenceKeys.Earning));
        Assert.False(s.Dead.ActiveSelf);
    }

    [Fact]
    public void EnemyShotOnTheRobotFlaresShakesAndDamages()
    {
        Enemyfire shot = null!;
        SceneObject flare = null!;
        var f = MissionFixture.Start(new MissionSetup
        {
            Extra = (scene, _) =>
            {
                SceneObject o = scene.Instantiate(EnemyShot(), new Vector3(0f, 1f, 2f), Quaternion.Identity);
                shot = o.GetBehaviour<Enemyfire>()!;
                // The flare is remembered now because the hit takes it away from the shot, after
                // which it could no longer be reached as its child.
                flare = o.GetChild(0);
            },
        });
        f.DismissMessage();
        Collider robotBody = f.Robot.Add(new CapsuleCollider());

        shot.CallTriggerBegin(robotBody);

        Assert.True(flare.ActiveSelf);
        // Free of its parent, the flare outlives the shot: it is still there after the next step
        // and is gone about a second later.
        Assert.Null(flare.Parent);
        Assert.Equal(0.1f, f.Shake.shakeDuration);
        Assert.Equal(0.95f, f.PowerBar.FillAmount, 6);
        f.Host.Step();
        Assert.True(shot.IsDestroyed);
        Assert.False(flare.IsDestroyed);
        f.Host.StepSeconds(1.05);
        Assert.True(flare.IsDestroyed);
    }

    [Fact]
    public void EnemyShotTouchingAnythingElseJustVanishes()
    {
        Enemyfire shot = null!;
        var f = MissionFixture.Start(new MissionSetup
        {
            Extra = (scene, _) => shot = scene.Instantiate(EnemyShot()).GetBehaviour<Enemyfire>()!,
        });
        // Without a hit on the robot the flare stays a child of the shot and disappears with it,
        // so the reference is taken before the contact.
        SceneObject flare = shot.flareparticle;

        shot.CallTriggerBegin(f.Tagged("Wall", "Untagged").Add(new BoxCollider()));
        f.Host.Step();

        Assert.True(shot.IsDestroyed);
        Assert.True(flare.IsDestroyed);
        Assert.Equal(0f, f.Shake.shakeDuration);
        Assert.Equal(1f, f.PowerBar.FillAmount);
    }

    /// <summary>
    /// A decreaseFactor of 2 uses up the duration at twice the speed of game time, so 0.5 lasts
    /// 0.25 s, or 15 frames at 60 a second; one frame more is allowed for rounding. While it
    /// shakes, the camera stays within 0.7 units of its resting place.
    /// </summary>
    [Fact]
    public void CameraShakeRunsDownWithGameTimeAndReturnsExactlyToRest()
    {
        CameraShake shake = null!;
        var (host, _) = TestHosts.WithScene(scene =>
        {
            SceneObject rig = scene.CreateObject("Rig");
            SceneObject cam = scene.CreateObject("Cam", rig);
            cam.LocalPosition = new Vector3(0f, 3f, -1f);
            shake = cam.Add(new CameraShake { decreaseFactor = 2f });
        });
        SceneObject camera = shake.Object;
        Vector3 rest = camera.LocalPosition;

        shake.shakeDuration = 0.5f;
        int shaking = 0;
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            if (camera.LocalPosition != rest)
            {
                shaking++;
                Assert.True(Vector3.Distance(camera.LocalPosition, rest) <= 0.7f + 1e-5f);
            }
        }

        // 0.25 s of game time at 1/60 s per frame.
        Assert.InRange(shaking, 15, 16);
        // Exact equality is wanted here: if small offsets were left over, the camera would drift
        // away a little with each shake.
        Assert.Equal(rest, camera.LocalPosition);
        // The last frame may take off more than remains, so the duration has to stop at 0 and not
        // go below it.
        Assert.Equal(0f, shake.shakeDuration);

        // Frozen time: the shake does not run down.
        shake.shakeDuration = 0.1f;
        host.Time.TimeScale = 0f;
        host.Step(30);
        Assert.Equal(0.1f, shake.shakeDuration);
        Assert.NotEqual(rest, camera.LocalPosition);
    }

    [Fact]
    public void FireballLeavesItsBlastWhereItCollides()
    {
        fireball ball = null!;
        var (host, _) = TestHosts.WithScene(scene =>
        {
            SceneObject o = scene.CreateObject("Ball");
            o.Position = new Vector3(2f, 1f, 0f);
            SceneObject blast = scene.CreateObject("Blast", o);
            blast.SetActive(false);
            ball = o.Add(new fireball { Blast = blast });
        });

        ball.CallCollisionBegin(MissionFixture.ContactWith(host.Scene.CreateObject("Ground")));
        host.Step();

        Assert.True(ball.Blast.ActiveSelf);
        Assert.Null(ball.Blast.Parent);
        Assert.Equal(new Vector3(2f, 1f, 0f), ball.Blast.Position);
        // Unlike an enemy shot, the ball itself is still there after the contact; just its blast
        // has been shown and detached at the ball's position.
        Assert.False(ball.IsDestroyed);
    }
}
