/*
 * Checks what the player sees and hears in a fight: hit markers, crosshair cues, shot effects,
 * edge marks for hidden shooters, the damage arc and the low armour warning. Most tests call
 * Start, which opens a mission on one of the text maps, closes its dialog and levels the view, and
 * then aim through the camera rig. FireAt adds a shot and waits for the marker that CombatFeedback
 * shows. The sounds are read from the feedback's own audio source, and kills from the static
 * counter on UImanager.
 */
using System.Numerics;
using Tidemech.Content.Rig;
using Tidemech.Content.Sounds;
using Tidemech.Content.Templates;
using Tidemech.Content.Ui;
using Tidemech.Game.Mission;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;
using Tidemech.Platform.UI;
using Tidemech.Tests.Game.Mission;

namespace Tidemech.Tests.Content.Ui;

[Collection("Statics")]
public sealed class CombatFeedbackTests : MissionTestBase
{
    // The robot at the bottom facing up the map; a soldier 8 units ahead, a target vehicle and a
    // civilian one on the road 14 ahead, 4 to either side.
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

    // A soldier behind the robot's right shoulder, out of view, that runs closer, stops and fires.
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

    // A car parked on the road just ahead of the robot, low enough for the view to pass over it to
    // a soldier's legs but in the way of a shell from the muzzle.
    private const string OverACar = """
        time: 60
        targets: 1
        message: Test
        soldier-range: 1
        map:
        .......
        ...S...
        .......
        .......
        .......
        .......
        =======
        ===C===
        ...P...
        .......
        """;

    /// <summary>
    /// Yaw 0 looks up the map, along +Z, so headings relative to the view start out equal to world
    /// bearings. The closing step lets the scene run a frame with the new angles before a test
    /// reads anything. A service passed in reaches the host at start, which is how a test supplies
    /// its own cue options.
    /// </summary>
    private static (Host Host, CombatFeedback Feedback, CameraRig Rig) Start(string level, IFrameService? service = null)
    {
        Host host = RealMission.StartOn(level, service: service);
        RealMission.Dismiss(host);
        CameraRig rig = host.Scene.FindObjectOfType<CameraRig>()!;
        rig.Yaw = 0f;
        rig.Pitch = 8f;
        host.Step();
        return (host, host.Scene.FindObjectOfType<CombatFeedback>()!, rig);
    }

    /// <summary>Aims the crosshair at a point, fires once and returns the first hit marker within a second and a half.</summary>
    private static HitMarkerKind FireAt(Host host, CombatFeedback feedback, CameraRig rig, Vector3 point, Action? everyFrame = null)
    {
        // The aim is set once, before the shot, and does not follow a target that moves
        // afterwards.
        rig.AimAt(point);
        host.Step();
        RealMission.PressFire(host);
        for (int i = 0; i < 90; i++)
        {
            host.Step();
            // Runs before the marker is checked, so the callback also sees the frame on which the
            // marker appears.
            everyFrame?.Invoke();
            if (feedback.Marker != HitMarkerKind.None)
            {
                return feedback.Marker;
            }
        }

        // No marker within 90 frames is an answer, not a failure: the shot into the ground expects
        // it.
        return HitMarkerKind.None;
    }

    /// <summary>
    /// The object's position lifted by a height, so the aim falls on the body and not on the ground
    /// at its base. It takes the first T found, which is enough on maps that hold one of the kind.
    /// </summary>
    private static Vector3 Of<T>(Host host, float height) where T : Behaviour => host.Scene.FindObjectOfType<T>()!.Object.Position + new Vector3(0, height, 0);

    [Fact]
    public void AShotIntoTheGroundShowsNoMarker()
    {
        var (host, feedback, rig) = Start(Range);
        SceneObject robot = host.Scene.FindWithTag("Player")!;
        int sounds = feedback.Audio.OneShotCount;
        bool sparked = false;
        // The sparks are looked for on every frame of the wait, because they may be gone again by
        // the time FireAt returns.
        Assert.Equal(HitMarkerKind.None, FireAt(host, feedback, rig, robot.Position + new Vector3(-3f, 0f, 4f), () => sparked |= host.Scene.FindByName(CombatEffects.SparksName) != null));
        Assert.True(sparked, "sparks where the shot came down");
        Assert.DoesNotContain(SoundBank.Shared.HitMarker, feedback.Audio.OneShots);
        Assert.True(feedback.Audio.OneShotCount > sounds, "the impact is heard");
    }

    [Fact]
    public void ATargetVehicleShowsAHitThenADestroyedMarker()
    {
        var (host, feedback, rig) = Start(Range);
        Vector3 car = Of<carblast>(host, 0.9f);
        Assert.Equal(HitMarkerKind.Hit, FireAt(host, feedback, rig, car));
        Assert.Contains(SoundBank.Shared.HitMarker, feedback.Audio.OneShots);
        // FireAt returns the first marker it sees, so the Hit marker must have cleared before the
        // second shot or it would be reported again.
        host.StepSeconds(0.6);
        Assert.Equal(HitMarkerKind.Kill, FireAt(host, feedback, rig, car));
        Assert.Contains(SoundBank.Shared.KillConfirm, feedback.Audio.OneShots);
        Assert.Equal(1, UImanager.targetacheved);
    }

    [Fact]
    public void ASoldierShowsTheKillMarker()
    {
        var (host, feedback, rig) = Start(Range);
        Assert.Equal(HitMarkerKind.Kill, FireAt(host, feedback, rig, Of<EnemyRagdoll>(host, 1.2f)));
        Assert.Equal(1, UImanager.targetacheved);
    }

    [Fact]
    public void ACivilianVehicleShowsTheWarningMarker()
    {
        var (host, feedback, rig) = Start(Range);
        Vector3 civilian = Of<traficvehicle>(host, 0.9f);
        rig.AimAt(civilian);
        host.Step();
        // Read before firing: the crosshair has to warn in advance, and the shot then has to bear
        // the warning out.
        Assert.Equal(StrikeKind.Civilian, feedback.UnderCrosshair);
        Assert.Equal(HitMarkerKind.Civilian, FireAt(host, feedback, rig, civilian));
        Assert.Contains(SoundBank.Shared.CivilianWarning, feedback.Audio.OneShots);
        Assert.True(host.Scene.FindByName("Civilian Warning")!.ActiveInHierarchy);
    }

    [Fact]
    public void TheCrosshairTellsEnemyCivilianAndNothingByShapeAndTextInThePlayersPalette()
    {
        var cues = new ChosenCues();
        var (host, feedback, rig) = Start(Range, cues);
        SceneObject robot = host.Scene.FindWithTag("Player")!;
        ObjectiveLayer objectives = host.Scene.FindObjectOfType<ObjectiveLayer>()!;

        (bool Ring, bool Note, Rgba Border) Crosshair(Vector3 at)
        {
            // A frame must pass after aiming, since the ring, the note and the border are brought
            // up to date as the host steps.
            rig.AimAt(at);
            host.Step();
            return (feedback.EnemyRing.Object.ActiveInHierarchy, feedback.CivilianNote.Object.ActiveInHierarchy, feedback.Crosshair!.Border);
        }

        CueColours own = CueColours.Default;
        Assert.Equal((false, false, own.Neutral), Crosshair(robot.Position + new Vector3(-3f, 0f, 4f)));
        Assert.Equal((true, false, own.Enemy), Crosshair(Of<EnemyRagdoll>(host, 1.2f)));

        // A palette chosen mid-mission recolours at once, the crosshair resting where it was.
        cues.Palette = CuePalette.Deuteranopia;
        host.Step();
        CueColours deutan = CueColours.For(CuePalette.Deuteranopia);
        Assert.Equal((deutan.Enemy, deutan.Enemy), (feedback.Crosshair!.Border, feedback.EnemyRing.Border));
        // Same instance, not merely equal colours: the objective marks must take their palette
        // from the same set as the crosshair.
        Assert.Same(deutan, objectives.Colours);
        Assert.Equal((false, true, deutan.Civilian), Crosshair(Of<traficvehicle>(host, 0.9f)));
        Assert.Equal(CombatFeedback.CivilianNoteText, feedback.CivilianNote.Text);
        Assert.Equal(deutan.Civilian, feedback.CivilianNote.Color);
    }

    [Fact]
    public void ACivilianCarInTheShellsWayWarnsThoughTheCrosshairLiesOnASoldier()
    {
        var (host, feedback, rig) = Start(OverACar);
        Vector3 legs = Of<EnemyRagdoll>(host, 0.5f);
        rig.AimAt(legs);
        host.Step();
        RayCast ray = host.Scene.FindObjectOfType<RayCast>()!;
        Assert.True(ray.Cast(out var hit));
        // The ray along the view meets the soldier, so on its own it would say Target.
        // UnderCrosshair says Civilian because the shell leaves from the muzzle, lower than the
        // camera, and meets the car first.
        Assert.Equal(StrikeKind.Target, CombatFeedback.Classify(hit.Collider.Object));
        Assert.Equal(StrikeKind.Civilian, feedback.UnderCrosshair);

        // The warning is true: the shot strikes the car.
        Assert.Equal(HitMarkerKind.Civilian, FireAt(host, feedback, rig, legs));
    }

    [Fact]
    public void AShotLeavesAFlashAndATracerToTheAimPointAndKicksTheView()
    {
        var (host, feedback, rig) = Start(Range);
        Vector3 soldier = Of<EnemyRagdoll>(host, 1.2f);
        rig.AimAt(soldier);
        host.Step();
        RealMission.PressFire(host);
        Assert.True(host.StepUntil(() => host.Scene.FindByName(CombatEffects.TracerName) != null, 30));
        SceneObject tracer = host.Scene.FindByName(CombatEffects.TracerName)!;
        SceneObject flash = host.Scene.FindByName(CombatEffects.MuzzleFlashName)!;
        // The muzzle is found by its place among the robot's children, directly after SplashChild,
        // so reordering the model's children breaks this lookup.
        SceneObject muzzle = host.Scene.FindWithTag("Player")!.GetChild(PlayerModelBuilder.SplashChild + 1);
        Assert.True(Vector3.Distance(flash.Position, muzzle.Position) < 0.5f);
        // The tracer object sits at the middle of its line: with the muzzle at Z 0 and the aim
        // point at Z 8, it would be at Z 4.
        Assert.True(Vector3.Distance(tracer.Position, (muzzle.Position + RayCast.target) / 2f) < 0.5f);
        Assert.True(rig.KickAngle > 0.5f);
        host.StepSeconds(0.5);
        Assert.Null(host.Scene.FindByName(CombatEffects.TracerName));
        Assert.Null(host.Scene.FindByName(CombatEffects.MuzzleFlashName));
        Assert.True(rig.KickAngle < 0.05f);
    }

    [Fact]
    public void ASoldierFiringFromOutOfViewIsMarkedAtTheEdgeAndItsHitPointsAtIt()
    {
        var (host, feedback, rig) = Start(Flank);
        Assert.True(host.StepUntil(() => feedback.EdgeMarks.Showing > 0, 600), "an edge mark");
        // OffsetOf gives null for a slot with no mark, so this picks the first slot in use.
        Vector2? mark = Enumerable.Range(0, OffscreenFireMarkers.Slots).Select(feedback.EdgeMarks.OffsetOf).First(o => o != null);
        // Offsets are measured from the middle of the screen, with X to the right and Y downwards.
        // Passing one of the two limits is enough, since a mark on the right edge may have a small
        // Y and one on the bottom edge a small X.
        Assert.True(mark!.Value.X > 0f && mark.Value.Y > 0f && (mark.Value.X > 550f || mark.Value.Y > 280f), $"the mark at {mark} is on the lower right edge");
        Assert.Contains(SoundBank.Shared.Incoming, feedback.Audio.OneShots);

        Assert.True(host.StepUntil(() => feedback.Damage.LatestHeading != null, 600), "a damage arc");
        SceneObject robot = host.Scene.FindWithTag("Player")!;
        Vector3 shooter = host.Scene.FindObjectOfType<EnemyRagdoll>()!.Object.Position;
        // Atan2 with X first gives a bearing clockwise from +Z, and subtracting the yaw makes it
        // relative to the view. From the soldier's starting cell, 20 units right and 12 behind, it
        // would be about 121 degrees.
        float expected = MathF.Atan2(shooter.X - robot.Position.X, shooter.Z - robot.Position.Z) * 180f / MathF.PI - rig.Yaw;
        // Wraps the difference so that angles on either side of 180 compare as near. For -170
        // against 175 the raw difference is -345; adding 540 gives 195, and taking off 180 leaves
        // 15. The 540 also keeps the sum positive, as % keeps the sign of its left side.
        float difference = MathF.Abs(((feedback.Damage.LatestHeading!.Value - expected) % 360f + 540f) % 360f - 180f);
        Assert.True(difference <= 15f, $"arc at {feedback.Damage.LatestHeading:0}°, shooter at {expected:0}°");
        Assert.Contains(SoundBank.Shared.ArmourHit, feedback.Audio.OneShots);
    }

    [Theory]
    [InlineData(14, false)]
    [InlineData(16, true)]
    public void BelowAQuarterOfTheArmourTheEdgesAndTheAlarmWarn(int hits, bool warned)
    {
        var (host, feedback, _) = Start(Range);
        UImanager hud = host.Scene.FindObjectOfType<UImanager>()!;
        // Damage is called directly on the HUD, so the armour drops by a known number of hits with
        // no soldier having to fire. The two counts lie on either side of the warning's threshold.
        for (int i = 0; i < hits; i++)
        {
            hud.Damage();
        }

        host.Step();
        Assert.Equal(warned, feedback.LowArmour.Active);
        Assert.Equal(warned, feedback.Audio.OneShots.Contains(SoundBank.Shared.LowArmour));
    }

    [Fact]
    public void TheWaterHintStandsOnADarkPlateThatReadsOverAnyWater()
    {
        Host host = RealMission.StartOn(Range);
        Label hint = host.Scene.AllObjects().Single(o => o.Name == "Water Hint").GetBehaviour<Label>()!;
        Panel plate = hint.Object.Parent!.GetBehaviour<Panel>()!;
        Assert.Equal("Q: turn into the dolphin to swim fast", hint.Text);
        foreach (var background in new[] { new Vector3(1f, 1f, 1f), new Vector3(0.55f, 0.8f, 1f), new Vector3(0.05f, 0.2f, 0.4f) })
        {
            // Ordinary alpha blending: the plate's alpha is the share of its colour that covers
            // the water, so the text is judged against what shows through and not against the
            // plate alone.
            Vector3 under = Vector3.Lerp(background, new Vector3(plate.Color.R, plate.Color.G, plate.Color.B), plate.Color.A);
            float contrast = Contrast(new Vector3(hint.Color.R, hint.Color.G, hint.Color.B), under);
            // 7 to 1 is the WCAG enhanced (AAA) level for normal text.
            Assert.True(contrast >= 7f, $"contrast {contrast:0.0} over {background}");
        }
    }

    /// <summary>
    /// Takes the lighter luminance over the darker, so the order of the arguments does not matter.
    /// White on black gives 1.05 / 0.05 = 21, the highest possible.
    /// </summary>
    private static float Contrast(Vector3 a, Vector3 b)
    {
        static float Luminance(Vector3 c)
        {
            static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
            return 0.2126f * Linear(c.X) + 0.7152f * Linear(c.Y) + 0.0722f * Linear(c.Z);
        }

        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>
    /// Cue options a test can change while the mission runs. It is also a frame service, because
    /// that is the form in which Start hands it to the host; Tick has no work, as the test sets the
    /// values itself.
    /// </summary>
    private sealed class ChosenCues : ICueOptions, IFrameService
    {
        public CuePalette Palette { get; set; }

        public bool Captions { get; set; }

        public void Tick(Host host)
        {
        }
    }
}
