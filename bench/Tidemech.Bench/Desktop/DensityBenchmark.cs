using System.Numerics;
using Tidemech.Content.Rig;
using Tidemech.Desktop.Rendering;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;

namespace Tidemech.Bench.Desktop;

/// <summary>
/// Headroom: level 15 with everything that stands on its floor (buildings, trees, rocks, props,
/// soldiers, vehicles) four times over, each copy a few metres from the last, on the level's one
/// floor (the ground with its roads, and the water), played by the autoplayer in the game's window
/// at 1280×720 with the default quality. Ratio = the median whole frame / 16.7 ms, so at most 1
/// means a level four times as dense as the densest still holds 60 frames a second.
/// The copies leave their floor out: four floors on one spot lie in one plane, where the depth
/// test cannot tell them apart, so every pixel of the ground and the water would be shaded four
/// times (and flicker between the four), which no level can make. The same frame with the floor
/// copied too is printed for comparison with the figures taken that way before.
/// </summary>
public sealed class DensityBenchmark : IBenchmark
{
    private const double BudgetMs = 1000.0 / 60.0;
    private const int Copies = 4;
    private const int WarmupFrames = 120;
    private const int Frames = 600;

    private static readonly Vector3[] Offsets = { new(3f, 0f, 3f), new(-3f, 0f, 3f), new(3f, 0f, -3f) };

    public string Name => "density";

    public void Run() => RenderWindow.Run(Name, RenderWindow.Hd, () =>
    {
        (FrameSample sample, int objects, int single) = Measure(copyFloor: false);
        (FrameSample fourFloors, _, _) = Measure(copyFloor: true);
        Report.Figure("objects", $"{objects} (the level alone: {single})");
        Report.Figure($"level {MissionBench.DensestLevel} x{Copies} at 1280x720", sample.Describe());
        Report.Figure("the same with the floor copied too (four floors in one plane)", fourFloors.Describe());
        Report.Result(Name, sample.Median / BudgetMs, 1);
    });

    private static (FrameSample Sample, int Objects, int Single) Measure(bool copyFloor)
    {
        Host host = MissionBench.CreateHost();
        host.Boot(SceneNames.Mission);
        host.Step();
        int single = host.Scene.ObjectCount;
        Template layout = host.Scene.FindObjectOfType<LevelHandler>()!.Levels[MissionBench.DensestLevel - 1];
        for (int i = 0; i < Copies - 1; i++)
        {
            SceneObject copy = host.Scene.Instantiate(layout, layout.Position + Offsets[i], layout.Rotation);
            if (!copyFloor)
            {
                LeaveOutFloor(copy);
            }
        }

        host.Step();
        MissionBench.StartPlaying(host);
        host.InputSource = new Autoplayer();
        using var frames = new GameFrames();
        return (frames.Run(host, WarmupFrames, Frames), host.Scene.ObjectCount, single);
    }

    /// <summary>Takes the floor out of a copy: its water volumes and its widest part, the ground that carries the roads.</summary>
    private static void LeaveOutFloor(SceneObject copy)
    {
        SceneObject? ground = null;
        float widest = 0f;
        foreach (SceneObject part in copy.Children)
        {
            if (part.Layer == Layers.Water)
            {
                part.SetActive(false);
                continue;
            }

            MeshRenderer? r = part.GetBehaviour<MeshRenderer>();
            float radius = r == null ? 0f : VisibleSet.Bounds(r).Radius;
            if (radius > widest)
            {
                widest = radius;
                ground = part;
            }
        }

        ground?.SetActive(false);
    }
}
