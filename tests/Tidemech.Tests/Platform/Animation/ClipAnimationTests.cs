/*
 * Checks how clips move the parts of an object, with a fixed 0.05 s frame so that poses can be
 * worked out by hand. Rig builds a body, shoulder and arm, one below the other, and puts the clip
 * player on the body. Run turns and moves the arm, while Shot_Rifle touches only the shoulder, so
 * a test can tell which clip is acting. Play is called from outside the frame loop, and the first
 * frame after it shows the clip at time zero.
 */
using System.Numerics;
using Tidemech.Platform.Animation;
using Tidemech.Platform.Engine;

namespace Tidemech.Tests.Platform.Animation;

public class ClipAnimationTests
{
    /// <summary>
    /// Tracks name their target part, and the arm sits two levels below the player, so a name has
    /// to be looked up through the whole hierarchy and not just among direct children.
    /// </summary>
    private static (Host Host, ClipAnimation Anim, SceneObject Arm) Rig(bool loop)
    {
        ClipAnimation anim = null!;
        SceneObject arm = null!;
        var (host, _) = TestHosts.WithScene(scene =>
        {
            SceneObject body = scene.CreateObject("Soldier");
            SceneObject shoulder = scene.CreateObject("Shoulder", body);
            arm = scene.CreateObject("Arm", shoulder);
            anim = body.AddBehaviour<ClipAnimation>();
            anim.AddClip(new AnimationClip("Run", 1f, loop)
                .AddTrack(new AnimationTrack("Arm")
                    .Rotation(0f, 0f, 0f, 0f)
                    .Rotation(1f, 90f, 0f, 0f)
                    .Position(0f, Vector3.Zero)
                    .Position(1f, new Vector3(0f, 2f, 0f))));
            anim.AddClip(new AnimationClip("Shot_Rifle", 0.5f, false)
                .AddTrack(new AnimationTrack("Shoulder").Rotation(0f, 0f, 45f, 0f)));
        }, fixedDelta: 0.05f);
        return (host, anim, arm);
    }

    [Fact]
    public void ClipDrivesANestedPartsRotationAndPositionOnGameTime()
    {
        var (host, anim, arm) = Rig(loop: true);
        anim.Play("Run");
        host.Step(10);

        // Started in the first of the ten frames, so 9 steps of 0.05 s have been applied.
        Assert.Equal(0.45f, anim.ClipTime, 4);
        // At 0.45 s the linear keys give 0.45 × 90 = 40.5 degrees, and 0.45 × 2 = 0.9 for the
        // height.
        Assert.Equal(40.5f, arm.LocalEulerAngles.X, 2);
        Assert.Equal(0.9f, arm.LocalPosition.Y, 3);

        // Clips follow game time, so a zero time scale freezes them, unlike audio playback.
        host.Time.TimeScale = 0f;
        host.Step(10);
        Assert.Equal(0.45f, anim.ClipTime, 4);
    }

    [Theory]
    [InlineData(true, 0.25f, false)]
    [InlineData(false, 1f, true)]
    public void LoopingWrapsAndAOneOffHoldsItsLastPose(bool loop, float expectedTime, bool finished)
    {
        var (host, anim, arm) = Rig(loop);
        anim.Play("Run");
        // 26 frames apply 25 steps, or 1.25 s of a 1 s clip. The loop wraps to 0.25 s and 22.5
        // degrees; the one-off stops at 1 s and keeps 90 degrees.
        host.Step(26);
        Assert.Equal(expectedTime, anim.ClipTime, 3);
        Assert.Equal(finished, anim.IsFinished);
        Assert.Equal(expectedTime * 90f, arm.LocalEulerAngles.X, 1);
    }

    [Fact]
    public void PlayingAnotherClipStopsTheFirstAndUnknownNamesStopAll()
    {
        var (host, anim, arm) = Rig(loop: true);
        anim.Play("Run");
        host.Step(5);
        anim.Play("Shot_Rifle");
        // Taken after the switch, this is the pose Run left behind. It must stay as it is: a
        // stopped clip does not return its parts to rest.
        Vector3 armHeld = arm.LocalEulerAngles;
        host.Step(5);
        Assert.Equal("Shot_Rifle", anim.CurrentClip);
        Assert.Equal(armHeld, arm.LocalEulerAngles);
        Assert.Equal(45f, arm.Parent!.LocalEulerAngles.Y, 2);

        // An unknown name stops the current clip without throwing, and the request still enters
        // the history. Stop adds no entry.
        anim.Play("Dance");
        Assert.Null(anim.CurrentClip);
        anim.Stop();
        Assert.Equal(new[] { "Run", "Shot_Rifle", "Dance" }, anim.PlayHistory);
    }

    [Fact]
    public void TheHistoryKeepsTheLatestPlaysWhileTheCountGoesOn()
    {
        var (_, anim, _) = Rig(loop: true);
        for (int i = 0; i < 100; i++)
        {
            // The last index, 99, is odd and plays Shot_Rifle; 98 plays Run. These must be the two
            // newest entries once older ones have been dropped.
            anim.Play(i % 2 == 0 ? "Run" : "Shot_Rifle");
        }

        Assert.Equal(100, anim.PlayCount);
        Assert.Equal(ClipAnimation.HistoryLength, anim.PlayHistory.Count);
        Assert.Equal("Shot_Rifle", anim.PlayHistory[^1]);
        Assert.Equal("Run", anim.PlayHistory[^2]);
    }

    [Fact]
    public void AClipsFirstPlayAfterTheBuildAllocatesNothing()
    {
        var (host, anim, arm) = Rig(loop: true);
        // The first frame runs before the measurement, so that start-up work is not charged to
        // Play. The counter covers this thread only and does not fall when garbage is collected.
        host.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        anim.Play("Shot_Rifle");
        host.Step();
        anim.Play("Run");
        host.Step(3);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Proves that Run really drove the arm, so the zero above does not come from clips that
        // did nothing.
        Assert.NotEqual(Vector3.Zero, arm.LocalPosition);
    }
}
