/*
 * Runs small text maps as real missions and reads which caption stands at the left, right and
 * bottom of the screen. Start opens a map with captions on or off, dismisses the briefing and
 * fixes the camera, so that sides come out the same on every run. Some tests call Say directly to
 * pin down replacement and timing; others cause gunfire, damage, water or an explosion and check
 * the caption that follows. Captions age with game time, so tests must step the host.
 */
using System.Numerics;
using Tidemech.Content.Sounds;
using Tidemech.Content.Ui;
using Tidemech.Game.Mission;
using Tidemech.Platform.Engine;
using Tidemech.Tests.Game.Mission;
using static Tidemech.Content.Ui.SoundCaptions;

namespace Tidemech.Tests.Content.Ui;

/// <summary>Captions of the sounds that carry information: which sound, from where, at the edge toward it, never piling up, only when asked for.</summary>
[Collection("Statics")]
public sealed class SoundCaptionsTests : MissionTestBase
{
    private const string Range = """
        time: 60
        targets: 5
        message: Test
        soldier-range: 2
        map:
        ...........
        ...........
        ===T===C===
        ...........
        ...........
        .....S.....
        ...........
        ...........
        ...........
        .....P.....
        ...........
        ...........
        """;

    // Nobody fires here: only what a test makes heard is captioned.
    private const string Quiet = """
        time: 60
        targets: 5
        message: Test
        map:
        .....
        .....
        ..P..
        .....
        """;

    /// <summary>
    /// The soldier stands ten columns to the right of the player and six rows further down, with a
    /// range long enough to fire from there while out of view.
    /// </summary>
    private const string Flank = """
        time: 60
        targets: 5
        message: Test
        soldier-range: 40
        map:
        ...................
        ..P................
        ...................
        ...................
        ...................
        ...................
        ...................
        ............S......
        ...................
        """;

    private static (Host Host, CombatFeedback Feedback) Start(string level, bool captions)
    {
        Host host = RealMission.StartOn(level, service: new ChosenCues { Captions = captions });
        RealMission.Dismiss(host);
        var rig = host.Scene.FindObjectOfType<Tidemech.Content.Rig.CameraRig>()!;
        // Side captions depend on where the camera looks, so yaw and pitch are set by hand, and
        // the step afterwards lets the rig apply them before a test begins.
        rig.Yaw = 0f;
        rig.Pitch = 8f;
        host.Step();
        return (host, host.Scene.FindObjectOfType<CombatFeedback>()!);
    }

    /// <summary>
    /// The order is left, right, bottom, and the expected arrays below are written in that order.
    /// </summary>
    private static string?[] All(SoundCaptions c) => new[] { c.Showing(Place.Left), c.Showing(Place.Right), c.Showing(Place.Bottom) };

    [Theory]
    [InlineData(0f, 10f, Side.Ahead)]
    [InlineData(5f, 10f, Side.Ahead)]
    [InlineData(10f, 10f, Side.Right)]
    [InlineData(10f, 0f, Side.Right)]
    [InlineData(-10f, 2f, Side.Left)]
    [InlineData(-10f, -9f, Side.Left)]
    [InlineData(2f, -10f, Side.Behind)]
    public void ASoundsSideIsTakenFromTheView(float x, float z, Side side)
    {
        (Host host, _) = Start(Quiet, captions: true);
        SceneObject camera = host.Scene.CreateObject("Test Camera");
        // The sides split on the diagonals: (5, 10) is still Ahead, while (10, 10), at exactly 45
        // degrees, already counts as Right. Height is 3 in every case.
        Assert.Equal(side, SideOf(new Vector3(x, 3f, z), camera));
    }

    [Fact]
    public void OneCaptionAPlaceTheNewestWinsAndEachGoesAfterItsTime()
    {
        (Host host, CombatFeedback feedback) = Start(Quiet, captions: true);
        SoundCaptions c = feedback.Captions;
        c.Say(GunfireLeft, Place.Left);
        c.Say(Splash, Place.Bottom);
        c.Say(LowArmourAlarm, Place.Bottom);
        c.Say(GunfireLeft, Place.Left);
        // Splash and the alarm were both said at the bottom, so the later one stands; the right
        // was never used and stays null.
        Assert.Equal(new[] { GunfireLeft, null, LowArmourAlarm }, All(c));

        host.StepSeconds(ShowTime - 0.5f);
        // Saying the same caption again restarts its time. After the next 0.7 seconds the left one
        // is ShowTime + 0.2 old and gone, while this one is 0.7 old and still there.
        c.Say(LowArmourAlarm, Place.Bottom);
        host.StepSeconds(0.7f);
        Assert.Equal(new[] { null, null, LowArmourAlarm }, All(c));

        // A pause holds them.
        host.Time.TimeScale = 0f;
        host.StepSeconds(5f);
        Assert.Equal(LowArmourAlarm, c.Showing(Place.Bottom));
        host.Time.TimeScale = 1f;
        host.StepSeconds(ShowTime);
        Assert.Equal(new string?[] { null, null, null }, All(c));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void GunfireFromOutOfViewIsCaptionedAtTheEdgeTowardTheShooterOnlyWhenAskedFor(bool captions)
    {
        (Host host, CombatFeedback feedback) = Start(Flank, captions);
        // Waiting for an edge mark first proves that a shot came from out of view, so empty
        // captions in the switched-off case mean they were withheld, not that nothing happened.
        // The wait gives up after 600.
        Assert.True(host.StepUntil(() => feedback.EdgeMarks.Showing > 0, 600), "the soldier fires");
        if (!captions)
        {
            Assert.Equal(new string?[] { null, null, null }, All(feedback.Captions));
            return;
        }

        // The soldier stands behind the robot's right shoulder.
        Assert.True(feedback.Captions.Showing(Place.Right) == GunfireRight || feedback.Captions.Showing(Place.Bottom) == GunfireBehind, string.Join(", ", All(feedback.Captions)));
        // The shooter is diagonal to the view, so either right or bottom is accepted above, but
        // left would be the wrong way round.
        Assert.Null(feedback.Captions.Showing(Place.Left));
    }

    [Fact]
    public void WhetherCaptionsAreOnLeavesTheStateChecksumAlike()
    {
        ulong Run(bool captions)
        {
            (Host host, CombatFeedback feedback) = Start(Flank, captions);
            host.StepSeconds(8);
            // Guards against an empty comparison: if nothing had been heard or marked, equal
            // checksums would say nothing about captions.
            Assert.True(feedback.EdgeMarks.Showing > 0 || feedback.Audio.OneShotCount > 0);
            return Tidemech.Platform.Diagnostics.StateChecksum.Compute(host);
        }

        Assert.Equal(Run(captions: false), Run(captions: true));
    }

    [Fact]
    public void TheLowArmourAlarmAndASplashAreCaptioned()
    {
        (Host host, CombatFeedback feedback) = Start(Quiet, captions: true);
        UImanager hud = host.Scene.FindObjectOfType<UImanager>()!;
        for (int i = 0; i < 16; i++)
        {
            hud.Damage();
        }

        host.Step();
        Assert.Equal(LowArmourAlarm, feedback.Captions.Showing(Place.Bottom));

        // Lets the alarm's caption run out first, as both captions use the bottom place.
        host.StepSeconds(ShowTime + 0.1f);
        host.Scene.AllObjects().First(o => o.Name == "Water Overlay").SetActive(true);
        host.Step();
        Assert.Equal(Splash, feedback.Captions.Showing(Place.Bottom));
    }

    [Fact]
    public void ADestroyedTargetVehicleIsHeardAndCaptionedAsAnExplosion()
    {
        (Host host, CombatFeedback feedback) = Start(Range, captions: true);
        var rig = host.Scene.FindObjectOfType<Tidemech.Content.Rig.CameraRig>()!;
        // The aim point is worked out once, before the first shot, so the second shot does not
        // need the car to be there still.
        Vector3 car = host.Scene.FindObjectOfType<carblast>()!.Object.Position + new Vector3(0, 0.9f, 0);
        bool blasted = false;
        for (int shot = 0; shot < 2; shot++)
        {
            rig.AimAt(car);
            host.Step();
            RealMission.PressFire(host);
            for (int i = 0; i < 60; i++)
            {
                host.Step();
                // Gathered over every frame, because the blast may be among the one-shots for just
                // some of them.
                blasted |= feedback.Audio.OneShots.Contains(SoundBank.Shared.Blast);
            }
        }

        // Both shots go to the same point, yet the target must count once.
        Assert.Equal(1, UImanager.targetacheved);
        Assert.True(blasted, "the blast is heard");
        Assert.Contains(Explosion, All(feedback.Captions));
    }

    private sealed class ChosenCues : ICueOptions, IFrameService
    {
        public CuePalette Palette { get; set; }

        public bool Captions { get; set; }

        /// <summary>
        /// Empty because this service only carries the options into the host; it has nothing to do
        /// per frame.
        /// </summary>
        public void Tick(Host host)
        {
        }
    }
}
