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
    private const int Headings = 24;

    public static TheoryData<int> Levels() => AutoplayerTests.Levels();


    /// <summary>
    /// The robot stands beside the middle of a wall of every building in turn while the look
    /// input swings the view right round it (as fast as a quick player turns), looking up, level and down, with and without aiming:
    /// in every frame the robot covers at most a quarter of the frame and never the crosshair.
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

        int frames = 0;
        (float Share, string Where) worst = (0f, "");
        foreach (Vector3 at in BesideWalls(host, radius + 0.3f))
        {
            robot.Position = at;
            looks.Restart();
            while (!looks.Done)
            {
                host.Step();
                var (share, onCrosshair) = FrameShare.Of(robot, eye, lens);
                string where = $"robot at {at}, yaw {rig.Yaw:0}, pitch {rig.Pitch:0}, aiming {rig.Aiming}, side {rig.Side}, camera {eye.Position}";
                Assert.False(onCrosshair, $"model {model} level {level}: the crosshair lies on the robot, {where}");
                if (share > worst.Share)
                {
                    worst = (share, where);
                }

                frames++;
            }
        }

        // Level 8 has no buildings: its sweep is empty.
        Assert.True(worst.Share <= MostShare, $"model {model} level {level}: the robot covers {frames} frames, {worst.Share:P0} of the frame, {worst.Where}");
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
