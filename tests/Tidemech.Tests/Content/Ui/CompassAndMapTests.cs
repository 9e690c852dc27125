/*
 * Checks the two navigation aids of the HUD against values worked out separately. The compass runs
 * in a tiny hand-built scene with a camera, a robot and one goal, so the expected pip position
 * follows from the yaw alone. The map runs in the real mission scene and is compared with the
 * level definition it should draw. Game state is static, so it is reset before and after each
 * test.
 */
using System.Numerics;
using Tidemech.Content.Levels;
using Tidemech.Content.Ui;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;

namespace Tidemech.Tests.Content.Ui;

/// <summary>The compass reads the view's bearing and puts each objective's pip at its bearing; the map draws the level's grid with the robot and the objectives on it.</summary>
[Collection("Statics")]
public class CompassAndMapTests : IDisposable
{
    public CompassAndMapTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    /// <summary>
    /// The goal's bearing is 0, so the pip lies at minus the yaw, wrapped to within half a turn: a
    /// yaw of 200 gives -200, which becomes 160 to the right.
    /// </summary>
    [Theory]
    [InlineData(0f, "000", 0f)]
    [InlineData(90f, "090", -90f)]
    [InlineData(45f, "045", -45f)]
    [InlineData(-90f, "270", 90f)]
    [InlineData(180f, "180", -180f)]
    [InlineData(200f, "200", 160f)]
    public void TheCompassShowsTheBearingAndEachObjectiveAtItsBearing(float yaw, string bearing, float pipDegrees)
    {
        // The objective stands due north of the robot; a pip further round than the strip shows is pinned to its end.
        CompassStrip compass = null!;
        var (host, _) = TestHosts.WithScene(scene =>
        {
            SceneObject camera = scene.CreateObject("Camera");
            camera.Tag = Tags.MainCamera;
            camera.AddBehaviour<Camera>();
            camera.EulerAngles = new Vector3(0, yaw, 0);
            scene.CreateObject("Robot").Tag = Tags.Player;
            SceneObject goal = scene.CreateObject("Goal");
            goal.Position = new Vector3(0, 0, 40);
            ObjectiveMarker.Mark(goal, ObjectiveKind.Destination);
            SceneObject canvas = UiKit.Canvas(scene, "HUD", 0);
            compass = CompassStrip.AddTo(canvas, ObjectiveLayer.AddTo(canvas));
        });
        host.Step();
        Assert.Equal(bearing, compass.Bearing.Text);
        var pip = Assert.Single(compass.Pips, p => p.Visible);
        // Limits the size of the angle but keeps its sign, so a pinned pip stays on the side to
        // turn towards.
        float expected = Math.Sign(pipDegrees) * MathF.Min(MathF.Abs(pipDegrees), CompassStrip.HalfSpan) * CompassStrip.PixelsPerDegree;
        Assert.Equal(expected, pip.Box.Center.X - compass.Strip.Box.Center.X, 1);
        // A pinned pip is drawn fainter, which tells it from one at its true bearing.
        Assert.Equal(MathF.Abs(pipDegrees) > CompassStrip.HalfSpan ? 0.55f : 1f, pip.Color.A, 2);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(15)]
    public void TheMapDrawsTheLevelsGridTheRobotAndEveryObjective(int level)
    {
        // The level number is a stored preference and must be set before the scene opens, as the
        // scene picks its level from it.
        var (host, _) = SceneProbe.Open(SceneNames.Mission, p => p.SetInt(PreferenceKeys.Levelno, level));
        host.Scene.FindObjectOfType<LevelHandler>()!.messagedialogOk();
        host.Step();
        LevelDefinition definition = LevelLibrary.Shared.Get(level);
        LevelMap map = host.Scene.FindObjectOfType<LevelMap>()!;
        Assert.Equal((definition.Width, definition.Height), (map.Picture.PixelWidth, map.Picture.PixelHeight));
        foreach (LevelTerrain terrain in Enum.GetValues<LevelTerrain>())
        {
            foreach (LevelRect rect in definition.RectanglesOf(terrain).Take(3))
            {
                // A picture pixel stands for a grid cell, so a rectangle's column and row serve
                // directly as pixel coordinates.
                Assert.Equal(Bytes(LevelMap.ColourOf(terrain)), Bytes(map.Picture.GetPixel(rect.Column, rect.Row)));
            }
        }

        SceneObject robot = host.Scene.FindWithTag(Tags.Player)!;
        Assert.Equal(CompassStrip.BearingOf(robot.Forward), map.Robot.Rotation, 1);
        // PointOf is relative to the picture, so the picture's left edge is added to compare
        // positions on screen.
        Assert.Equal(map.Picture.Box.X + map.PointOf(robot.Position).X, map.Robot.Box.Center.X, 1);
        int objectives = definition.Soldiers.Count + definition.TargetVehicles.Count + definition.Destinations.Count;
        Assert.Equal(objectives, map.Pips.Count(p => p.Visible));
    }

    [Fact]
    public void TheMapKeyHidesAndShowsTheMap()
    {
        var (host, _) = SceneProbe.Open(SceneNames.Mission, p => p.SetInt(PreferenceKeys.Levelno, 2));
        LevelMap map = host.Scene.FindObjectOfType<LevelMap>()!;
        Assert.True(map.Shown);
        // Both taps are queued at once: the first step hides the map, and two more steps bring the
        // second tap through.
        host.InputSource = new KeyTaps().Tap(KeyNames.Map).Tap(KeyNames.Map);
        host.Step();
        Assert.False(map.Shown);
        host.Step();
        host.Step();
        Assert.True(map.Shown);
    }

    /// <summary>
    /// Rounds to 8-bit channels so that tiny float differences do not fail the colour comparison.
    /// </summary>
    private static (byte, byte, byte) Bytes(Rgba c) => ((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255));
}
