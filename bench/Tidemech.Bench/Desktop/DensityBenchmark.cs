using System.Numerics;
using Tidemech.Content.Rig;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;

namespace Tidemech.Bench.Desktop;

/// <summary>
/// Headroom: level 15 with everything its layout places (buildings, props, soldiers, vehicles)
/// four times over, each copy a few metres from the last, played by the autoplayer in the game's
/// window at 1280×720 with the default quality. Ratio = the median whole frame / 16.7 ms, so at
/// most 1 means a level four times as dense as the densest still holds 60 frames a second.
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
        Host host = MissionBench.CreateHost();
        host.Boot(SceneNames.Mission);
        host.Step();
        int single = host.Scene.ObjectCount;
        Template layout = host.Scene.FindObjectOfType<LevelHandler>()!.Levels[MissionBench.DensestLevel - 1];
        for (int i = 0; i < Copies - 1; i++)
        {
            host.Scene.Instantiate(layout, layout.Position + Offsets[i], layout.Rotation);
        }

        host.Step();
        MissionBench.StartPlaying(host);
        host.InputSource = new Autoplayer();
        using var frames = new GameFrames();
        FrameSample sample = frames.Run(host, WarmupFrames, Frames);
        Report.Figure("objects", $"{host.Scene.ObjectCount} (the level alone: {single})");
        Report.Figure($"level {MissionBench.DensestLevel} x{Copies} at 1280x720", sample.Describe());
        Report.Result(Name, sample.Median / BudgetMs, 1);
    });
}
