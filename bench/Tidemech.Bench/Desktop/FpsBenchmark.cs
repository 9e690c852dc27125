using Tidemech.Content.Rig;
using Tidemech.Desktop.Options;
using Tidemech.Desktop.Rendering;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;

namespace Tidemech.Bench.Desktop;

/// <summary>
/// Frames per second of the whole game frame (game step, 3D view, UI, swap) on the densest level,
/// played by the autoplayer, in a window opened exactly as the game opens its own, uncapped, each
/// size in a fresh window. "fps" takes the quality the renderer picks by default, at 1280×720 and
/// at 1920×1080 ("fps1080"); "fpshigh" the High preset chosen, at 1280×720 (1920×1080 printed
/// beside it). Each ratio is 60 frames a second over what was reached, so at most 1 means the
/// level holds 60 at that size.
/// </summary>
public sealed class FpsBenchmark : IBenchmark
{
    private const int WarmupFrames = 120;
    private const int Frames = 600;

    private readonly QualityPreset _preset;

    private FpsBenchmark(string name, QualityPreset preset)
    {
        Name = name;
        _preset = preset;
    }

    /// <summary>The default quality at both sizes.</summary>
    public static FpsBenchmark Default() => new("fps", QualityPreset.Auto);

    /// <summary>The High preset at 1280×720, its target; 1920×1080 is printed only.</summary>
    public static FpsBenchmark High() => new("fpshigh", QualityPreset.High);

    public string Name { get; }

    public void Run()
    {
        Measure(Name, RenderWindow.Hd, result: true);
        Measure(Name + "1080", RenderWindow.FullHd, result: _preset == QualityPreset.Auto);
    }

    private void Measure(string name, WindowSize size, bool result) => RenderWindow.Run(name, size, () =>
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
        if (result)
        {
            Report.Result(name, 60.0 / sample.Fps, 1);
        }
        else
        {
            Report.Figure($"{name} (printed only)", $"ratio {60.0 / sample.Fps:0.00}");
        }
    }, _preset);
}
