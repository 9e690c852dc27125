using System.Diagnostics;
using Raylib_cs;
using Tidemech.Content.Rig;
using Tidemech.Desktop.Rendering;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;

namespace Tidemech.Bench.Desktop;

/// <summary>
/// A real frame held still for the draw benchmarks: level 15 after 20 s of the autoplayer's play,
/// frozen, drawn at 1280×720 in the game's window by a renderer set up as the window sets up its
/// own (the default quality, the frame handed to the rasteriser in pieces on a software renderer),
/// with that frame's mesh draws dumped from the renderer for the baselines to replay.
/// </summary>
internal sealed class FrozenFrame : IDisposable
{
    private const int PlayedFrames = 1200;

    /// <summary>Whole frames each timed call draws.</summary>
    public const int FramesPerRound = 40;

    public FrozenFrame()
    {
        Host = MissionBench.CreateHost();
        Host.InputSource = new Autoplayer { StopAfterLevel = MissionBench.DensestLevel };
        Host.Boot(SceneNames.Mission);
        Host.Step(PlayedFrames);
        Width = Raylib.GetScreenWidth();
        Height = Raylib.GetScreenHeight();
        Renderer = new WorldRenderer { Quality = RenderWindow.Quality, HandOffInPieces = RenderWindow.HandOff };

        // Warm the renderer, then dump the frame's draws.
        Time(DrawView);
        Renderer.Dump = Dump;
        DrawOnce(DrawView);
        Renderer.Dump = null;
        DrawCalls = Renderer.DrawCalls;
        Culled = Renderer.Culled;
        Triangles = Renderer.Triangles;
        View = ViewCamera.Of(Host.Scene, Renderer.Quality);
    }

    public Host Host { get; }

    public WorldRenderer Renderer { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Every mesh draw of the frozen frame, as the renderer issued it.</summary>
    public List<DumpedDraw> Dump { get; } = new();

    public int DrawCalls { get; }

    public int Culled { get; }

    public long Triangles { get; }

    /// <summary>The frozen frame's camera as the renderer sets it up.</summary>
    public ViewCamera View { get; }

    /// <summary>The game's 3D view of the frozen frame.</summary>
    public void DrawView() => Renderer.Draw(Host.Scene, Width, Height);

    /// <summary>Milliseconds for <see cref="FramesPerRound"/> whole frames (drawing and the swap).</summary>
    public static double Time(Action draw)
    {
        long start = Stopwatch.GetTimestamp();
        for (int f = 0; f < FramesPerRound; f++)
        {
            DrawOnce(draw);
        }

        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    public static void DrawOnce(Action draw)
    {
        Raylib.BeginDrawing();
        draw();
        Raylib.EndDrawing();
    }

    public void Dispose() => Renderer.Dispose();

    /// <summary>The camera of the frozen frame as the renderer sets it up.</summary>
    public readonly record struct ViewCamera(Camera3D Camera, float Near, float Far)
    {
        public static ViewCamera Of(Scene scene, QualityProfile quality)
        {
            Camera camera = WorldRenderer.FindCamera(scene)!;
            SceneObject eye = camera.Object;
            var view = new Camera3D(
                Handedness.ToRaylib(eye.Position),
                Handedness.ToRaylib(eye.Position + eye.Forward),
                Handedness.ToRaylib(eye.Up),
                camera.FieldOfView,
                CameraProjection.Perspective);
            float near = MathF.Max(0.01f, camera.NearPlane);
            return new ViewCamera(view, near, MathF.Max(camera.NearPlane + 1f, MathF.Min(camera.FarPlane, quality.DrawDistance)));
        }

        /// <summary>Begins the 3D pass with this camera and the renderer's clip planes.</summary>
        public void Begin()
        {
            Rlgl.SetClipPlanes(Near, Far);
            Raylib.BeginMode3D(Camera);
        }
    }
}
