/*
 * Checks where ObjectiveLayer puts its marks, what they show and when they are drawn as outlines.
 * One test opens real mission levels and counts marks against the level definitions; most of the
 * others build a bare scene with Fixture, where the camera and player stand at the origin and the
 * objective is placed by hand. The tests move objects or turn the camera, step the host and then
 * read the layer's marks, which only catch up when a frame runs. Screen points are in a 1280 by
 * 720 view with y growing downwards, so the centre is (640, 360).
 */
using System.Numerics;
using Tidemech.Content.Levels;
using Tidemech.Content.Ui;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Physics;
using Tidemech.Platform.Rendering;

namespace Tidemech.Tests.Content.Ui;

/// <summary>Every objective that completes a level is marked: in view above it, out of view by a pointer at the edge with its distance.</summary>
[Collection("Statics")]
public class ObjectiveLayerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the shared game statics are reset before
    /// and after each one. The "Statics" collection keeps these tests from running beside others
    /// that touch the same statics.
    /// </summary>
    public ObjectiveLayerTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(3)]
    [InlineData(15)]
    public void EveryObjectiveIsMarkedFromTheFirstFrameOfPlay(int level)
    {
        var (host, _) = SceneProbe.Open(SceneNames.Mission, p => p.SetInt(PreferenceKeys.Levelno, level));
        // The opening message has to be closed first, as the test is about the first frame of play
        // after it.
        host.Scene.FindObjectOfType<LevelHandler>()!.messagedialogOk();
        host.Step();
        LevelDefinition definition = LevelLibrary.Shared.Get(level);
        ObjectiveLayer layer = host.Scene.FindObjectOfType<ObjectiveLayer>()!;
        var showing = layer.Marks.Where(m => m.Showing).ToList();
        // Counting by kind catches a mark given the wrong kind, which a single total would miss.
        Assert.Equal(definition.Soldiers.Count, showing.Count(m => m.Kind == ObjectiveKind.Soldier));
        Assert.Equal(definition.TargetVehicles.Count, showing.Count(m => m.Kind == ObjectiveKind.TargetVehicle));
        Assert.Equal(definition.Destinations.Count, showing.Count(m => m.Kind == ObjectiveKind.Destination));
        Assert.All(showing, m => Assert.InRange(m.ScreenPoint.X, 0f, 1280f));
        Assert.All(showing, m => Assert.InRange(m.ScreenPoint.Y, 0f, 720f));
        Assert.All(showing.Where(m => !m.InView), m => Assert.Matches(@"^\d+ m$", m.Distance.Text));
    }

    /// <summary>
    /// Scale and alpha hold at full up to 25 m, fall in a straight line and stop at 160 m. The
    /// middle row is halfway, (25 + 160) / 2 = 92.5, so it expects (1 + 0.7) / 2 = 0.85 and (1 +
    /// 0.45) / 2 = 0.725.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(25f, 1f, 1f)]
    [InlineData(92.5f, 0.85f, 0.725f)]
    [InlineData(160f, 0.7f, 0.45f)]
    [InlineData(900f, 0.7f, 0.45f)]
    public void MarksShrinkAndFadeWithDistance(float metres, float scale, float alpha)
    {
        (float s, float a) = ObjectiveLayer.Fade(metres);
        Assert.Equal(scale, s, 3);
        Assert.Equal(alpha, a, 3);
    }

    /// <summary>A camera at the origin looking along +z, the player beside it, and one marked object.</summary>
    private static (Host Host, ObjectiveLayer Layer, SceneObject Target) Fixture(Vector3 at, ObjectiveKind kind)
    {
        // Both are filled in by the scene callback below, before Fixture returns them.
        SceneObject target = null!;
        ObjectiveLayer layer = null!;
        var (host, _) = TestHosts.WithScene(scene =>
        {
            SceneObject camera = scene.CreateObject("Camera");
            camera.Tag = Tags.MainCamera;
            camera.AddBehaviour<Camera>().FieldOfView = 60f;
            scene.CreateObject("Robot").Tag = Tags.Player;
            target = scene.CreateObject("Objective");
            target.Position = at;
            ObjectiveMarker.Mark(target, kind);
            // An unmarked neighbour two units away; the tests that expect a single showing mark
            // would fail if it were given one too.
            scene.CreateObject("Civilian Car").Position = at + new Vector3(2, 0, 0);
            layer = ObjectiveLayer.AddTo(UiKit.Canvas(scene, "HUD", 0));
        });
        return (host, layer, target);
    }

    /// <summary>
    /// The distance is rounded: 80 across and 10 ahead is about 80.6, shown as 81 m. An edge value
    /// of 1 or -1 names the side the pointer must sit on, and 0 leaves that axis unchecked. An
    /// objective straight behind goes to the bottom edge, where y is positive.
    /// </summary>
    [Theory]
    [InlineData(0f, 30f, true, "30 m", 0f, -1f)]
    [InlineData(0f, -30f, false, "30 m", 0f, 1f)]
    [InlineData(80f, 10f, false, "81 m", 1f, 0f)]
    [InlineData(-80f, 10f, false, "81 m", -1f, 0f)]
    public void AnObjectiveOutOfViewGetsAPointerAtTheEdgeTowardsIt(float x, float z, bool inView, string distance, float edgeX, float edgeY)
    {
        var (host, layer, _) = Fixture(new Vector3(x, 0, z), ObjectiveKind.Soldier);
        host.Step();
        ObjectiveMark mark = Assert.Single(layer.Marks, m => m.Showing);
        Assert.Equal(inView, mark.InView);
        Assert.Equal(distance, mark.Distance.Text);
        Assert.Equal(!inView, mark.Arrow.Visible);
        if (inView)
        {
            // Above the objective, which stands on the horizon ahead.
            Assert.Equal(640f, mark.ScreenPoint.X, 1);
            Assert.True(mark.ScreenPoint.Y < 360f);
            return;
        }

        // Pinned to the edge it points at: within the pointer's inset of that side.
        Vector2 fromCentre = mark.ScreenPoint - new Vector2(640, 360);
        if (edgeX != 0f)
        {
            Assert.Equal(edgeX * (640f - ObjectiveLayer.EdgeInset), fromCentre.X, 1);
        }
        else
        {
            Assert.Equal(edgeY * (360f - ObjectiveLayer.EdgeInset), fromCentre.Y, 1);
        }
    }

    /// <summary>
    /// What stands between the camera and the objective. Of these, only Wall is expected to turn
    /// the mark into an outline.
    /// </summary>
    public enum InTheWay
    {
        Nothing,
        Wall,
        WallBeside,
        Trigger,
        MovingBody,
        ItsOwnCollider,
    }

    [Theory]
    [InlineData(InTheWay.Nothing, false)]
    [InlineData(InTheWay.Wall, true)]
    [InlineData(InTheWay.WallBeside, false)]
    [InlineData(InTheWay.Trigger, false)]
    [InlineData(InTheWay.MovingBody, false)]
    [InlineData(InTheWay.ItsOwnCollider, false)]
    public void AMarkBehindSomethingSolidIsDrawnAsAnOutline(InTheWay between, bool behind)
    {
        var (host, layer, target) = Fixture(new Vector3(0, 0, 30), ObjectiveKind.Soldier);
        SceneObject thing = target.Scene.CreateObject("Thing");
        // The objective is 30 ahead, so a box at 12 on the same line blocks the view. Moved 12 to
        // the side, the 6 wide box spans 9 to 15 and misses the line.
        thing.Position = between == InTheWay.WallBeside ? new Vector3(12, 0, 12) : new Vector3(0, 0, 12);
        if (between == InTheWay.ItsOwnCollider)
        {
            thing.SetParent(target, keepWorldPose: false);
        }

        if (between != InTheWay.Nothing)
        {
            BoxCollider box = thing.AddBehaviour<BoxCollider>();
            box.Size = between == InTheWay.ItsOwnCollider ? new Vector3(1, 2, 1) : new Vector3(6, 8, 1);
            box.IsTrigger = between == InTheWay.Trigger;
            if (between == InTheWay.MovingBody)
            {
                // The box is the same size and in the same place as the wall, so the body alone is
                // what makes it not count.
                thing.AddBehaviour<Rigidbody>().IsKinematic = true;
            }
        }

        host.Step();
        ObjectiveMark mark = Assert.Single(layer.Marks, m => m.Showing);
        Assert.True(mark.InView);
        Assert.Equal(behind, mark.Behind);

        // An outline: the rim in the kind's colour, the fill faint.
        Assert.Equal(behind, mark.Icon.Color.A < 0.5f);
        Assert.True(mark.Icon.Border.A > 0.7f);
    }

    /// <summary>
    /// The two ways a mark can come to be hidden. They have different time limits, because marks
    /// that have just come into view draw on a separate share of the sight checks.
    /// </summary>
    public enum GetsBehind
    {
        MovesBehindAWall,
        ComesIntoViewBehindAWall,
    }

    [Theory]
    [InlineData(GetsBehind.MovesBehindAWall, 0)]
    [InlineData(GetsBehind.MovesBehindAWall, 40)]
    [InlineData(GetsBehind.ComesIntoViewBehindAWall, 0)]
    [InlineData(GetsBehind.ComesIntoViewBehindAWall, 40)]
    public void AmongManyMarksInViewOneBehindAWallIsOutlinedWithinItsTurn(GetsBehind how, int others)
    {
        // A narrow wall ahead and to the left hides only the far spot behind it; the others stand in the open.
        var (host, layer, first) = Fixture(new Vector3(3, 0, 30), ObjectiveKind.Soldier);
        Scene scene = first.Scene;
        SceneObject wall = scene.CreateObject("Wall");
        // The wall spans x from -7 to -5 at z 10. The line to the hidden spot at (-18, 30) crosses
        // it at x -6, dead centre, while the line to the leftmost of the others, at (-12, 31),
        // passes z 10 at about -3.9 and stays clear.
        wall.Position = new Vector3(-6, 0, 10);
        wall.AddBehaviour<BoxCollider>().Size = new Vector3(2, 8, 1);
        for (int i = 0; i < others; i++)
        {
            SceneObject other = scene.CreateObject("Other");
            other.Position = new Vector3(-12f + (24f * i / others), 0, 31);
            ObjectiveMarker.Mark(other, ObjectiveKind.Soldier);
        }

        // The last marked, so it waits for the turns of all the others.
        SceneObject target = scene.CreateObject("Mover");
        target.Position = new Vector3(0, 0, 30);
        ObjectiveMarker.Mark(target, ObjectiveKind.Soldier);
        SceneObject camera = scene.FindWithTag(Tags.MainCamera)!;
        if (how == GetsBehind.ComesIntoViewBehindAWall)
        {
            // The target already stands at the hidden spot, but the camera faces away, so its mark
            // first comes into view when the camera turns back.
            target.Position = new Vector3(-18, 0, 30);
            camera.EulerAngles = new Vector3(0, 180, 0);
        }

        host.Step(3);
        if (how == GetsBehind.ComesIntoViewBehindAWall)
        {
            camera.EulerAngles = Vector3.Zero;
        }
        else
        {
            target.Position = new Vector3(-18, 0, 30);
        }

        ObjectiveMarker marker = target.GetBehaviour<ObjectiveMarker>()!;
        // The sight checks left each frame for marks already in view, once the share for fresh
        // ones is taken off.
        int turn = ObjectiveLayer.SightChecksAFrame - ObjectiveLayer.FreshChecksAFrame;
        // The others, plus the fixture's own objective and the mover.
        int marks = others + 2;
        // Rounds up the frames needed to check every mark once, then allows one more. With 42
        // marks and, say, 10 checks a frame, that is (42 + 9) / 10 = 5, plus 1, so 6.
        int within = how == GetsBehind.MovesBehindAWall ? ((marks + turn - 1) / turn) + 1 : ((marks + ObjectiveLayer.FreshChecksAFrame - 1) / ObjectiveLayer.FreshChecksAFrame) + 1;
        int frames = 0;
        // The ten extra frames let a slow result be reported with its count, while the loop still
        // ends if the outline never comes.
        while (!MarkOf(layer, marker).Behind && frames < within + 10)
        {
            host.Step();
            frames++;
        }

        // Zero frames would mean the mark was outlined before anything changed, so the lower bound
        // of 1 matters as much as the upper.
        Assert.InRange(frames, 1, within);
        Assert.All(layer.Marks.Where(m => m.Showing && m != MarkOf(layer, marker)), m => Assert.False(m.Behind));

        // And out in the open again, the outline goes within the same turn.
        target.Position = new Vector3(0, 0, 30);
        host.Step(within);
        Assert.False(MarkOf(layer, marker).Behind);
    }

    /// <summary>
    /// Relies on the layer keeping Marks and Objectives in the same order. The mark is looked up
    /// afresh at each use rather than kept, and a marker no longer in the list gives index -1,
    /// which throws.
    /// </summary>
    private static ObjectiveMark MarkOf(ObjectiveLayer layer, ObjectiveMarker marker) =>
        layer.Marks[layer.Objectives.ToList().IndexOf(marker)];

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AMarkGoesWhenItsObjectIsDestroyedOrSwitchedOff(bool destroy)
    {
        var (host, layer, target) = Fixture(new Vector3(0, 0, 20), ObjectiveKind.TargetVehicle);
        host.Step();
        Assert.Equal(ObjectiveKind.TargetVehicle, Assert.Single(layer.Marks, m => m.Showing).Kind);
        if (destroy)
        {
            target.Scene.Destroy(target);
        }
        else
        {
            target.SetActive(false);
        }

        // A destroyed object goes at the end of the frame that destroys it; its mark by the next.
        host.Step();
        host.Step();
        Assert.DoesNotContain(layer.Marks, m => m.Showing);
    }

    /// <summary>
    /// The objects stand half a unit apart at 30 or 80 units away, so without spreading their
    /// pointers would land almost on top of one another.
    /// </summary>
    [Theory]
    [InlineData(80f, 10f, 0f, 0.5f, 30f)] // off to the right: stacked up the right edge
    [InlineData(0f, -30f, 0.5f, 0f, 60f)] // behind: side by side along the bottom edge, room for the distances
    public void PointersInAboutTheSameDirectionDoNotCoverOneAnother(float x, float z, float stepX, float stepZ, float apart)
    {
        var (host, layer, target) = Fixture(new Vector3(x, 0, z), ObjectiveKind.Soldier);
        for (int i = 1; i <= 3; i++)
        {
            SceneObject other = target.Scene.CreateObject("Other");
            other.Position = new Vector3(x + stepX * i, 0, z + stepZ * i);
            ObjectiveMarker.Mark(other, ObjectiveKind.Soldier);
        }

        host.Step();
        var pointers = layer.Marks.Where(m => m.Showing && !m.InView).Select(m => m.ScreenPoint).ToList();
        // The fixture's objective and the three added here; a missing pointer would otherwise let
        // the overlap check pass too easily.
        Assert.Equal(4, pointers.Count);
        for (int i = 0; i < pointers.Count; i++)
        {
            for (int j = 0; j < i; j++)
            {
                Vector2 d = pointers[i] - pointers[j];
                // Being clear along one axis is enough. Along the bottom the gap must exceed 60
                // across because the distance texts are wider than the icons, while up a side more
                // than 30 in height will do.
                Assert.True(MathF.Abs(d.X) > apart || MathF.Abs(d.Y) > 30f, $"pointers {j} and {i} overlap: {pointers[j]} and {pointers[i]}");
            }
        }
    }
}
