using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tidemech.Desktop.Rendering;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;

namespace Tidemech.Bench.Desktop;

/// <summary>
/// The renderer's CPU time per frame on a dense scene of moving (non-static) props, against a raw
/// raylib loop issuing the same draw list with the same meshes and shader but nothing else (no
/// scene walk, matrices made beforehand). Target: at most 10% slower. Rounds alternate so drift
/// in the machine hits both sides alike.
/// </summary>
public sealed class RenderBenchmark : IBenchmark
{
    private const int Props = 3000;
    private const int Rounds = 6;
    private const int FramesPerRound = 40;

    public string Name => "render";

    public void Run() => RenderWindow.Run(Name, RenderWindow.Hd, Measure);

    private unsafe void Measure()
    {
        Host host = BenchScenes.Field(Props, isStatic: false, spacing: 2.2f, propSize: 1f);
        using var renderer = new WorldRenderer();
        var library = new MeshLibrary();
        Shader shader = Raylib.LoadShaderFromMemory(ShaderSource.Vertex, ShaderSource.Fragment(unlit: false));
        Material material = Raylib.LoadMaterialDefault();
        material.Shader = shader;

        // The same draw list, prepared once.
        var list = host.Scene.FindObjectsOfType<MeshRenderer>();
        var meshes = new Mesh[list.Count];
        var colors = new Color[list.Count];
        var matrices = new Matrix4x4[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            MeshRenderer r = list[i];
            meshes[i] = library.Mesh(r.Shape);
            colors[i] = new Color((byte)(r.Color.R * 255), (byte)(r.Color.G * 255), (byte)(r.Color.B * 255), (byte)255);
            matrices[i] = Handedness.ModelMatrix(r.Object.TransformPoint(r.Offset), r.Object.Rotation, r.Size * r.Object.WorldScale);
        }

        SceneObject eye = WorldRenderer.FindCamera(host.Scene)!.Object;
        var camera = new Camera3D(Handedness.ToRaylib(eye.Position), Handedness.ToRaylib(eye.Position + eye.Forward), Handedness.ToRaylib(eye.Up), 60f, CameraProjection.Perspective);

        double ours = 0, baseline = 0, oursFrame = 0;
        int frames = 0;
        for (int round = 0; round < Rounds + 1; round++)
        {
            bool counted = round > 0; // the first round warms up both paths
            var (cpu, whole) = Time(() => renderer.Draw(host.Scene, 1280, 720));
            var (rawCpu, _) = Time(() =>
            {
                Raylib.ClearBackground(Color.SkyBlue);
                Rlgl.SetClipPlanes(0.3, 2000);
                Raylib.BeginMode3D(camera);
                for (int i = 0; i < meshes.Length; i++)
                {
                    material.Maps[(int)MaterialMapIndex.Albedo].Color = colors[i];
                    Raylib.DrawMesh(meshes[i], material, matrices[i]);
                }

                Raylib.EndMode3D();
            });
            if (counted)
            {
                ours += cpu;
                baseline += rawCpu;
                oursFrame += whole;
                frames += FramesPerRound;
            }
        }

        Raylib.UnloadShader(shader);
        library.Dispose();
        Report.Figure("draw calls per frame", renderer.DrawCalls.ToString());
        Report.Figure("renderer CPU ms/frame", (ours / frames * 1000).ToString("0.000"));
        Report.Figure("raw loop CPU ms/frame", (baseline / frames * 1000).ToString("0.000"));
        Report.Figure("FPS at 1280x720 (whole frame, this machine)", (frames / oursFrame).ToString("0.0"));
        Report.Result(Name, ours / baseline, 1.1);
    }

    /// <summary>Seconds spent issuing the frame (before the swap), and seconds for whole frames including the swap.</summary>
    private static (double Cpu, double Whole) Time(Action draw)
    {
        var cpu = new Stopwatch();
        var whole = Stopwatch.StartNew();
        for (int f = 0; f < FramesPerRound; f++)
        {
            Raylib.BeginDrawing();
            cpu.Start();
            draw();
            Rlgl.DrawRenderBatchActive();
            cpu.Stop();
            Raylib.EndDrawing();
        }

        return (cpu.Elapsed.TotalSeconds, whole.Elapsed.TotalSeconds);
    }
}
