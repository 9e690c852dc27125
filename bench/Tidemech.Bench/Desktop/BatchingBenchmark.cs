using System.Diagnostics;
using Raylib_cs;
using Tidemech.Desktop.Rendering;
using Tidemech.Platform.Engine;

namespace Tidemech.Bench.Desktop;

/// <summary>
/// 10,000 static props drawn merged per colour against one draw call per prop at 1280×720.
/// The ratio is the CPU time spent issuing a frame (scene walk, draw calls, up to the swap), which
/// is what merging saves; target at most a fifth. Whole frames are printed too: under a software
/// GL (Xvfb) they also carry the rasterising, which merging cannot shorten.
/// </summary>
public sealed class BatchingBenchmark : IBenchmark
{
    private const int Props = 10_000;
    private const int Rounds = 4;
    private const int FramesPerRound = 20;

    public string Name => "batching";

    public void Run() => RenderWindow.Run(Name, RenderWindow.Hd, Measure);

    private void Measure()
    {
        Host host = BenchScenes.Field(Props, isStatic: true, spacing: 1.5f, propSize: 0.5f);
        using var renderer = new WorldRenderer();
        double batched = 0, single = 0, batchedWhole = 0, singleWhole = 0;
        int batchedCalls = 0, singleCalls = 0;
        for (int round = 0; round < Rounds + 1; round++)
        {
            renderer.BatchStatics = true;
            var (b, bw) = Frames(renderer, host);
            batchedCalls = renderer.DrawCalls;
            renderer.BatchStatics = false;
            var (s, sw) = Frames(renderer, host);
            singleCalls = renderer.DrawCalls;
            if (round > 0)
            {
                batched += b;
                single += s;
                batchedWhole += bw;
                singleWhole += sw;
            }
        }

        int frames = Rounds * FramesPerRound;
        Report.Figure("draw calls merged / one by one", $"{batchedCalls} / {singleCalls}");
        Report.Figure("merged CPU ms/frame", (batched / frames * 1000).ToString("0.000"));
        Report.Figure("one by one CPU ms/frame", (single / frames * 1000).ToString("0.000"));
        Report.Figure("whole frame ms merged / one by one", $"{batchedWhole / frames * 1000:0.000} / {singleWhole / frames * 1000:0.000}");
        Report.Figure("FPS merged at 1280x720", (frames / batchedWhole).ToString("0.0"));
        Report.Figure("merged-set rebuilds", renderer.StaticRebuilds.ToString());
        Report.Result(Name, batched / single, 0.2);
    }

    private static (double Cpu, double Whole) Frames(WorldRenderer renderer, Host host)
    {
        var cpu = new Stopwatch();
        var whole = Stopwatch.StartNew();
        for (int f = 0; f < FramesPerRound; f++)
        {
            Raylib.BeginDrawing();
            cpu.Start();
            renderer.Draw(host.Scene, 1280, 720);
            Rlgl.DrawRenderBatchActive();
            cpu.Stop();
            Raylib.EndDrawing();
        }

        return (cpu.Elapsed.TotalSeconds, whole.Elapsed.TotalSeconds);
    }
}
