using System.Numerics;
using Raylib_cs;
using Tidemech.Platform.Rendering;

namespace Tidemech.Desktop.Rendering;

// The sky behind the opaque world, and the fog that closes in towards it.
internal sealed unsafe partial class WorldRenderer
{
    /// <summary>The scene's fog, closed in so it is thick where the view distance ends.</summary>
    private static Vector2 FogRange(RenderSettings s, float far)
    {
        float end = MathF.Min(s.FogEnd, far * 0.95f);
        return new Vector2(MathF.Min(s.FogStart, end * 0.5f), end);
    }

    /// <summary>
    /// The sky, sun and clouds where the opaque world left the depth cleared: drawn at the far
    /// depth (the projection puts every corner there) with the depth test on and depth writes off,
    /// so the rasteriser turns the covered pixels away before shading them. The picture is the one
    /// the sky drawn first and covered would give: the world's pixels are opaque, and the
    /// transparent things, which blend over the sky, come after.
    /// </summary>
    private void DrawSkyBehind(RenderSettings settings, float pitch, float fov, Camera3D view, Vector3 eye, Vector3 forward, float clock, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Matrix4x4 flat = Rlgl.GetMatrixProjection();
        Rlgl.SetMatrixProjection(AtFarDepth(flat));
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        DrawSky(settings.Sky, pitch, fov, width, height);
        _dome.Draw(settings, view, eye, forward, clock, width, height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(flat);
    }

    /// <summary>The 2D projection with every corner's depth at the far plane: its depth row copied from its w row.</summary>
    internal static Matrix4x4 AtFarDepth(Matrix4x4 m) => m with { M31 = m.M41, M32 = m.M42, M33 = m.M43, M34 = m.M44 };

    private static void DrawSky(SkyMaterial sky, float pitch, float fov, int width, int height)
    {
        float horizon = SkyGradient.HorizonRow(pitch, fov, height);
        int split = (int)Math.Clamp(horizon, 0f, height);
        Color top = Colors.ToColor(SkyGradient.ColourAt(sky, SkyGradient.ElevationAtRow(0, pitch, fov, height)));
        Color atHorizon = Colors.ToColor(SkyGradient.ColourAt(sky, SkyGradient.ElevationAtRow(split, pitch, fov, height)));
        Color bottom = Colors.ToColor(SkyGradient.ColourAt(sky, SkyGradient.ElevationAtRow(height, pitch, fov, height)));
        // The gradient is opaque: drawn without blending, the rasteriser writes its pixels
        // without first reading what the clear left there.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        if (split > 0)
        {
            Raylib.DrawRectangleGradientV(0, 0, width, split, top, atHorizon);
        }

        if (split < height)
        {
            Raylib.DrawRectangleGradientV(0, split, width, height - split, atHorizon, bottom);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }
}
