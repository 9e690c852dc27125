using System.Numerics;
using Raylib_cs;

namespace Tidemech.Desktop.Rendering;

/// <summary>
/// A square depth map seen from the sun over the area round a point (the robot), for the lit
/// shader's soft directional shadows. <see cref="Begin"/> binds it and sets up the sun's
/// orthographic view; everything drawn until <see cref="End"/> casts. Where the driver cannot
/// make a depth-only target, <see cref="Ready"/> is false and the renderer keeps blob shadows.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    private const float SunDistance = 150f;

    private RenderTexture2D _target;

    public ShadowMap(int size)
    {
        Size = size;
        _target = new RenderTexture2D
        {
            Id = Rlgl.LoadFramebuffer(),
            Texture = new Texture2D { Width = size, Height = size },
            Depth = new Texture2D { Id = Rlgl.LoadTextureDepth(size, size, false), Width = size, Height = size, Mipmaps = 1 },
        };
        Rlgl.EnableFramebuffer(_target.Id);
        Rlgl.FramebufferAttach(_target.Id, _target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Ready = _target.Id != 0 && _target.Depth.Id != 0 && Rlgl.FramebufferComplete(_target.Id);
        Rlgl.DisableFramebuffer();
    }

    public int Size { get; }

    public bool Ready { get; }

    public uint DepthTexture => _target.Depth.Id;

    /// <summary>The sun's view and projection of the last pass (raylib's layout, for the shader).</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>Centre (game space) and half width of the area the last pass covered.</summary>
    public Vector3 Centre { get; private set; }

    public float HalfSize { get; private set; }

    public void Begin(Vector3 centre, Vector3 sunDirection, float halfSize)
    {
        // Step the centre in whole texels so shadow edges do not crawl as the robot walks.
        float texel = 2f * halfSize / Size;
        centre = new Vector3(MathF.Round(centre.X / texel) * texel, centre.Y, MathF.Round(centre.Z / texel) * texel);
        Centre = centre;
        HalfSize = halfSize;
        Vector3 dir = Vector3.Normalize(sunDirection);
        Vector3 up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var sun = new Camera3D(
            Handedness.ToRaylib(centre - dir * SunDistance),
            Handedness.ToRaylib(centre),
            Handedness.ToRaylib(up),
            halfSize * 2f,
            CameraProjection.Orthographic);
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Color.White);
        Rlgl.SetClipPlanes(1f, SunDistance * 2f);
        Raylib.BeginMode3D(sun);
        LightViewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
    }

    public void End()
    {
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }

    /// <summary>Whether a sphere (game space) lies over the covered area, so it may cast into it.</summary>
    public bool Covers(Vector3 centre, float radius) =>
        MathF.Abs(centre.X - Centre.X) < HalfSize + radius + 20f && MathF.Abs(centre.Z - Centre.Z) < HalfSize + radius + 20f;

    /// <summary>Whether a point (game space) lies well inside the covered area, where the map's shadows replace blob discs.</summary>
    public bool Inside(Vector3 point) =>
        MathF.Abs(point.X - Centre.X) < HalfSize * 0.8f && MathF.Abs(point.Z - Centre.Z) < HalfSize * 0.8f;

    public void Dispose()
    {
        // Unloading the framebuffer also deletes the depth texture attached to it.
        Rlgl.UnloadFramebuffer(_target.Id);
    }
}
