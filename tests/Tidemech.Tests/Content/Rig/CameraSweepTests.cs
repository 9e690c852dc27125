using System.Numerics;
using Tidemech.Content.Rig;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Input;
using Tidemech.Platform.Physics;
using Tidemech.Platform.Rendering;
using Tidemech.Tests.Game.Mission;

namespace Tidemech.Tests.Content.Rig;

[Collection("Statics")]
public sealed class CameraSweepTests : MissionTestBase
{
    private const float MostShare = 0.25f;
    private const float MostAbove = 15f;
    private const float LeastShareByTheFence = 0.01f;
    private const int Headings = 24;
    private const int SettleFrames = 60;

    public static TheoryData<int> Levels() => AutoplayerTests.Levels();


    /// <summary>
    /// The robot stands beside the middle of a wall of every building in turn, then with its back
    /// to the middle of each side of the edge fence, while the look input swings the view right
    /// round it (as fast as a quick player turns), looking up, level and down, with and without
    /// aiming: in every frame the robot covers at most a quarter of the frame and never the
    /// crosshair; outside the aiming view the camera never looks down on the robot's top from more
    /// than <see cref="MostAbove"/> (a wall right behind brings it on beside the robot, not up over
    /// it); the camera's line never starts through a building's wall (strafing into one never
    /// takes the camera behind it); and by the fence, which the camera may see over, the
    /// robot never leaves the frame.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void RoundEveryBuildingTheRobotCoversAtMostAQuarterOfTheFrameAndNeverTheCrosshair(int level)
    {
        // The three models by turns: each is built to its own width and height.
        int model = level % 3;
        Host host = RealMission.Start(level, model);
        RealMission.Dismiss(host);
        foreach (EnemyRagdoll soldier in host.Scene.FindObjectsOfType<EnemyRagdoll>())
        {
            host.Scene.Destroy(soldier.Object);
        }

        host.Step();
        UImanager.leveltime = 100_000f;
        SceneObject robot = host.Scene.FindWithTag(Tags.Player)!;
        CameraRig rig = host.Scene.FindObjectOfType<CameraRig>()!;
        SceneObject eye = host.Scene.FindWithTag(Tags.MainCamera)!;
        Camera lens = eye.GetBehaviour<Camera>()!;
        float radius = robot.GetBehaviour<CharacterBody>()!.Radius;
        var looks = new SweepLooks(rig);
        host.InputSource = looks;

        float top = robot.GetBehaviour<CharacterBody>()!.Height;
        int frames = 0;
        (float Share, string Where) worst = (0f, "");
        (float Degrees, string Where) steepest = (0f, "");
        (float Share, string Where) leastByFence = (1f, "");
        var besideHead = new List<RaycastHit>();
        var walls = BesideWalls(host, radius + 0.3f).Concat(BesideWalls(host, radius + 0.05f)).Select(at => (At: at, ByFence: false));
        var fence = BesideTheFence(host, host.Scene.FindObjectOfType<PlayArea>()!, radius + 0.3f, rig.Distance + 2f).Select(at => (At: at, ByFence: true));
        foreach ((Vector3 at, bool byFence) in walls.Concat(fence).ToList())
        {
            robot.Position = at;

            // The camera settles behind the robot where it now stands before the sweep begins.
            host.InputSource = null;
            host.Input.Clear();
            host.Step(SettleFrames);
            host.InputSource = looks;
            looks.Restart();
            while (!looks.Done)
            {
                host.Step();
                var (share, onCrosshair) = FrameShare.Of(robot, eye, lens);
                string where = $"robot at {at}, yaw {rig.Yaw:0}, pitch {rig.Pitch:0}, aiming {rig.Aiming}, side {rig.Side}, camera {eye.Position}";
                Assert.False(onCrosshair, $"model {model} level {level}: the crosshair lies on the robot, {where}");

                // The camera's line starts beside the robot's head: never through a building's wall
                // (the camera would then stand behind the wall, which fills the view as a slab).
                Vector3 side = rig.ShoulderPosition - rig.Pivot;
                host.Physics.RaycastAll(rig.Pivot, Vector3.Normalize(side), besideHead, side.Length());
                Assert.False(besideHead.Exists(h => h.Collider.Object.Name == "Building"), $"model {model} level {level}: the shoulder point {rig.ShoulderPosition} lies through a building's wall, {where}");

                if (share > worst.Share)
                {
                    worst = (share, where);
                }

                Vector3 d = eye.Position - robot.Position;
                float above = MathF.Atan2(eye.Position.Y - top, new Vector2(d.X, d.Z).Length()) * 180f / MathF.PI;
                if (!rig.Aiming && share > 0f && above > steepest.Degrees)
                {
                    steepest = (above, where);
                }

                if (byFence && share < leastByFence.Share)
                {
                    leastByFence = (share, where);
                }

                frames++;
            }
        }

        // Level 8 has no buildings: only the fence is swept there.
        Assert.True(worst.Share <= MostShare, $"model {model} level {level}: the robot covers {frames} frames, {worst.Share:P0} of the frame, {worst.Where}");
        Assert.True(steepest.Degrees <= MostAbove, $"model {model} level {level}: the camera looks down on the robot's top from {steepest.Degrees:0}° above, {steepest.Where}");
        Assert.True(leastByFence.Share >= LeastShareByTheFence, $"model {model} level {level}: by the fence the robot covers {leastByFence.Share:P1} of the frame, {leastByFence.Where}");
    }

    /// <summary>Whether nothing solid stands within <paramref name="reach"/> of the point, so only the fence can hold the camera in.</summary>
    private static bool OpenRound(Host host, Vector3 at, float reach)
    {
        var hits = new List<RaycastHit>();
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.PI / 8f;
            foreach (float height in new[] { 0.5f, 2.5f, 4f })
            {
                host.Physics.RaycastAll(at + new Vector3(0, height, 0), new Vector3(MathF.Sin(a), 0, MathF.Cos(a)), hits, reach);
                if (hits.Exists(h => h.Collider.IsStatic && !h.Collider.IsTrigger && h.Collider.Object.Layer != Layers.Water))
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>With its back to each side of the edge fence, as close as the robot can stand: the point nearest the side's middle where only the fence is near.</summary>
    private static IEnumerable<Vector3> BesideTheFence(Host host, PlayArea area, float gap, float reach)
    {
        Vector3 c = area.Object.Position;
        Vector2 half = area.Size / 2f;
        float[] along = { 0f, -0.2f, 0.2f, -0.4f, 0.4f, -0.6f, 0.6f };
        Func<float, Vector3>[] sides =
        {
            t => new Vector3(c.X + t * half.X, 0, c.Z + half.Y - gap),
            t => new Vector3(c.X + t * half.X, 0, c.Z - half.Y + gap),
            t => new Vector3(c.X + half.X - gap, 0, c.Z + t * half.Y),
            t => new Vector3(c.X - half.X + gap, 0, c.Z + t * half.Y),
        };
        foreach (Func<float, Vector3> side in sides)
        {
            foreach (float t in along)
            {
                Vector3 at = side(t);
                if (OpenRound(host, at, reach))
                {
                    yield return at;
                    break;
                }
            }
        }
    }

    /// <summary>Just off the middle of a wall of each building (a different wall of each by turns), where the robot can stand.</summary>
    private static IEnumerable<Vector3> BesideWalls(Host host, float gap)
    {
        int turn = 0;
        foreach (SceneObject building in host.Scene.AllObjects().Where(o => o.Name == "Building").ToList())
        {
            building.GetBehaviour<BoxCollider>()!.GetWorldBounds(out Vector3 min, out Vector3 max);
            Vector3 mid = (min + max) / 2f;
            Vector3[] sides =
            {
                new(min.X - gap, 0, mid.Z), new(max.X + gap, 0, mid.Z), new(mid.X, 0, min.Z - gap), new(mid.X, 0, max.Z + gap),
            };

            for (int i = 0; i < sides.Length; i++)
            {
                Vector3 at = sides[(turn + i) % sides.Length];
                if (host.Navigation.IsWalkable(at, gap - 0.3f))
                {
                    yield return at;
                    break;
                }
            }

            turn++;
        }
    }

    /// <summary>The look input of one sweep: a full turn of the view at 15° a frame at each of three pitches, then all of it again holding aim.</summary>
    private sealed class SweepLooks : IInputSource
    {
        private static readonly float[] Pitches = { -90f, 8f, 90f };
        private readonly CameraRig _rig;
        private int _step = int.MaxValue;

        public SweepLooks(CameraRig rig) => _rig = rig;

        public bool Done => _step >= 2 * Pitches.Length * Headings;

        public void Restart() => _step = 0;

        public void Poll(Host host, InputState input)
        {
            input.Clear();
            if (Done)
            {
                return;
            }

            bool aim = _step >= Pitches.Length * Headings;
            int within = _step % (Pitches.Length * Headings);
            float pitch = Pitches[within / Headings];
            _step++;
            if (aim)
            {
                input.PressKey(KeyNames.Aim);
            }

            // A turn of 15° each frame, and a pitch swing to the limit (the rig clamps it).
            float scale = _rig.Sensitivity * (1f + (_rig.AimLookScale - 1f) * _rig.AimBlend);
            input.Look = new Vector2(360f / Headings / scale, -(pitch - _rig.Pitch) / scale);
        }
    }
}
