/*
 * Runs the real mission on a headless host and measures where the follow camera ends up around the
 * robot. Most tests start a level through RealMission, fetch the robot, rig and camera with Parts,
 * set the rig's yaw and pitch or feed it look input, step some frames and then check distances and
 * angles. Some use the game's own levels and others the small TreeLevel or a map of their own. A
 * change to the rig shows only after a step, and movement that is eased needs many of them.
 */
using System.Numerics;
using Tidemech.Content.Levels;
using Tidemech.Content.Rig;
using Tidemech.Content.Scenes;
using Tidemech.Content.Templates.Behaviours;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Physics;
using Tidemech.Platform.Preferences;
using Tidemech.Platform.Rendering;
using Tidemech.Tests.Game.Mission;

namespace Tidemech.Tests.Content.Rig;

/// <summary>
/// The shot test reads RayCast.target and UImanager.targetacheved, which are static. Test classes
/// in one xunit collection do not run in parallel, so no other class in it can change them
/// meanwhile.
/// </summary>
[Collection("Statics")]
public sealed class CameraRigTests : MissionTestBase
{
    /// <summary>
    /// Robot and soldier share the middle column, six rows of 2 units apart, so the soldier is 12
    /// units ahead, well beyond its range of 3.
    /// </summary>
    private const string TreeLevel = """
        time: 60
        targets: 1
        message: Test
        soldier-range: 3
        map:
        .........
        .........
        ....S....
        .........
        .........
        .........
        .........
        .........
        ....P....
        .........
        .........
        .........
        .........
        """;

    public static TheoryData<int> Levels() => AutoplayerTests.Levels();

    /// <summary>
    /// All three exist only once the mission has booted, so call this after RealMission.Start or
    /// StartOn.
    /// </summary>
    private static (SceneObject Robot, CameraRig Rig, SceneObject Camera) Parts(Host host) =>
        (host.Scene.FindWithTag(Tags.Player)!, host.Scene.FindObjectOfType<CameraRig>()!, host.Scene.FindWithTag(Tags.MainCamera)!);

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryLevelStartsWithTheRobotInOpenViewAndTheCrosshairReachingPastIt(int level)
    {
        Host host = RealMission.Start(level);
        var (robot, rig, camera) = Parts(host);
        Vector3 eye = camera.Position;
        Vector3 waist = robot.Position + new Vector3(0, 1.3f, 0);
        Vector3 toRobot = waist - eye;

        // The edge walls keep out of ray casts, so the fence along them is checked by the map's bounds:
        // the camera may look over it from just beyond, never from among the scenery past it.
        Vector2 half = LevelLibrary.Shared.All()[level - 1].WorldSize / 2f;
        const float mostPast = 4.5f;
        Assert.True(MathF.Abs(eye.X) < half.X + mostPast && MathF.Abs(eye.Z) < half.Y + mostPast, $"level {level}: the camera at {eye} stands among the scenery past the edge fence (±{half.X}, ±{half.Y})");
        Vector3 ahead = robot.Position + rig.FlatForward * 15f;
        Assert.True(MathF.Abs(ahead.X) < half.X && MathF.Abs(ahead.Z) < half.Y, $"level {level}: the view looks at the edge fence, not into the level");

        var hits = new List<RaycastHit>();
        // The ray stops at the robot's waist, so only what stands between it and the camera
        // counts. Triggers and water do not block the view and are left out.
        host.Physics.RaycastAll(eye, Vector3.Normalize(toRobot), hits, toRobot.Length());
        Assert.DoesNotContain(hits, h => !h.Collider.IsTrigger && h.Collider.Object.Layer != Layers.Water);

        bool hit = camera.GetBehaviour<RayCast>()!.Cast(out RaycastHit aim);
        float robotDistance = Vector3.Distance(eye, robot.Position);
        // Hitting nothing is fine, as the crosshair then looks into the distance. A hit must lie
        // at least 3 units farther from the camera than the robot does, so the aim is not caught
        // on something close by.
        Assert.True(!hit || Vector3.Distance(eye, aim.Point) > robotDistance + 3f, $"level {level}: the crosshair stops {Vector3.Distance(eye, aim.Point):0.0} from the camera at {aim.Collider?.Object.Name}, the robot stands {robotDistance:0.0} away");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void TheFirstFramesHoldTheViewStill(int level)
    {
        Host host = RealMission.Start(level);
        var (_, _, camera) = Parts(host);
        Vector3 first = camera.Position;
        Quaternion turn = camera.Rotation;
        host.Step(5);
        Assert.True(Vector3.Distance(first, camera.Position) < 0.05f);
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // 0.9999 allows a turn of about 1.6 degrees.
        Assert.True(Quaternion.Dot(turn, camera.Rotation) > 0.9999f);
    }

    [Fact]
    public void AlongEveryWallOfLevelTwoTheCameraNeverEntersTheRobot()
    {
        Host host = RealMission.Start(2);
        var (robot, rig, camera) = Parts(host);
        CharacterBody body = robot.GetBehaviour<CharacterBody>()!;
        // Geometry nearer to the lens than the near plane is cut away, so a camera closer to the
        // robot than this would show its inside. That makes it the least distance allowed below.
        float near = camera.GetBehaviour<Camera>()!.NearPlane;
        var buildings = host.Scene.AllObjects().Where(o => o.Name == "Building").Select(o => o.GetBehaviour<BoxCollider>()!).ToList();
        Assert.NotEmpty(buildings);

        int placements = 0;
        float closest = float.MaxValue;
        foreach (BoxCollider wall in buildings)
        {
            wall.GetWorldBounds(out Vector3 min, out Vector3 max);
            // The extra 0.05 keeps the robot's capsule just clear of the wall, the tightest spot
            // it can stand in without touching.
            foreach (Vector3 at in WalkAround(min, max, body.Radius + 0.05f))
            {
                robot.Position = at;
                foreach (float yaw in new[] { 0f, 45f, 90f, 135f, 180f, 225f, 270f, 315f })
                {
                    // Eight headings times three pitches make 24 placements for each point, so the
                    // minimum of 1000 checked at the end needs at least 42 points.
                    foreach (float pitch in new[] { rig.MinPitch, 8f, rig.MaxPitch })
                    {
                        rig.Yaw = yaw;
                        rig.Pitch = pitch;
                        // One step only: the camera has to be clear of the robot in the very first
                        // frame after a jump, with no time to ease into place.
                        host.Step();
                        float outside = RealMission.OutsideRobot(robot, camera.Position);
                        closest = MathF.Min(closest, outside);
                        Assert.True(outside > near, $"camera {outside:0.00} from the robot's surface at {at} yaw {yaw} pitch {pitch}");
                        placements++;
                    }
                }
            }
        }

        Assert.True(placements > 1000, $"{placements} placements");
    }

    /// <summary>
    /// Yaw 0 looks along +z and 90 along +x, so each facing points away from its edge. At the -z
    /// edge the robot faces 0, at the -x edge 90.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, 0f)]
    [InlineData(0f, 1f, 180f)]
    [InlineData(-1f, 0f, 90f)]
    [InlineData(1f, 0f, -90f)]
    public void WithItsBackToTheMapsEdgeTheCameraLooksOverTheFenceAndKeepsClearOfTheScenery(float edgeX, float edgeZ, float facing)
    {
        Host host = RealMission.Start(13);
        RealMission.Dismiss(host);
        var (robot, rig, camera) = Parts(host);
        Camera lens = camera.GetBehaviour<Camera>()!;
        Vector2 half = LevelLibrary.Shared.All()[12].WorldSize / 2f;

        // The fence is low and open; the nearest scenery (a hedgerow's crowns) stands 5.6 past it.
        const float mostPast = 4.5f;
        foreach (float gap in new[] { 0.8f, 2f, 4f })
        {
            // The edge direction has one zero component, which leaves the robot at the middle of
            // that side. The other component puts it the given gap inside the edge.
            robot.Position = new Vector3(edgeX * (half.X - gap), 0, edgeZ * (half.Y - gap));
            foreach (float turn in new[] { -40f, 0f, 40f })
            {
                rig.Yaw = facing + turn;
                // Two seconds' worth of frames at 30 a second would be 60, but what matters is
                // that the view has come to rest before it is measured.
                host.Step(60);
                Vector3 eye = camera.Position;
                Assert.True(MathF.Abs(eye.X) < half.X + mostPast && MathF.Abs(eye.Z) < half.Y + mostPast, $"camera at {eye} among the scenery with the robot {gap} from the edge, yaw {rig.Yaw}");
                Assert.True(RealMission.OutsideRobot(robot, eye) > lens.NearPlane, $"camera {RealMission.OutsideRobot(robot, eye):0.00} from the robot's surface {gap} from the edge, yaw {rig.Yaw}");
                // The distance checks alone would also pass with the robot off the screen, so its
                // share of the frame is checked as well.
                Assert.True(FrameShare.Of(robot, camera, lens).Share > 0.02f, $"the robot {gap} from the edge is out of the frame, camera at {eye}, yaw {rig.Yaw}");
            }
        }
    }

    // Points every unit along the four faces of a footprint, just outside it, corners included.
    private static IEnumerable<Vector3> WalkAround(Vector3 min, Vector3 max, float gap)
    {
        // Each pass gives one point on either of two opposite faces. For a side from 0 to 4 with a
        // gap of 0.5, x runs from -0.5 to 4.5 in six steps and yields 12 points.
        for (float x = min.X - gap; x <= max.X + gap; x += 1f)
        {
            yield return new Vector3(x, 0, min.Z - gap);
            yield return new Vector3(x, 0, max.Z + gap);
        }

        for (float z = min.Z - gap; z <= max.Z + gap; z += 1f)
        {
            yield return new Vector3(min.X - gap, 0, z);
            yield return new Vector3(max.X + gap, 0, z);
        }
    }

    [Fact]
    public void AShotAimedPastATreeAtTheRobotsBackReachesTheSoldier()
    {
        Host host = RealMission.StartOn(TreeLevel);
        RealMission.Dismiss(host);
        var (robot, rig, camera) = Parts(host);
        SceneObject soldier = host.Scene.FindObjectOfType<EnemyRagdoll>()!.Object;
        Vector3 chest = soldier.Position + new Vector3(0, 1.2f, 0);
        rig.AimAt(chest);

        // On the crosshair's line a third of the way from the camera to the robot, off the camera's own line to the robot.
        float depth = Vector3.Dot(robot.Position - camera.Position, camera.Forward);
        Vector3 onLine = camera.Position + camera.Forward * (depth * 0.3f);
        // The tree is set on the ground and moved 0.45 aside. That is less than its collider's
        // radius of 0.6, so the crosshair's line still meets it.
        Vector3 treeAt = new Vector3(onLine.X, 0, onLine.Z) + rig.FlatRight * 0.45f;
        Vector3 behindTree = rig.Object.Position;
        SceneObject tree = RealMission.PlantTree(host, treeAt);
        host.Step();
        // The new tree may have moved the camera, so the crosshair is brought back to the chest
        // and given a frame to settle before the shot.
        rig.AimAt(chest);
        host.Step();

        // The rig closes in past such a tree; the camera is put back behind it, where a wall or the level's edge can hold it.
        rig.Object.Position = behindTree;

        // Without the robot's depth the ray from the camera would stop at the tree.
        Assert.True(host.Physics.Raycast(camera.Position, camera.Forward, out RaycastHit blocked) && blocked.Collider.Object == tree, "the tree stands on the crosshair's line");
        RealMission.PressFire(host);
        Assert.True(Vector3.Distance(RayCast.target, chest) < 1.5f, $"aim point {RayCast.target}, soldier at {chest}");
        // The aim point alone does not show that the shot arrives, so the mission's count of
        // targets must reach 1 within 120 frames.
        Assert.True(host.StepUntil(() => UImanager.targetacheved == 1, 120));
    }

    [Fact]
    public void WhatStandsBetweenTheCameraAndTheRobotIsCutOpenRoundItAndClosesAgain()
    {
        Host host = RealMission.StartOn(TreeLevel);
        var (robot, rig, camera) = Parts(host);
        OccluderFade fade = rig.GetBehaviour<OccluderFade>()!;
        rig.Yaw = 0f;
        rig.Pitch = 8f;
        // The tree is placed from the rig's flat directions, so the yaw is set before this line.
        // It goes 1.9 behind the robot and slightly to the right, towards the side the camera
        // starts on.
        SceneObject tree = RealMission.PlantTree(host, robot.Position - rig.FlatForward * 1.9f + rig.FlatRight * 0.3f);
        MeshRenderer trunk = tree.GetChild(0).GetBehaviour<MeshRenderer>()!;
        // The opening is not expected at once: 30 frames are given for it to reach its full size.
        host.Step(30);
        Assert.True(fade.IsCutting(tree));
        Assert.Equal(fade.OpenCutOut, trunk.CutOut, 2);

        // A screen-door hole, not a see-through slab: the tree stays opaque everywhere else.
        Assert.Equal(1f, trunk.Fade);
        Assert.True(RealMission.OutsideRobot(robot, camera.Position) > 0.3f);
        // The lens focuses at a height of 1.4 above the robot's feet, not on the tree in front of
        // it.
        Assert.Equal(robot.Position.Y + 1.4f, camera.GetBehaviour<Camera>()!.Focus!.Value.Y, 1);

        // Half a turn takes the camera to the other side of the robot, so the tree no longer
        // stands between them and the hole has to close completely.
        rig.Yaw = 180f;
        host.Step(30);
        Assert.False(fade.IsCutting(tree));
        Assert.Equal(0f, trunk.CutOut);
        Assert.Equal(0, fade.CutCount);
    }

    [Fact]
    public void ASoldierBetweenTheCameraAndTheRobotIsNeverCut()
    {
        Host host = RealMission.StartOn("""
            time: 60
            targets: 1
            message: Test
            soldier-range: 1
            map:
            .........
            .........
            ....P....
            .........
            ....S....
            .........
            .........
            .........
            .........
            """);
        RealMission.Dismiss(host);
        var (robot, rig, _) = Parts(host);
        OccluderFade fade = rig.GetBehaviour<OccluderFade>()!;
        SceneObject soldier = host.Scene.FindObjectOfType<EnemyRagdoll>()!.Object;

        // Looking up from behind the soldier, the camera stands low: turned until its line to the robot passes the soldier.
        Vector3 ahead = robot.Position - soldier.Position;
        // Yaw is measured from +z towards +x, hence the X, Z order. The robot stands straight
        // along +z from the soldier, which gives about 0.
        float behind = MathF.Atan2(ahead.X, ahead.Z) * 180f / MathF.PI;
        rig.Pitch = -25f;
        // Asks the rig for what it found on its line to the robot, and accepts a hit on the
        // soldier or on any object below it.
        bool inWay() => rig.SightLine.Any(h => Subtree.Contains(soldier, h.Collider.Object));
        // Tries up to 41 yaws, 2 degrees apart, and stops at the first at which the soldier is in
        // the way, so the test does not depend on the exact shoulder offset.
        for (float turn = -40f; turn <= 40f && !inWay(); turn += 2f)
        {
            rig.Yaw = behind + turn;
            host.Step();
        }

        Assert.True(inWay(), "the soldier stands on the camera's line to the robot");
        // As many frames as the tree gets to be cut open, so a soldier left whole is not merely
        // one whose cut had not begun.
        host.Step(30);
        Assert.False(fade.IsCutting(soldier));
        // Objects without a renderer count as uncut. The whole subtree is checked, since each part
        // has a renderer value of its own.
        Assert.All(soldier.SelfAndDescendants(), o => Assert.Equal(0f, o.GetBehaviour<MeshRenderer>()?.CutOut ?? 0f));
    }

    [Fact]
    public void HoldingAimNarrowsTheViewBringsItCloserAndSlowsTheLook()
    {
        Host host = RealMission.StartOn(TreeLevel);
        RealMission.Dismiss(host);
        var (robot, rig, camera) = Parts(host);
        Camera lens = camera.GetBehaviour<Camera>()!;
        float hipDistance = Vector3.Distance(camera.Position, rig.Pivot);
        float hipFov = lens.FieldOfView;

        float yaw = rig.Yaw;
        host.Input.Look = new Vector2(10f, 0f);
        host.Step();
        float hipTurn = rig.Yaw - yaw;

        // The look is cleared before aim is held, otherwise the view would go on turning during
        // the 30 frames it takes to narrow.
        host.Input.Look = Vector2.Zero;
        host.Input.PressKey(KeyNames.Aim);
        host.Step(30);
        Assert.True(rig.Aiming);
        Assert.True(lens.FieldOfView < hipFov - 15f);
        Assert.True(Vector3.Distance(camera.Position, rig.Pivot) < hipDistance - 2f);
        yaw = rig.Yaw;
        host.Input.Look = new Vector2(10f, 0f);
        host.Step();
        // The turn for the same input must be the hip turn times the rig's scale, within 5 percent
        // either way.
        Assert.InRange(rig.Yaw - yaw, hipTurn * rig.AimLookScale * 0.95f, hipTurn * rig.AimLookScale * 1.05f);

        host.Input.Look = Vector2.Zero;
        host.Input.ReleaseKey(KeyNames.Aim);
        host.Step(60);
        Assert.Equal(hipFov, lens.FieldOfView, 1);
        Assert.True(RealMission.OutsideRobot(robot, camera.Position) > 0.3f);
    }

    /// <summary>
    /// The position is the middle of the wall's base. The box is raised by half its height, so a
    /// wall 6 high reaches from 0 to 6 above it.
    /// </summary>
    private static void Wall(Host host, Vector3 centre, Vector3 size)
    {
        SceneObject wall = host.Scene.CreateObject("Test Wall");
        wall.Position = centre;
        BoxCollider box = wall.AddBehaviour<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0, size.Y / 2f, 0);
    }

    /// <summary>
    /// Positive when the camera stands to the right of the pivot and negative to the left,
    /// whichever way the view is turned.
    /// </summary>
    private static float SideOf(CameraRig rig, SceneObject camera) => Vector3.Dot(camera.Position - rig.Pivot, rig.FlatRight);

    [Fact]
    public void TheShoulderKeySwapsTheCameraToTheOtherShoulderAndBack()
    {
        Host host = RealMission.StartOn(TreeLevel);
        RealMission.Dismiss(host);
        var (_, rig, camera) = Parts(host);
        host.Step(5);
        Assert.True(SideOf(rig, camera) > 1f, "the camera starts behind the right shoulder");

        var taps = new KeyTaps();
        host.InputSource = taps;
        taps.Tap(KeyNames.ShoulderSwap);
        // The swap must be complete within these two frames. Two taps in the test also show that
        // the key toggles and does not just choose the left side.
        host.Step(2);
        Assert.True(SideOf(rig, camera) < -1f, $"after the swap the camera stands {SideOf(rig, camera):0.00} to the right");

        taps.Tap(KeyNames.ShoulderSwap);
        host.Step(2);
        Assert.True(SideOf(rig, camera) > 1f);
    }

    [Fact]
    public void AWallOnTheShouldersSideSwapsTheCameraToTheOpenSide()
    {
        Host host = RealMission.StartOn(TreeLevel);
        RealMission.Dismiss(host);
        var (robot, rig, camera) = Parts(host);
        rig.Yaw = 0f;
        host.Step(5);
        // With yaw 0 the robot's right is +x. The wall is 1 thick and centred 1.6 away, so its
        // near face is 1.1 from the robot's middle, where the right shoulder view would need room.
        Wall(host, robot.Position + new Vector3(1.1f + 0.5f, 0, 0), new Vector3(1f, 6f, 12f));
        host.Step(2);
        Assert.True(SideOf(rig, camera) < -1f, $"with a wall on the right the camera stands {SideOf(rig, camera):0.00} to the right");
        // Seen from the other side, the crosshair must not rest on the robot's own body. Hitting
        // nothing passes too.
        Assert.False(camera.GetBehaviour<RayCast>()!.Cast(out RaycastHit hit) && Subtree.Contains(robot, hit.Collider.Object));
    }

    /// <summary>Looking down as far as the view goes, from level ground, the camera never rises to look down on the robot's top from more than 15° above.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void LookingAllTheWayDownNeverLooksDownOnTheShouldersFromAbove(int model)
    {
        Host host = RealMission.StartOn(TreeLevel, model);
        RealMission.Dismiss(host);
        var (robot, rig, camera) = Parts(host);
        // Negative look input tips the view down. The amount is far more than the range of pitch,
        // so the rig must stop at MaxPitch, which is checked first.
        host.Input.Look = new Vector2(0f, -200f);
        host.Step(10);
        host.Input.Look = Vector2.Zero;
        Assert.Equal(rig.MaxPitch, rig.Pitch);
        // The body's height is compared directly with the camera's world height, which holds
        // because the robot stands on ground at height 0.
        float top = robot.GetBehaviour<CharacterBody>()!.Height;
        Vector3 d = camera.Position - robot.Position;
        // The angle of the line from the robot's top up to the camera, over the flat distance. A
        // camera 1 higher and 4 away gives about 14 degrees and passes.
        float above = MathF.Atan2(camera.Position.Y - top, new Vector2(d.X, d.Z).Length()) * 180f / MathF.PI;
        Assert.True(above <= 15f, $"the camera looks down on the robot's top from {above:0.0}° above");
        // Below -0.5 the view points more than 30 degrees down, so the low camera was not bought
        // by refusing to look down.
        Assert.True(camera.Forward.Y < -0.5f, "the view itself looks well down");
    }

    private sealed class ViewOptions(float fieldOfView) : IViewOptions, IFrameService
    {
        public float FieldOfView => fieldOfView;

        public void Tick(Host host)
        {
        }
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(100f)]
    public void TheFieldOfViewFollowsTheFrontEndsOptionAndAimingNarrowsIt(float fieldOfView)
    {
        GameStatics.Reset();
        LevelDefinition level = LevelParser.Parse(TreeLevel, "test.txt");
        var scenes = new SceneList().Add(SceneNames.Mission, s => MissionScene.Build(s, new[] { level }));
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PreferenceKeys.Levelno, 1);
        var (host, _) = TestHosts.Create(scenes, prefs);
        // Added before the boot, so the option is there from the rig's first frame.
        host.AddService(new ViewOptions(fieldOfView));
        host.Boot(SceneNames.Mission);
        host.Step(2);
        RealMission.Dismiss(host);
        Camera lens = host.Scene.FindWithTag(Tags.MainCamera)!.GetBehaviour<Camera>()!;
        host.Step();
        Assert.Equal(fieldOfView, lens.FieldOfView, 2);
        host.Input.PressKey(KeyNames.Aim);
        host.Step(30);
        // Relative to the chosen option: 60 must narrow to under 48, and 100 to under 80.
        Assert.True(lens.FieldOfView < fieldOfView * 0.8f);
    }
}
