/*
 * Builds a repeatable square field of props with one raised camera looking at its centre. Field
 * registers Build as the host's only scene, then boots and steps the host once before returning
 * it. The random seed is fixed, so equal arguments lay out the same field on each run.
 */
using System.Numerics;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;

namespace Tidemech.Bench.Desktop;

/// <summary>Scenes for the rendering benchmarks: a camera over a field of props.</summary>
internal static class BenchScenes
{
    private static readonly Rgba[] Palette =
    {
        new(0.8f, 0.3f, 0.2f), new(0.3f, 0.6f, 0.3f), new(0.3f, 0.4f, 0.8f), new(0.7f, 0.7f, 0.7f),
        new(0.9f, 0.8f, 0.3f), new(0.5f, 0.3f, 0.6f), new(0.2f, 0.2f, 0.25f), new(0.9f, 0.5f, 0.1f),
    };

    public static Host Field(int count, bool isStatic, float spacing, float propSize)
    {
        var host = new Host(new HostOptions
        {
            Scenes = new SceneList().Add("Field", scene => Build(scene, count, isStatic, spacing, propSize)),
        });
        host.Boot();
        host.Step();
        return host;
    }

    private static void Build(Scene scene, int count, bool isStatic, float spacing, float propSize)
    {
        SceneObject cam = scene.CreateObject("Camera");
        cam.Tag = Tags.MainCamera;
        // Rounded up so the square holds every prop: 10,000 props give side 100, and spacing 1.5
        // then makes half 75 and the camera position (0, 65, -97.5).
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        float half = side * spacing / 2f;
        cam.Position = new Vector3(0, half * 0.8f + 5f, -half * 1.3f);
        cam.LookAt(new Vector3(0, 0, 0));
        cam.AddBehaviour<Camera>().FarPlane = 2000f;
        // Fog starts beyond the far plane of 2000, so it stays out of the drawn range.
        scene.RenderSettings.FogEnd = 4000f;
        scene.RenderSettings.FogStart = 3000f;

        var random = new Random(7);
        MeshShape[] shapes = isStatic ? new[] { MeshShape.Box } : Enum.GetValues<MeshShape>();
        for (int i = 0; i < count; i++)
        {
            SceneObject o = scene.CreateObject("Prop " + i);
            o.Position = new Vector3((i % side) * spacing - half, propSize / 2f, (i / side) * spacing - half);
            // Each prop draws its turn first and its height second; swapping or adding draws
            // changes the whole field.
            o.Rotation = Euler.ToQuaternion(0, random.Next(360), 0);
            MeshRenderer r = o.AddBehaviour<MeshRenderer>();
            r.Shape = shapes[i % shapes.Length];
            r.Size = new Vector3(propSize, propSize * (0.6f + (float)random.NextDouble()), propSize);
            r.Color = Palette[i % Palette.Length];
            r.IsStatic = isStatic;
        }
    }
}
