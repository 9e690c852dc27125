/*
 * Plays the change between robot and dolphin, and the effects of water volumes, on the mission
 * scene that MissionFixture builds. The change tests start a change, then step game time to just
 * before and just after each switch. The water tests hand contacts straight to the volumes'
 * callbacks, so no physics has to move the robot. The fixture starts with time frozen behind the
 * level message, so the timed tests dismiss it first.
 */
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Audio;
using Tidemech.Platform.Engine;

namespace Tidemech.Tests.Game.Mission;

[Collection("Statics")]
public class TransformAndWaterTests : MissionTestBase
{
    /// <summary>
    /// Checked both before the first change and after the way back, so a round trip must restore
    /// each part it hid and leave only the robot button on offer.
    /// </summary>
    private static void AssertRobotState(MissionFixture f)
    {
        Assert.True(f.R1.ActiveSelf);
        Assert.True(f.R2.ActiveSelf);
        Assert.True(f.RobotButton.Object.ActiveSelf);
        Assert.False(f.DolphinButton.Object.ActiveSelf);
        Assert.False(f.TransformModel.ActiveSelf);
        Assert.False(f.Dolphin.ActiveSelf);
    }

    [Fact]
    public void RobotTurnsIntoTheDolphinAfter1Point2SecondsAndBackAfter1Point5()
    {
        var f = MissionFixture.Start();
        f.DismissMessage();
        AssertRobotState(f);

        Assert.True(f.Host.Ui.PressButton(f.RobotButton));
        Assert.False(f.R1.ActiveSelf);
        Assert.False(f.R2.ActiveSelf);
        Assert.True(f.TransformModel.ActiveSelf);
        Assert.False(f.RobotButton.Object.ActiveSelf);
        Assert.Equal(new[] { "For" }, f.TransformAnimator.TriggerHistory);
        Assert.Equal(1, f.TransformAudio.OneShotCount);

        // 1.15 s falls just short of the 1.2 s delay and 1.25 s just past it; the 0.05 s margins
        // leave room for the 1/60 s frame step.
        f.Host.StepSeconds(1.15);
        Assert.False(f.Dolphin.ActiveSelf);
        Assert.False(f.DolphinButton.Object.ActiveSelf);
        f.Host.StepSeconds(0.1);
        Assert.True(f.Dolphin.ActiveSelf);
        Assert.True(f.DolphinButton.Object.ActiveSelf);
        // The transformation model stays on beside the finished dolphin; it goes only when the
        // robot is back.
        Assert.True(f.TransformModel.ActiveSelf);
        Assert.False(f.RobotButton.Object.ActiveSelf);

        f.Host.StepSeconds(0.2);
        Assert.True(f.Host.Ui.PressButton(f.DolphinButton));
        Assert.False(f.DolphinButton.Object.ActiveSelf);
        Assert.Equal(new[] { "For", "Rev" }, f.TransformAnimator.TriggerHistory);
        Assert.Equal(2, f.TransformAudio.OneShotCount);

        // The way back has two stages, counted from the press: the dolphin goes between 0.45 and
        // 0.55 s, and the robot's parts and button return between 1.45 and 1.55 s.
        f.Host.StepSeconds(0.45);
        Assert.True(f.Dolphin.ActiveSelf);
        f.Host.StepSeconds(0.1);
        Assert.False(f.Dolphin.ActiveSelf);
        Assert.False(f.R1.ActiveSelf);
        Assert.False(f.RobotButton.Object.ActiveSelf);

        f.Host.StepSeconds(0.9);
        Assert.False(f.R1.ActiveSelf);
        Assert.True(f.TransformModel.ActiveSelf);
        f.Host.StepSeconds(0.1);
        AssertRobotState(f);
    }

    [Fact]
    public void APauseStretchesTheChangeByItsLength()
    {
        var f = MissionFixture.Start();
        f.DismissMessage();
        f.Transformer.RobotTBtn();
        // Half of the 1.2 s passes before the pause and the ten seconds behind it count for
        // nothing. After Resume, 0.55 s brings the sum to 1.15 s and another 0.1 s to 1.25 s.
        f.Host.StepSeconds(0.6);
        f.Hud.pause();
        f.Host.StepSeconds(10);
        Assert.False(f.Dolphin.ActiveSelf);

        f.Hud.Resume();
        f.Host.StepSeconds(0.55);
        Assert.False(f.Dolphin.ActiveSelf);
        f.Host.StepSeconds(0.1);
        Assert.True(f.Dolphin.ActiveSelf);
    }

    [Fact]
    public void TransformManagerFindsTheActiveModelsParts()
    {
        // The message is still up here, so the manager must have found the parts by the end of the
        // first frame, without any game time.
        var f = MissionFixture.Start();
        Assert.Same(f.Robot, f.Transformer.player);
        Assert.Same(f.R1, f.Transformer.rob);
        Assert.Same(f.R2, f.Transformer.rob1);
        Assert.Same(f.Dolphin, f.Transformer.dolphin);
        Assert.Same(f.TransformModel, f.Transformer.transModel);
    }

    /// <summary>
    /// Extra runs inside Start, after the fixture has looked up its references, so fx.WaterPanel is
    /// set there and both volumes exist when Start returns. A reload would build new volumes that
    /// the returned pair does not point to.
    /// </summary>
    private static (MissionFixture F, Water A, Water B) WaterMission()
    {
        Water a = null!;
        Water b = null!;
        var f = MissionFixture.Start(new MissionSetup
        {
            Extra = (scene, fx) =>
            {
                a = Volume(scene, "WaterA", fx.WaterPanel);
                b = Volume(scene, "WaterB", fx.WaterPanel);
            },
        });
        f.DismissMessage();
        return (f, a, b);
    }

    private static Water Volume(Scene scene, string name, SceneObject panel)
    {
        SceneObject o = scene.CreateObject(name);
        // The loop plays from the start but muted, so the tests can follow the sound through the
        // mute flag alone.
        o.Add(new AudioSource { Loop = true, Mute = true, PlayOnCreate = true, Clip = new AudioClip("water", new float[4410]) });
        return o.Add(new Water { waterPanel = panel });
    }

    private static bool Muted(Water w) => w.Object.GetBehaviour<AudioSource>()!.Mute;

    [Fact]
    public void RobotInTheWaterShowsOverlaySplashAndSoundUntilItLeaves()
    {
        var (f, a, _) = WaterMission();
        // Volume does not set partic, so the water has found the robot's splash by itself.
        Assert.Same(f.Splash, a.partic);
        Assert.False(f.WaterPanel.ActiveSelf);
        Assert.True(Muted(a));

        a.CallCollisionBegin(MissionFixture.ContactWith(f.Robot));
        Assert.True(f.WaterPanel.ActiveSelf);
        Assert.True(f.Splash.ActiveSelf);
        Assert.False(Muted(a));

        a.CallCollisionEnd(MissionFixture.ContactWith(f.Robot));
        Assert.False(f.WaterPanel.ActiveSelf);
        Assert.False(f.Splash.ActiveSelf);
        Assert.True(Muted(a));
    }

    [Theory]
    [InlineData(Tags.Fire)]
    [InlineData("Untagged")]
    public void OtherObjectsInTheWaterChangeNothing(string tag)
    {
        var (f, a, _) = WaterMission();
        a.CallCollisionBegin(MissionFixture.ContactWith(f.Tagged("Thing", tag)));
        Assert.False(f.WaterPanel.ActiveSelf);
        Assert.False(f.Splash.ActiveSelf);
        Assert.True(Muted(a));

        // With the robot inside, the exit of a stranger must not end the effects either.
        a.CallCollisionBegin(MissionFixture.ContactWith(f.Robot));
        a.CallCollisionEnd(MissionFixture.ContactWith(f.Tagged("Thing2", tag)));
        Assert.True(f.WaterPanel.ActiveSelf);
        Assert.False(Muted(a));
    }

    /// <summary>
    /// Both volumes share one overlay and one splash, and the first exit switches them off although
    /// the robot is still in the second. The sound belongs to each volume, so the second keeps
    /// playing.
    /// </summary>
    [Fact]
    public void LeavingOneOfTwoOverlappingVolumesSwitchesOverlayOffButKeepsTheOtherSound()
    {
        var (f, a, b) = WaterMission();
        a.CallCollisionBegin(MissionFixture.ContactWith(f.Robot));
        b.CallCollisionBegin(MissionFixture.ContactWith(f.Robot));

        a.CallCollisionEnd(MissionFixture.ContactWith(f.Robot));

        Assert.False(f.WaterPanel.ActiveSelf);
        Assert.False(f.Splash.ActiveSelf);
        Assert.True(Muted(a));
        Assert.False(Muted(b));
    }
}
