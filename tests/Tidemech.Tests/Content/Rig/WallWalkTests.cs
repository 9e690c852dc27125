/*
 * Walks the robot of level 2 round the buildings and checks after each frame that the camera stays
 * farther from the robot's surface than its near plane. WallWalker is the input source of the
 * first run: the host polls it, it steers towards the next corner, and an InputRecorder wrapped
 * round it keeps what it sent. The recording then goes through text and drives a second host,
 * which must end with the robot at exactly the same position. Both hosts have to start from
 * QuietLevelTwo, because the recording is replayed against that same starting state.
 */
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

/// <summary>
/// UImanager.leveltime is static, and xUnit does not run tests of one collection in parallel, so no
/// other test of this collection can change it during the walk.
/// </summary>
[Collection("Statics")]
public sealed class WallWalkTests : MissionTestBase
{
    /// <summary>Level 2 with its soldiers gone and time to spare, the briefing dismissed: only the walls and the walker.</summary>
    private static Host QuietLevelTwo()
    {
        Host host = RealMission.Start(2);
        RealMission.Dismiss(host);
        foreach (EnemyRagdoll soldier in host.Scene.FindObjectsOfType<EnemyRagdoll>())
        {
            host.Scene.Destroy(soldier.Object);
        }

        host.Step();
        // The clock is shared by both hosts of the test, so each call sets it again.
        UImanager.leveltime = 100_000f;
        return host;
    }

    private static float CameraOutsideRobot(Host host)
    {
        SceneObject robot = host.Scene.FindWithTag(Tags.Player)!;
        return RealMission.OutsideRobot(robot, host.Scene.FindWithTag(Tags.MainCamera)!.Position);
    }

    [Fact]
    public void ARecordedWalkAlongEveryWallOfLevelTwoNeverPutsTheCameraInsideTheRobot()
    {
        Host host = QuietLevelTwo();
        var walker = new WallWalker(host);
        var recorder = InputRecorder.For(host, walker);
        host.InputSource = recorder;
        float near = host.Scene.FindWithTag(Tags.MainCamera)!.GetBehaviour<Camera>()!.NearPlane;
        // Ends even if corners are out of reach, because the walker spends only a limited time on
        // each one.
        while (!walker.Done)
        {
            host.Step();
            Assert.True(CameraOutsideRobot(host) > near, $"walking: the camera is {CameraOutsideRobot(host):0.00} from the robot's surface at frame {host.Time.FrameCount}");
        }

        InputRecording walk = InputRecording.Parse(recorder.Finish().ToString(), "walk.rec");
        // Guards against a walk that passes by staying away from the walls. The product is taken
        // before the integer division: 47 corners give 423 / 10, so 42 must be reached.
        Assert.True(walker.Reached >= walker.Corners * 9 / 10, $"the walk reached {walker.Reached} of {walker.Corners} corners in {walk.FrameCount} frames");

        Host again = QuietLevelTwo();
        var replay = new ReplayInputSource(walk);
        again.InputSource = replay;
        float closest = float.MaxValue;
        while (!replay.IsFinished)
        {
            // Uses the recorded frame length, so the second run advances in the same time steps as
            // the first.
            again.RunFrame(replay.NextDelta);
            float outside = CameraOutsideRobot(again);
            closest = MathF.Min(closest, outside);
            Assert.True(outside > near, $"replayed: the camera is {outside:0.00} from the robot's surface at frame {again.Time.FrameCount}");
        }

        // Exact equality, with no tolerance: any drift between the live and the replayed run fails
        // here.
        Assert.Equal(host.Scene.FindWithTag(Tags.Player)!.Position, again.Scene.FindWithTag(Tags.Player)!.Position);
    }

    /// <summary>
    /// Walks the robot round every building of the level, corner to corner just off its walls, with
    /// the stick turned to the view and the view swinging from side to side, so the camera meets
    /// every wall at its back and beside it; a corner it cannot reach is given up after a while.
    /// </summary>
    private sealed class WallWalker : IInputSource
    {
        private const float GiveUpAfter = 8f;
        private const float Close = 0.7f;

        private readonly List<Vector3> _corners = new();
        /// <summary>
        /// Waypoints still ahead on the way to the current corner; an empty list makes Poll ask for
        /// a path.
        /// </summary>
        private readonly List<Vector3> _path = new();
        private readonly float _radius;
        private int _next;
        private float _tryingFor;
        private int _frame;

        public WallWalker(Host host)
        {
            CharacterBody body = host.Scene.FindWithTag(Tags.Player)!.GetBehaviour<CharacterBody>()!;
            _radius = body.Radius;
            float gap = body.Radius + 0.4f;
            foreach (SceneObject building in host.Scene.AllObjects().Where(o => o.Name == "Building"))
            {
                building.GetBehaviour<BoxCollider>()!.GetWorldBounds(out Vector3 min, out Vector3 max);
                // Four corners with the first repeated at the end, so that the fourth wall is
                // walked too.
                Vector3[] round =
                {
                    new(min.X - gap, 0, min.Z - gap), new(max.X + gap, 0, min.Z - gap), new(max.X + gap, 0, max.Z + gap),
                    new(min.X - gap, 0, max.Z + gap), new(min.X - gap, 0, min.Z - gap),
                };

                // Corners in a gap between two buildings or beyond the map's edge are left out.
                _corners.AddRange(round.Where(c => host.Navigation.IsWalkable(c, body.Radius)));
            }

            // With no corners Done would be true at once, and the test's loop would check nothing.
            Assert.NotEmpty(_corners);
        }

        public int Corners => _corners.Count;

        public int Reached { get; private set; }

        public bool Done => _next >= _corners.Count;

        public void Poll(Host host, InputState input)
        {
            // Clearing first means that both early returns below send no stick input.
            input.Clear();
            if (Done)
            {
                return;
            }

            _frame++;
            SceneObject robot = host.Scene.FindWithTag(Tags.Player)!;
            CameraRig rig = host.Scene.FindObjectOfType<CameraRig>()!;
            Vector3 to = _corners[_next] - robot.Position;
            to.Y = 0;
            _tryingFor += host.Time.UnscaledDeltaTime;
            if (to.Length() < Close || _tryingFor > GiveUpAfter)
            {
                // A corner counts only when the robot is near it; one that timed out is passed
                // over without counting.
                Reached += to.Length() < Close ? 1 : 0;
                _next++;
                _tryingFor = 0f;
                _path.Clear();
                return;
            }

            // Round the buildings between here and the corner on the navigation grid, then straight to it.
            if (_path.Count == 0 && host.Navigation.FindPath(robot.Position, _corners[_next], _radius, _path))
            {
                _path.RemoveAt(0);
            }

            // May drop several waypoints in one poll, so the robot does not turn back for points
            // it has practically reached.
            while (_path.Count > 0 && Flat(_path[0] - robot.Position).Length() < 1.1f)
            {
                _path.RemoveAt(0);
            }

            Vector3 waypoint = _path.Count > 1 ? _path[0] : _corners[_next];
            // The vector cannot be zero here: path points nearer than 1.1 were dropped and a
            // corner nearer than 0.7 returned above, so Normalize yields no NaN.
            Vector3 d = Vector3.Normalize(Flat(waypoint - robot.Position));
            // Projects the world direction onto the view's axes, since the stick is relative to
            // the camera; it is worked out anew each poll because the view keeps swinging.
            input.Move = new Vector2(Vector3.Dot(d, rig.FlatRight), Vector3.Dot(d, rig.FlatForward));
            // One sideways swing takes about 209 frames (2π / 0.03) and one vertical swing about
            // 571, so the two drift against each other and give varied angles.
            input.Look = new Vector2(5f * MathF.Sin(_frame * 0.03f), 1.5f * MathF.Sin(_frame * 0.011f));
        }

        private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
    }
}
