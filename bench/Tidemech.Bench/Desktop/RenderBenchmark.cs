using Raylib_cs;
using Tidemech.Desktop.Rendering;

namespace Tidemech.Bench.Desktop;

/// <summary>
/// The game's 3D view of a real frame (<see cref="FrozenFrame"/>: level 15 after 20 s of the
/// autoplayer's play, frozen, at 1280×720 in the game's window, handed to the rasteriser in pieces
/// as the window's renderer does) against a bare raylib loop replaying the same frame's visible
/// draws, dumped from the renderer (same meshes, materials, colours and matrices, nothing walked,
/// culled or computed). Ratio = our whole frame / the bare loop's, rounds alternating; the
/// renderer also draws the sky, shadows and particles, which the bare loop leaves out. Also prints
/// the frame drawn without culling, and checks that culling leaves the image byte for byte the same.
/// </summary>
public sealed class RenderBenchmark : IBenchmark
{
    private const int Rounds = 6;

    public string Name => "render";

    public void Run() => RenderWindow.Run(Name, RenderWindow.Hd, Measure);

    private void Measure()
    {
        using var frame = new FrozenFrame();
        WorldRenderer renderer = frame.Renderer;
        double ours = 0, bare = 0;
        for (int round = 0; round < Rounds; round++)
        {
            ours += FrozenFrame.Time(frame.DrawView);
            bare += FrozenFrame.Time(() => Replay(frame));
        }

        renderer.Cull = false;
        double unculled = FrozenFrame.Time(frame.DrawView) * Rounds;
        long unculledTriangles = renderer.Triangles;
        int unculledCalls = renderer.DrawCalls;
        bool same = SameImage(frame);

        int frames = Rounds * FrozenFrame.FramesPerRound;
        Report.Figure("the dumped frame", $"{frame.DrawCalls} draw calls, {frame.Triangles / 1000.0:0.0}k triangles, {frame.Culled} renderers and chunks out of view skipped");
        Report.Figure("game renderer, whole frame (handed over in pieces: " + (renderer.HandOffInPieces ? "yes" : "no") + ")", $"{ours / frames:0.000} ms");
        Report.Figure("bare loop over the same visible draws", $"{bare / frames:0.000} ms");
        Report.Figure("game renderer without culling", $"{unculled / frames:0.000} ms, {unculledCalls} draw calls, {unculledTriangles / 1000.0:0.0}k triangles");
        Report.Figure("image with culling equals the image without, byte for byte", same ? "yes" : "NO");
        Report.Result(Name, ours / bare, 1.25);
    }

    private static unsafe void Replay(FrozenFrame frame)
    {
        Raylib.ClearBackground(Color.SkyBlue);
        frame.View.Begin();
        foreach (DumpedDraw d in frame.Dump)
        {
            Material m = d.Material;
            m.Maps[(int)MaterialMapIndex.Albedo].Color = d.Color;
            Raylib.DrawMesh(d.Mesh, m, d.Model);
        }

        Raylib.EndMode3D();
    }

    /// <summary>Draws the frame with and without culling and compares the pictures read back from the screen.</summary>
    private static bool SameImage(FrozenFrame frame)
    {
        byte[] culled = ScreenPicture.Of(frame.DrawView, () => frame.Renderer.Cull = true);
        byte[] all = ScreenPicture.Of(frame.DrawView, () => frame.Renderer.Cull = false);
        frame.Renderer.Cull = true;
        return culled.AsSpan().SequenceEqual(all);
    }
}
