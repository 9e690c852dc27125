using System.Numerics;
using Raylib_cs;
using Tidemech.Desktop.Rendering;

namespace Tidemech.Bench.Desktop;

/// <summary>
/// How near the game's 3D view comes to what the machine can do with the same triangles: the
/// frozen real frame (<see cref="FrozenFrame"/>) as the game draws it, against every triangle its
/// mesh draws submitted, placed in the world, coloured and put in one static buffer ahead of time,
/// drawn in one call with raylib's plain program (no light, fog, sky, shadows or particles).
/// Rounds alternate. Ratio = the game's frame / the one buffer's (target 1.3 at the default
/// quality, Medium on a software renderer).
/// </summary>
public sealed class LimitBenchmark : IBenchmark
{
    private const int Rounds = 6;

    public string Name => "limit";

    public void Run() => RenderWindow.Run(Name, RenderWindow.Hd, Measure);

    private void Measure()
    {
        using var frame = new FrozenFrame();
        Mesh buffer = OneBuffer(frame.Dump);
        Material plain = Raylib.LoadMaterialDefault();
        try
        {
            void DrawBuffer()
            {
                Raylib.ClearBackground(Color.SkyBlue);
                frame.View.Begin();
                Raylib.DrawMesh(buffer, plain, Matrix4x4.Identity);
                Raylib.EndMode3D();
            }

            FrozenFrame.Time(DrawBuffer);
            double ours = 0, limit = 0;
            for (int round = 0; round < Rounds; round++)
            {
                ours += FrozenFrame.Time(frame.DrawView);
                limit += FrozenFrame.Time(DrawBuffer);
            }

            int frames = Rounds * FrozenFrame.FramesPerRound;
            Report.Figure("the frozen frame", $"{frame.DrawCalls} draw calls, {frame.Triangles / 1000.0:0.0}k triangles (sky, shadow discs and particles among them); quality {frame.Renderer.Quality.Preset}");
            Report.Figure("game renderer, whole frame", $"{ours / frames:0.000} ms");
            Report.Figure($"its {buffer.TriangleCount / 1000.0:0.0}k mesh triangles in one static buffer, one draw", $"{limit / frames:0.000} ms");
            Report.Result(Name, ours / limit, 1.3);
        }
        finally
        {
            Raylib.UnloadMesh(buffer);
        }
    }

    /// <summary>Every dumped draw's triangles in world (raylib) space with its colour, as one mesh.</summary>
    private static unsafe Mesh OneBuffer(List<DumpedDraw> dump)
    {
        var positions = new List<Vector3>();
        var colors = new List<Color>();
        foreach (DumpedDraw d in dump)
        {
            (Vector3[] corners, _, Color[] tints) = BufferReadback.Triangles(d.Mesh);
            // raylib's matrices act on column vectors; System.Numerics transforms row vectors.
            Matrix4x4 model = Matrix4x4.Transpose(d.Model);
            for (int i = 0; i < corners.Length; i++)
            {
                positions.Add(Vector3.Transform(corners[i], model));
                Color c = tints.Length > 0 ? tints[i] : Color.White;
                colors.Add(new Color((byte)(c.R * d.Color.R / 255), (byte)(c.G * d.Color.G / 255), (byte)(c.B * d.Color.B / 255), (byte)(c.A * d.Color.A / 255)));
            }
        }

        int count = positions.Count;
        var mesh = new Mesh
        {
            VertexCount = count,
            TriangleCount = count / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(count * 4)),
        };
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(positions).CopyTo(new Span<Vector3>(mesh.Vertices, count));
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(colors).CopyTo(new Span<Color>(mesh.Colors, count));
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
