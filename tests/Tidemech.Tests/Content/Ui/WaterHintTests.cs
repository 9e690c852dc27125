/*
 * Checks the water hint at two levels. WaterHint.For is called directly with the four state flags
 * and a key name, and a small lake level is then played through the whole trip: dry land, water,
 * the change, swimming and the shore again. The played test reads the plate's visibility and its
 * label, so it also covers the passing of the robot's state to the hint. A last test holds For to
 * handing back the same string objects.
 */
using System.Numerics;
using Tidemech.Content.Levels;
using Tidemech.Content.Scenes;
using Tidemech.Content.Ui;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Physics;
using Tidemech.Platform.Preferences;
using Tidemech.Platform.UI;
using Tidemech.Tests.Game.Mission;

namespace Tidemech.Tests.Content.Ui;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because the game
/// keeps state in statics.
/// </summary>
[Collection("Statics")]
public sealed class WaterHintTests : MissionTestBase
{
    [Theory]
    [InlineData(true, false, true, false, "Q: turn into the dolphin to swim fast")]
    [InlineData(true, false, false, false, "")] // a change under way
    [InlineData(false, false, true, false, "")] // the robot on land
    [InlineData(true, true, false, true, "")] // the dolphin swimming
    [InlineData(false, true, false, true, "Q: back to the robot")]
    [InlineData(false, true, false, false, "")] // on its way back
    public void TheHintNamesTheChangeThePlayerCanMakeNow(bool inWater, bool dolphin, bool canTurnDolphin, bool canTurnRobot, string hint)
    {
        Assert.Equal(hint, WaterHint.For(inWater, dolphin, canTurnDolphin, canTurnRobot, "Q"));
    }

    [Fact]
    public void InTheLakeTheHintOffersTheDolphinGoesWhileItSwimsAndOffersTheRobotOnTheShore()
    {
        // The lake is a block of eight by three cells with a rim of land around it. The player
        // starts on land just above its upper left cell, so the first check sees no hint.
        LevelDefinition level = LevelParser.Parse("""
            time: 90
            targets: 1
            message: lake
            soldier-range: 1
            map:
            ..........
            .P........
            .~~~~~~~~.
            .~~~~~~~~.
            .~~~~~~~~.
            ..........
            ........S.
            """, "lake.txt");
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PreferenceKeys.Levelno, 1);
        prefs.SetInt(PreferenceKeys.Onetimetutorial, 1);
        var (host, _) = TestHosts.Create(new SceneList().Add(SceneNames.Mission, s => MissionScene.Build(s, new[] { level })), prefs);
        host.Boot(SceneNames.Mission);
        host.Step(2);
        Assert.True(host.Ui.PressButton(host.Scene.FindByName("Start")!.GetBehaviour<Button>()!));
        SceneObject robot = host.Scene.FindWithTag(Tags.Player)!;
        SceneObject plate = host.Scene.AllObjects().Single(o => o.Name == "Water Hint Plate");
        Label hint = plate.GetChild(0).GetBehaviour<Label>()!;
        host.Step(2);
        Assert.False(plate.ActiveSelf, "no hint on dry land");

        SceneObject water = host.Scene.AllObjects().First(o => o.Name == "Water" && o.GetBehaviour<BoxCollider>() != null);
        water.GetBehaviour<BoxCollider>()!.GetWorldBounds(out Vector3 low, out Vector3 high);
        // The middle of the collider's bounds is well inside the lake on both axes. The height is
        // set to 0 instead of the middle's, which keeps the robot at ground level.
        Vector3 inLake = (low + high) / 2f;
        robot.Position = new Vector3(inLake.X, 0f, inLake.Z);
        host.Step(3);
        Assert.True(plate.ActiveInHierarchy);
        Assert.Equal("Q: turn into the dolphin to swim fast", hint.Text);

        Assert.True(host.Ui.PressButton(host.Scene.FindByName("Dolphin Button")!.GetBehaviour<Button>()!));
        host.Step();
        Assert.False(plate.ActiveSelf, "nothing to do while the change runs");
        // The plate is hidden both during the change and while swimming, so this check alone
        // cannot tell the two apart. The shore hint below does, as it needs the change to be over.
        host.StepSeconds(1.4);
        Assert.False(plate.ActiveSelf, "nothing to say to a swimming dolphin");

        // Three units outside the low corner on both axes puts the player clear of the water.
        robot.Position = new Vector3(low.X - 3f, 0f, low.Z - 3f);
        host.Step(3);
        Assert.True(plate.ActiveInHierarchy);
        Assert.Equal("Q: back to the robot", hint.Text);
    }

    [Theory]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, false, true)]
    public void GoingInAndOutOfTheWaterWritesTheSameTextAgainForKeysAndPad(bool inWater, bool dolphin, bool canTurnDolphin, bool canTurnRobot)
    {
        string keys = WaterHint.For(inWater, dolphin, canTurnDolphin, canTurnRobot, "Q");
        string pad = WaterHint.For(inWater, dolphin, canTurnDolphin, canTurnRobot, "Y");
        Assert.NotEqual(keys, pad);

        // Back and forth between the keys and a pad, in and out of the water: no new string each time.
        Assert.Same(keys, WaterHint.For(inWater, dolphin, canTurnDolphin, canTurnRobot, "Q"));
        // Same compares references, not text. The calls go Q, Y, Q, Y, so keeping only the last
        // text would fail: Y would have pushed out Q.
        Assert.Same(pad, WaterHint.For(inWater, dolphin, canTurnDolphin, canTurnRobot, "Y"));

        // A key bound anew gets its own text.
        Assert.StartsWith("E: ", WaterHint.For(inWater, dolphin, canTurnDolphin, canTurnRobot, "E"));
    }
}
