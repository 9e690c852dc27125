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
/// Only frames of the dense level in play are timed: the timing stops when the level ends (its
/// closing dialog shows, or the game loads a level again, which would be the plain level), and a
/// fresh attempt, built dense again, goes on until <see cref="Frames"/> are timed (at most
/// <see cref="MaxAttempts"/> attempts).
/// </summary>
public sealed class DensityBenchmark : IBenchmark
{
    private const double BudgetMs = 1000.0 / 60.0;
    private const int Copies = 4;
    private const int WarmupFrames = 120;
    private const int Frames = 600;
    private const int MaxAttempts = 5;

    private static readonly Vector3[] Offsets = { new(3f, 0f, 3f), new(-3f, 0f, 3f), new(3f, 0f, -3f) };

    public string Name => "density";

    public void Run() => RenderWindow.Run(Name, RenderWindow.Hd, () =>
    {
        (FrameSample sample, int objects, int single) = Measure(copyFloor: false);
        (FrameSample fourFloors, _, _) = Measure(copyFloor: true);
        Report.Figure("objects", $"{objects} (the level alone: {single})");
        Report.Figure($"level {MissionBench.DensestLevel} x{Copies} at 1280x720", sample.Describe());
        if (sample.Count < Frames)
        {
            Report.Figure("timed", $"{sample.Count} of {Frames} frames: the level ended in every attempt first");
        }

        Report.Figure("the same with the floor copied too (four floors in one plane)", fourFloors.Describe());
        Report.Result(Name, sample.Median / BudgetMs, 1);
    });

    private static (FrameSample Sample, int Objects, int Single) Measure(bool copyFloor)
    {
        using var frames = new GameFrames();
        var samples = new List<FrameSample>();
        int objects = 0;
        int single = 0;
        for (int attempt = 0; attempt < MaxAttempts && samples.Sum(s => s.Count) < Frames; attempt++)
        {
            (FrameSample sample, objects, single) = Attempt(frames, copyFloor, Frames - samples.Sum(s => s.Count));
            samples.Add(sample);
        }

        return (FrameSample.Combine(samples), objects, single);
    }

    /// <summary>One attempt at the dense level, timed while it is played, up to <paramref name="frames"/> frames.</summary>
    private static (FrameSample Sample, int Objects, int Single) Attempt(GameFrames frames, bool copyFloor, int count)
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
        int loads = host.Scene.LoadCount;
        int objects = host.Scene.ObjectCount;
        UImanager? referee = host.Scene.FindObjectOfType<UImanager>();
        return (frames.Run(host, WarmupFrames, count, () => MissionBench.StillPlaying(host, loads, referee)), objects, single);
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
