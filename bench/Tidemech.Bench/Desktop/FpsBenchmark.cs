using Tidemech.Content.Rig;
using Tidemech.Desktop.Options;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;

namespace Tidemech.Bench.Desktop;

/// <summary>
/// Frames per second of the whole game frame (game step, 3D view, UI, swap) on the densest level,
/// played by the autoplayer, in a window opened exactly as the game opens its own, uncapped:
/// at 1280×720 ("fps") and at 1920×1080 ("fps1080"), each in a fresh window. Each ratio is 60
/// frames a second over what was reached, so at most 1 means the level holds 60 at that size.
/// </summary>
public sealed class FpsBenchmark : IBenchmark
{
    private const int WarmupFrames = 120;
    private const int Frames = 600;

    public string Name => "fps";

    public void Run()
    {
        Measure("fps", RenderWindow.Hd);
        Measure("fps1080", RenderWindow.FullHd);
    }

    private static void Measure(string name, WindowSize size) => RenderWindow.Run(name, size, () =>
    {
        Host host = MissionBench.CreateHost();
        host.Boot(SceneNames.Mission);
        host.Step();
        MissionBench.StartPlaying(host);
        host.InputSource = new Autoplayer();
        using var frames = new GameFrames();
        FrameSample sample = frames.Run(host, WarmupFrames, Frames);
        Report.Figure($"level {MissionBench.DensestLevel} at {size.Width}x{size.Height}", sample.Describe());
        Report.Figure("out of view, skipped (last frame)", frames.World.Culled.ToString());
        Report.Result(name, 60.0 / sample.Fps, 1);
    });
}
