using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tidemech.Desktop.Rendering;
using Tidemech.Desktop.Ui;
using Tidemech.Platform.Engine;

namespace Tidemech.Bench.Desktop;

/// <summary>
/// Whole game frames as the window draws them (game step, 3D view, UI, swap), timed one by one
/// with the window left uncapped; the window benchmarks that play a level share it.
/// </summary>
internal sealed class GameFrames : IDisposable
{
    private readonly FontSet _fonts = new(_ => { });
    private readonly WorldRenderer _world = new() { Quality = RenderWindow.Quality, HandOffInPieces = RenderWindow.HandOff };
    private readonly UiRenderer _ui;

    public GameFrames() => _ui = new UiRenderer(new TextPainter(_fonts));

    public WorldRenderer World => _world;

    /// <summary>
    /// Runs <paramref name="warmup"/> frames, then times <paramref name="count"/>; returns the times
    /// in milliseconds, sorted. With <paramref name="playing"/>, it stops at the first frame after
    /// which that is false (that frame left out): a level that ended is no longer measured.
    /// </summary>
    public FrameSample Run(Host host, int warmup, int count, Func<bool>? playing = null)
    {
        var times = new List<double>(count);
        var phases = new long[4];
        long drawCalls = 0, triangles = 0;
        for (int f = 0; f < warmup + count; f++)
        {
            long start = Stopwatch.GetTimestamp();
            host.RunFrame(host.FixedDelta);
            UiViewport view = UiViewport.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            long logic = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            _world.Draw(host.Scene, view.WindowWidth, view.WindowHeight);
            long world = Stopwatch.GetTimestamp();
            _ui.Draw(host.Scene, view, Vector2.Zero, false, false, null);
            Rlgl.DrawRenderBatchActive();
            long ui = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            long end = Stopwatch.GetTimestamp();
            if (playing != null && !playing())
            {
                break;
            }

            if (f >= warmup)
            {
                times.Add(Stopwatch.GetElapsedTime(start, end).TotalMilliseconds);
                phases[0] += logic - start;
                phases[1] += world - logic;
                phases[2] += ui - world;
                phases[3] += end - ui;
                drawCalls += _world.DrawCalls;
                triangles += _world.Triangles;
            }
        }

        int timed = Math.Max(1, times.Count);
        double[] means = phases.Select(t => t * 1000.0 / Stopwatch.Frequency / timed).ToArray();
        return new FrameSample(times.ToArray(), drawCalls / (double)timed, triangles / (double)timed, means);
    }

    public void Dispose()
    {
        _world.Dispose();
        _fonts.Dispose();
    }
}
