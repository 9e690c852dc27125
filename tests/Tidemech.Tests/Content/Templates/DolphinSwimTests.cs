/*
 * Drives the robot's dolphin form in a booted mission scene and checks how it lies in the water.
 * InTheLake parses the inline map, starts the mission, puts the robot in the lake and presses the
 * dolphin button; the two tests then steer with stick and camera and measure after each step. One
 * test checks pitch and hull height along the shore for models 0 to 2, with shots in between, and
 * the other checks bank and bob in a turn. The order of the setup matters, since the dolphin is
 * only asked for once the robot is in the water.
 */
using System.Numerics;
using Tidemech.Content.Levels;
using Tidemech.Content.Rig;
using Tidemech.Content.Scenes;
using Tidemech.Content.Templates;
using Tidemech.Content.Templates.Behaviours;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Physics;
using Tidemech.Platform.Preferences;
using Tidemech.Platform.Rendering;
using Tidemech.Platform.UI;
using Tidemech.Tests.Content;
using Tidemech.Tests.Game.Mission;

namespace Tidemech.Tests.Content.Templates;

/// <summary>The dolphin swims a lake's edge in the real mission scene: level, afloat, banking, above the ground.</summary>
[Collection("Statics")]
public sealed class DolphinSwimTests : MissionTestBase
{
    /// <summary>
    /// A lake of 10 by 4 cells inside a border of ground, with the robot's start (P) on the row
    /// beside the long shore and the one soldier (S) in the opposite corner.
    /// </summary>
    private const string Lake = """
        time: 90
        targets: 1
        message: lake
        soldier-range: 1
        map:
        ............
        .P..........
        .~~~~~~~~~~.
        .~~~~~~~~~~.
        .~~~~~~~~~~.
        .~~~~~~~~~~.
        ............
        ..........S.
        """;

    /// <summary>
    /// Boots the mission with this one level as level 1 and the given model, and returns once the
    /// robot is swimming as a dolphin. Low and High are the corners of the water collider's world
    /// bounds.
    /// </summary>
    private static (Host Host, SceneObject Robot, CameraRig Rig, SceneObject Dolphin, Vector3 Low, Vector3 High) InTheLake(int model)
    {
        LevelDefinition level = LevelParser.Parse(Lake, "lake.txt");
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PreferenceKeys.Levelno, 1);
        prefs.SetInt(PreferenceKeys.Vehicle, model);
        prefs.SetInt(PreferenceKeys.Onetimetutorial, 1);
        var scenes = new SceneList().Add(SceneNames.Mission, s => MissionScene.Build(s, new[] { level }));
        var (host, _) = TestHosts.Create(scenes, prefs);
        host.Boot(SceneNames.Mission);
        host.Step(2);
        // A press that is refused fails here, in the setup, and not later as a puzzling swim
        // result.
        Assert.True(host.Ui.PressButton(host.Scene.FindByName("Start")!.GetBehaviour<Button>()!));
        SceneObject robot = host.Scene.FindWithTag(Tags.Player)!;
        SceneObject water = host.Scene.AllObjects().First(o => o.Name == "Water" && o.GetBehaviour<BoxCollider>() != null);
        water.GetBehaviour<BoxCollider>()!.GetWorldBounds(out Vector3 low, out Vector3 high);

        // Just inside the lake's near shore, at its west end.
        robot.Position = new Vector3(low.X + 1.5f, 0f, high.Z - 0.8f);
        // These steps run the scene with the robot at its new place before the dolphin is asked
        // for.
        host.Step(5);
        Assert.True(host.Ui.PressButton(host.Scene.FindByName("Dolphin Button")!.GetBehaviour<Button>()!));
        host.StepSeconds(1.4);
        SceneObject dolphin = robot.GetChild(PlayerModelBuilder.DolphinChild);
        // Guards the tests: a hidden dolphin or a robot out of the water would make their
        // measurements meaningless.
        Assert.True(dolphin.ActiveSelf && robot.GetBehaviour<ThirdPersonController>()!.InWater);
        return (host, robot, host.Scene.FindObjectOfType<CameraRig>()!, dolphin, low, high);
    }

    /// <summary>
    /// Degrees the nose points above (positive) or below (negative) the horizon, from the height of
    /// the body's unit forward vector: a Y of 0.5 gives 30°. The clamp matters because rounding can
    /// push Y just past 1, where Asin returns NaN.
    /// </summary>
    private static float NosePitch(SceneObject dolphin)
    {
        Vector3 forward = dolphin.FindInTree("Body")!.Forward;
        return MathF.Asin(Math.Clamp(forward.Y, -1f, 1f)) * 180f / MathF.PI;
    }

    /// <summary>
    /// Along the shore and back, pressing towards it, stopping now and then to fire at a point high
    /// overhead (the fire control turns the robot up to it; the twin cannon's leaves it tilted): the
    /// dolphin's nose stays within 15° of level and its hull above the ground the whole way.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void AlongTheShoreTheDolphinStaysLevelAfloatAndAboveTheGround(int model)
    {
        var (host, robot, rig, dolphin, _, _) = InTheLake(model);
        float ground = host.Physics.GroundHeight;
        rig.Yaw = 90f;
        for (int leg = 0; leg < 6; leg++)
        {
            // East along the shore, leaning into it; then west again.
            host.Input.Move = new Vector2(leg % 4 < 2 ? 0.3f : -0.3f, leg % 4 < 2 ? 1f : -1f);
            // Legs 0 and 1 go one way, 2 and 3 the other, 4 and 5 the first way again. Each leg is
            // 45 steps of swimming and 30 with the stick released after a shot.
            for (int i = 0; i < 45; i++)
            {
                host.Step();
                Check(i, "swimming");
            }

            host.Input.Move = Vector2.Zero;
            // 40 up and 3 along is about 86° above the horizontal, so turning to the target tilts
            // the robot nearly as far as it can go.
            RayCast.target = robot.Position + new Vector3(0f, 40f, 3f);
            // The robot carries one of two fire controllers depending on its model; without the
            // first, the second must be there.
            if (robot.GetBehaviour<playercontroller>() is { } single)
            {
                single.Fire();
            }
            else
            {
                robot.GetBehaviour<playercontroller1>()!.Fire();
            }

            for (int i = 0; i < 30; i++)
            {
                host.Step();
                Check(i, "after firing");
            }
        }

        // Runs after each step, so a tilt or dip of a single frame fails too. Half a degree and 2
        // cm are allowed beyond the exact limits.
        void Check(int frame, string doing)
        {
            float pitch = NosePitch(dolphin);
            Assert.True(MathF.Abs(pitch) <= DolphinSwim.MostPitch + 0.5f, $"model {model}, {doing}, frame {frame}: the dolphin's nose is {pitch:0.0}° off level");
            Assert.True(DrawnParts.Lowest(dolphin) > ground - 0.02f, $"model {model}, {doing}, frame {frame}: the dolphin's hull is {ground - DrawnParts.Lowest(dolphin):0.00} below the ground");
        }
    }

    [Fact]
    public void TheDolphinBanksIntoATurnAndBobsOnTheSurface()
    {
        var (host, _, rig, dolphin, _, _) = InTheLake(0);
        DolphinSwim swim = dolphin.GetBehaviour<DolphinSwim>()!;
        host.Input.Move = new Vector2(0f, 1f);
        float widest = 0f;
        float lowest = float.MaxValue, highest = float.MinValue;
        for (int i = 0; i < 60; i++)
        {
            // Sixty steps of 3° turn the camera through half a circle while the stick stays
            // forward, which makes a steady turn.
            rig.Yaw += 3f;
            host.Step();
            // The size of the bank counts, not its side, so the test does not depend on which way
            // the turn goes.
            widest = MathF.Max(widest, MathF.Abs(swim.Bank));
            lowest = MathF.Min(lowest, dolphin.Position.Y);
            highest = MathF.Max(highest, dolphin.Position.Y);
        }

        Assert.True(widest > 6f, $"the dolphin banks {widest:0.0}° at most in a steady turn");
        Assert.True(highest - lowest > 0.02f, "the dolphin bobs on the surface");
    }
}
