using System.Numerics;
using Tidemech.Content.Rig;
using Tidemech.Content.Ui;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.UI;

namespace Tidemech.Tests.Content.Ui;

/// <summary>
/// Wherever the view turns, the edge pointers keep off the HUD's own pieces (a pointer under the
/// FIRE button or on the map cannot be read), pointers do not cover one another, and neither do
/// crowded marks in view.
/// </summary>
[Collection("Statics")]
public class MarkClearanceTests : IDisposable
{
    public MarkClearanceTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    private static bool Overlap(UiBox a, UiBox b) =>
        a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;

    /// <summary>Turns the view a full circle in steps and checks the marks at each.</summary>
    private static void EveryWayRound(Host host, ObjectiveLayer layer, float pitch, bool room = true)
    {
        CameraRig rig = host.Scene.FindObjectOfType<CameraRig>()!;
        for (float yaw = 0f; yaw < 360f; yaw += 20f)
        {
            rig.Yaw = yaw;
            rig.Pitch = pitch;
            host.Step();
            var pointers = layer.Marks.Where(m => m.Showing && !m.InView).ToList();
            foreach (ObjectiveMark p in pointers)
            {
                foreach (UiElement piece in layer.KeepClear.Where(ObjectiveLayer.Drawn))
                {
                    Assert.False(Overlap(ObjectiveLayer.Footprint(p), piece.Box), $"at {yaw}°, the pointer at {p.ScreenPoint} lies on {piece.Object.Name} {piece.Box}");
                }
            }

            for (int i = 0; i < pointers.Count && room; i++)
            {
                for (int j = 0; j < i; j++)
                {
                    // What must not be covered is each one's shape and its distance.
                    Assert.False(Overlap(pointers[i].Icon.Box, pointers[j].Icon.Box) || Overlap(ObjectiveLayer.DistanceText(pointers[i]), ObjectiveLayer.DistanceText(pointers[j])), $"at {yaw}°, pointers at {pointers[i].ScreenPoint} and {pointers[j].ScreenPoint} overlap");
                }
            }

            var inView = layer.Marks.Where(m => m.InView).ToList();
            for (int i = 0; i < inView.Count; i++)
            {
                for (int j = 0; j < i; j++)
                {
                    Assert.False(Overlap(inView[i].Icon.Box, inView[j].Icon.Box), $"at {yaw}°, marks at {inView[i].ScreenPoint} and {inView[j].ScreenPoint} overlap");
                }
            }
        }
    }

    // Level 15 has a score of soldiers: turned away from them, one edge cannot hold every pointer
    // apart, and there they only keep off the HUD.
    [Theory]
    [InlineData(1, 1f, true)]
    [InlineData(5, 1f, true)]
    [InlineData(9, 1f, true)]
    [InlineData(15, 1f, false)]
    [InlineData(15, 1.5f, false)]
    [InlineData(5, 1.5f, false)]
    public void InAMissionPointersKeepOffTheHudAndMarksOffOneAnother(int level, float scale, bool room)
    {
        var (host, _) = SceneProbe.Open(SceneNames.Mission, p =>
        {
            p.SetInt(PreferenceKeys.Levelno, level);
            p.SetInt(PreferenceKeys.Onetimetutorial, 1);
        });
        host.Ui.Scale = scale;
        host.Scene.FindObjectOfType<LevelHandler>()!.messagedialogOk();
        host.Step();
        ObjectiveLayer layer = host.Scene.FindObjectOfType<ObjectiveLayer>()!;
        Assert.Contains(layer.KeepClear, e => e.Object.Name == "Fire Button");
        Assert.Contains(layer.KeepClear, e => e.Object.Name == "Level Map");
        EveryWayRound(host, layer, 8f, room);
    }

    [Theory]
    [InlineData(SceneNames.FreeRoam, 1)]
    [InlineData(SceneNames.FreeRoam, 2)]
    [InlineData(SceneNames.GamePlay, 0)]
    public void InFreeRoamTheWayToTheShopShowsFromTheFirstFrameClearOfTheButtons(string scene, int skin)
    {
        var (host, _) = SceneProbe.Open(scene, p => p.SetInt(PreferenceKeys.Levelskin, skin));
        ObjectiveLayer layer = host.Scene.FindObjectOfType<ObjectiveLayer>()!;
        CompassStrip compass = host.Scene.FindObjectOfType<CompassStrip>()!;

        // From the scene's first frame: a mark or a pointer, and a compass pip.
        ObjectiveMark mark = Assert.Single(layer.Marks, m => m.Showing);
        Assert.Equal(ObjectiveKind.Destination, mark.Kind);
        Assert.True(Assert.Single(compass.Pips, p => p.Visible).Visible);
        if (scene == SceneNames.FreeRoam)
        {
            Assert.Contains(layer.KeepClear, e => e.Object.Name == "Play");
        }

        EveryWayRound(host, layer, 14f);
    }
}
