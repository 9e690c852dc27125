using System.Numerics;
using Tidemech.Content.Levels;
using Tidemech.Content.Rig;
using Tidemech.Content.Scenes;
using Tidemech.Content.Templates;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Audio;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Input;
using Tidemech.Platform.Preferences;
using Tidemech.Platform.UI;
using Tidemech.Tests.Game.Mission;

namespace Tidemech.Tests.Content.Templates;

/// <summary>
/// The robot walks across an L-shaped lake, built as two touching water volumes, in the real
/// mission scene with real physics: the water overlay and the splash are on exactly while the
/// robot is in any water, from its first step in to its last step out.
/// </summary>
[Collection("Statics")]
public sealed class LakeWaterTests : MissionTestBase
{
    // The arm of the L (rows 1-2) and its leg (rows 3-4) are two rectangles that touch along a row
    // boundary; the robot walks south down column 2, through the arm into the leg and out.
    internal const string LShapedLake = """
        time: 90
        targets: 1
        message: lake
        soldier-range: 1
        map:
        ..P.......
        ..~~~~~~..
        ..~~~~~~..
        ..~~......
        ..~~......
        ..........
        ..........
        ........S.
        """;

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    public void OverlayAndSplashFollowAnyWaterAcrossTouchingVolumes(float step)
    {
        LevelDefinition level = LevelParser.Parse(LShapedLake, "lake.txt");
        Assert.True(level.RectanglesOf(Tidemech.Content.Levels.LevelTerrain.Water).Count() >= 2);
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PreferenceKeys.Levelno, 1);
        prefs.SetInt(PreferenceKeys.Onetimetutorial, 1);
        var scenes = new SceneList().Add(SceneNames.Mission, s => MissionScene.Build(s, new[] { level }));
        var (host, _) = TestHosts.Create(scenes, prefs, fixedDelta: step);
        host.Boot(SceneNames.Mission);
        host.Step(2);
        Assert.True(host.Ui.PressButton(host.Scene.FindByName("Start")!.GetBehaviour<Button>()!));

        SceneObject robot = host.Scene.FindWithTag("Player")!;
        ThirdPersonController walker = robot.GetBehaviour<ThirdPersonController>()!;
        SceneObject overlay = host.Find("Water Overlay");
        SceneObject splash = robot.GetChild(PlayerModelBuilder.SplashChild);
        AudioSource[] sounds = host.Scene.FindObjectsOfType<Water>().Select(w => w.GetBehaviour<AudioSource>()!).ToArray();
        var heard = new HashSet<AudioSource>();
        host.InputSource = new WalkSouth();

        int framesInWater = 0;
        float endZ = level.CellCenter(new LevelCell(2, 6)).Z;
        int frames = 0;
        while (robot.Position.Z > endZ)
        {
            host.Step();
            Assert.True(++frames < 60 * 30, $"the robot did not get across; it stands at {robot.Position}");
            Assert.True(walker.InWater == overlay.ActiveSelf, $"frame {frames} at z {robot.Position.Z:0.00}: in water {walker.InWater}, overlay {overlay.ActiveSelf}");
            Assert.Equal(walker.InWater, splash.ActiveSelf);
            framesInWater += walker.InWater ? 1 : 0;
            heard.UnionWith(sounds.Where(s => !s.Mute));
        }

        Assert.True(framesInWater > 0);
        Assert.True(heard.Count >= 2, "the walk crossed from one volume into the next");
        Assert.False(overlay.ActiveSelf);
        Assert.All(sounds, s => Assert.True(s.Mute));
    }

    // Holds the stick so that the robot walks towards -z, whatever way the camera faces.
    private sealed class WalkSouth : IInputSource
    {
        public void Poll(Host host, InputState input)
        {
            CameraRig rig = host.Scene.FindObjectOfType<CameraRig>()!;
            Vector3 south = -Vector3.UnitZ;
            input.Move = new Vector2(Vector3.Dot(south, rig.FlatRight), Vector3.Dot(south, rig.FlatForward));
        }
    }
}
