using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tidemech.Content.Rig;
using Tidemech.Desktop.Rendering;
using Tidemech.Desktop.Ui;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;

namespace Tidemech.Bench.Desktop;

/// <summary>
/// Frames per second of the whole game frame (game step, 3D view, UI, swap) on the densest level at
/// 1280x720, played by the autoplayer. The ratio is 60 frames a second over what was reached, so
/// at most 1 means the level holds 60.
/// </summary>
public sealed class FpsBenchmark : IBenchmark
{
    private const int WarmupFrames = 60;
    private const int Frames = 400;

    public string Name => "fps";

    public void Run()
    {
        if (!RenderWindow.Open(Name))
        {
            return;
        }

        try
        {
            Measure();
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static void Measure()
    {
        Host host = MissionBench.CreateHost();
        host.Boot(SceneNames.Mission);
        host.Step();
        MissionBench.StartPlaying(host);
        host.InputSource = new Autoplayer();

        using var fonts = new FontSet(_ => { });
        var text = new TextPainter(fonts);
        using var world = new WorldRenderer();
        var ui = new UiRenderer(text);
        UiViewport view = UiViewport.For(1280, 720);

        var times = new double[Frames];
        var clock = new Stopwatch();
        int drawCalls = 0;
        for (int f = 0; f < WarmupFrames + Frames; f++)
        {
            clock.Restart();
            host.RunFrame(1f / 60f);
            Raylib.BeginDrawing();
            world.Draw(host.Scene, view.WindowWidth, view.WindowHeight);
            ui.Draw(host.Scene, view, Vector2.Zero, false, false, null);
            Raylib.EndDrawing();
            clock.Stop();
            if (f >= WarmupFrames)
            {
                times[f - WarmupFrames] = clock.Elapsed.TotalSeconds;
                drawCalls += world.DrawCalls;
            }
        }

        double total = times.Sum();
        double fps = Frames / total;
        Array.Sort(times);
        Report.Figure("draw calls per frame (mean)", (drawCalls / (double)Frames).ToString("0"));
        Report.Figure("static rebuilds", world.StaticRebuilds.ToString());
        Report.Figure("frame ms median / 95th", $"{MissionBench.Percentile(times, 0.5) * 1000:0.00} / {MissionBench.Percentile(times, 0.95) * 1000:0.00}");
        Report.Figure("FPS at 1280x720, level 15", fps.ToString("0.0"));
        Report.Result("fps", 60.0 / fps, 1);
    }
}
