using System.Diagnostics;
using Raylib_cs;
using Tidemech.Content.Rig;
using Tidemech.Desktop.Rendering;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;

namespace Tidemech.Bench.Desktop;

/// <summary>
/// The game's 3D view of a real frame (level 15 after 20 s of the autoplayer's play, frozen, at
/// 1280×720 in the game's window) against the physical limit: a bare raylib loop replaying the same
/// frame's visible draws, dumped from the renderer (same meshes, materials, colours and matrices,
/// nothing walked, culled or computed). Ratio = our whole frame / the bare loop's, rounds
/// alternating; the renderer also draws the sky, shadows and particles, which the bare loop
/// leaves out. Also prints the frame drawn without culling, and checks that culling leaves the
/// image byte for byte the same.
/// </summary>
public sealed class RenderBenchmark : IBenchmark
{
    private const int PlayedFrames = 1200;
    private const int Rounds = 6;
    private const int FramesPerRound = 40;

    public string Name => "render";

    public void Run() => RenderWindow.Run(Name, RenderWindow.Hd, Measure);

    private void Measure()
    {
        Host host = MissionBench.CreateHost();
        host.InputSource = new Autoplayer { StopAfterLevel = MissionBench.DensestLevel };
        host.Boot(SceneNames.Mission);
        host.Step(PlayedFrames);
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        using var renderer = new WorldRenderer { Quality = RenderWindow.Quality };

        // Warm both paths, then dump the frame's draws.
        Frames(() => renderer.Draw(host.Scene, width, height));
        var dump = new List<DumpedDraw>();
        renderer.Dump = dump;
        DrawOnce(() => renderer.Draw(host.Scene, width, height));
        renderer.Dump = null;
        int calls = renderer.DrawCalls, culled = renderer.Culled;
        long triangles = renderer.Triangles;
        RCameraView view = RCameraView.Of(host.Scene, renderer.Quality);

        double ours = 0, bare = 0;
        for (int round = 0; round < Rounds; round++)
        {
            ours += Frames(() => renderer.Draw(host.Scene, width, height));
            bare += Frames(() => Replay(dump, view));
        }

        renderer.Cull = false;
        double unculled = Frames(() => renderer.Draw(host.Scene, width, height)) * Rounds;
        long unculledTriangles = renderer.Triangles;
        int unculledCalls = renderer.DrawCalls;
        bool same = SameImage(() => renderer.Draw(host.Scene, width, height), renderer);

        int frames = Rounds * FramesPerRound;
        Report.Figure("the dumped frame", $"{calls} draw calls, {triangles / 1000.0:0.0}k triangles, {culled} renderers and chunks out of view skipped");
        Report.Figure("game renderer, whole frame", $"{ours / frames:0.000} ms");
        Report.Figure("bare loop over the same visible draws", $"{bare / frames:0.000} ms");
        Report.Figure("game renderer without culling", $"{unculled / frames:0.000} ms, {unculledCalls} draw calls, {unculledTriangles / 1000.0:0.0}k triangles");
        Report.Figure("image with culling equals the image without, byte for byte", same ? "yes" : "NO");
        Report.Result(Name, ours / bare, 1.25);
    }

    /// <summary>Milliseconds for <see cref="FramesPerRound"/> whole frames (drawing and the swap).</summary>
    private static double Frames(Action draw)
    {
        long start = Stopwatch.GetTimestamp();
        for (int f = 0; f < FramesPerRound; f++)
        {
            DrawOnce(draw);
        }

        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private static void DrawOnce(Action draw)
    {
        Raylib.BeginDrawing();
        draw();
        Raylib.EndDrawing();
    }

    private static unsafe void Replay(List<DumpedDraw> dump, RCameraView view)
    {
        Raylib.ClearBackground(Color.SkyBlue);
        Rlgl.SetClipPlanes(view.Near, view.Far);
        Raylib.BeginMode3D(view.Camera);
        foreach (DumpedDraw d in dump)
        {
            Material m = d.Material;
            m.Maps[(int)MaterialMapIndex.Albedo].Color = d.Color;
            Raylib.DrawMesh(d.Mesh, m, d.Model);
        }

        Raylib.EndMode3D();
    }

    /// <summary>Draws the frame with and without culling and compares the pictures read back from the screen.</summary>
    private static unsafe bool SameImage(Action draw, WorldRenderer renderer)
    {
        byte[] Picture(bool cull)
        {
            renderer.Cull = cull;
            Raylib.BeginDrawing();
            draw();
            Rlgl.DrawRenderBatchActive();
            Image image = Raylib.LoadImageFromScreen();
            var bytes = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
            Raylib.UnloadImage(image);
            Raylib.EndDrawing();
            return bytes;
        }

        byte[] culled = Picture(true);
        byte[] all = Picture(false);
        renderer.Cull = true;
        return culled.AsSpan().SequenceEqual(all);
    }

    /// <summary>The camera of the frozen frame as the renderer sets it up.</summary>
    private readonly record struct RCameraView(Camera3D Camera, float Near, float Far)
    {
        public static RCameraView Of(Scene scene, QualityProfile quality)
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
            return new RCameraView(view, near, MathF.Max(camera.NearPlane + 1f, MathF.Min(camera.FarPlane, quality.DrawDistance)));
        }
    }
}
