using System.Numerics;
using Raylib_cs;
using Tidemech.Platform.Particles;
using Tidemech.Platform.Rendering;

namespace Tidemech.Desktop.Rendering;

/// <summary>
/// Every live particle of a frame as camera-facing soft discs in two draw calls: one blended
/// (smoke, spray, snow) and one added on top (fire, embers, flashes), so blasts glow instead of
/// showing as stacks of cubes. Blob shadows are the same soft discs lying on the ground, all of
/// them in one more draw call. The buffers grow to the largest frame seen and are then reused, so
/// steady frames allocate nothing.
/// </summary>
internal sealed unsafe class ParticleBatch : IDisposable
{
    /// <summary>
    /// Each disc is an octagon just round its rim: a square's corners lie past the rim, where the
    /// disc is fully clear, and cost the rasteriser a fifth more pixels shaded for nothing. The
    /// octagon covers every pixel of the disc, and those it leaves out would blend nothing, so the
    /// picture is the same.
    /// </summary>
    private static readonly Vector2[] Corners = Octagon();

    private static readonly int VerticesPerParticle = Corners.Length;

    private readonly Shader _shader;
    private readonly int _fogColorLoc;
    private readonly int _fogRampLoc;
    private readonly int _viewLoc;
    private readonly Material _material;
    private readonly Layer _blended = new();
    private readonly Layer _glowing = new();
    private readonly Layer _shadows = new();

    public ParticleBatch()
    {
        _shader = Raylib.LoadShaderFromMemory(ShaderSource.ParticleVertex, ShaderSource.ParticleFragment);
        _fogColorLoc = Raylib.GetShaderLocation(_shader, "fogColor");
        _fogRampLoc = Raylib.GetShaderLocation(_shader, "fogRamp");
        _viewLoc = Raylib.GetShaderLocation(_shader, "viewPosition");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    /// <summary>Bright warm effects (fire, flashes, muzzle) are drawn additively; the rest blend.</summary>
    public static bool Glows(Rgba start) => start.R > 0.9f && start.G > 0.35f && start.B < 0.75f;

    /// <summary>How strongly the glowing discs add to the picture (1: fully; less when the player asks for less flashing).</summary>
    public float GlowStrength { get; set; } = 1f;

    /// <summary>Triangles of the discs added since <see cref="Begin"/>: six per disc.</summary>
    public int Triangles => (_blended.Count + _glowing.Count + _shadows.Count) * VerticesPerParticle / 3;

    public void Begin()
    {
        _blended.Count = 0;
        _glowing.Count = 0;
        _shadows.Count = 0;
    }

    /// <summary>Adds a blob shadow; the soft edge fades out, so the disc is drawn a little wider than its hard-edged size.</summary>
    public void AddShadow(GroundDisc disc)
    {
        float half = disc.Radius * 1.2f;
        Color shade = Colors.ToColor(new Rgba(0f, 0f, 0f, disc.Alpha));
        _shadows.Put(Handedness.ToRaylib(disc.Centre), new Vector3(half, 0f, 0f), new Vector3(0f, 0f, half), shade);
    }

    /// <summary>Sets the fog and eye for this frame's discs; call once before drawing shadows or particles.</summary>
    public void Prepare(RenderSettings settings, Vector3 eye)
    {
        Rgba fog = settings.Sky.Fog;
        Raylib.SetShaderValue(_shader, _fogColorLoc, new Vector3(fog.R, fog.G, fog.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _fogRampLoc, ShaderSource.FogRamp(settings.FogStart, settings.FogEnd), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _viewLoc, Handedness.ToRaylib(eye), ShaderUniformDataType.Vec3);
    }

    /// <summary>Draws every blob shadow in one call inside the 3D pass (depth writes off); returns the draw calls issued.</summary>
    public int DrawShadows()
    {
        if (_shadows.Count == 0)
        {
            return 0;
        }

        // Seen from above either way round after the mirror into raylib's space.
        Rlgl.DisableBackfaceCulling();
        _shadows.Draw(_material);
        Rlgl.EnableBackfaceCulling();
        return 1;
    }

    /// <summary>Adds an effect's particles as discs facing the camera (right and up in raylib space).</summary>
    /// <summary>Adds an effect's live particles; below a <paramref name="share"/> of 1 only every n-th is drawn (the rest still live).</summary>
    public void Add(ParticleEffect effect, Vector3 cameraRight, Vector3 cameraUp, float share = 1f)
    {
        Layer layer = Glows(effect.StartColor) ? _glowing : _blended;
        ReadOnlySpan<Particle> particles = effect.Particles;
        int stride = share >= 1f ? 1 : Math.Max(1, (int)MathF.Round(1f / MathF.Max(share, 0.01f)));
        for (int i = 0; i < particles.Length; i += stride)
        {
            ref readonly Particle p = ref particles[i];
            if (p.Size <= 0f || p.Color.A <= 0f)
            {
                continue;
            }

            // The disc's soft edge fades out, so it is drawn a little wider than the old cube to keep its weight.
            float half = p.Size * 0.75f;
            Rgba color = layer == _glowing && GlowStrength < 1f ? p.Color.WithAlpha(p.Color.A * GlowStrength) : p.Color;
            layer.Put(Handedness.ToRaylib(p.Position), cameraRight * half, cameraUp * half, Colors.ToColor(color));
        }
    }

    /// <summary>Draws both particle layers inside the 3D pass (depth writes off); returns the draw calls issued.</summary>
    public int Draw()
    {
        int calls = 0;
        // The discs face the camera either way round after the mirror into raylib's space.
        Rlgl.DisableBackfaceCulling();
        if (_blended.Count > 0)
        {
            _blended.Draw(_material);
            calls++;
        }

        if (_glowing.Count > 0)
        {
            Raylib.BeginBlendMode(BlendMode.Additive);
            _glowing.Draw(_material);
            Raylib.EndBlendMode();
            calls++;
        }

        Rlgl.EnableBackfaceCulling();
        return calls;
    }

    /// <summary>Six triangles fanned from one corner of the octagon whose sides touch the unit circle.</summary>
    private static Vector2[] Octagon()
    {
        float reach = 1f / MathF.Cos(MathF.PI / 8f);
        var ring = new Vector2[8];
        for (int k = 0; k < ring.Length; k++)
        {
            float a = (k + 0.5f) * MathF.PI / 4f;
            ring[k] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * reach;
        }

        var corners = new Vector2[(ring.Length - 2) * 3];
        for (int t = 0; t < ring.Length - 2; t++)
        {
            corners[t * 3] = ring[0];
            corners[t * 3 + 1] = ring[t + 1];
            corners[t * 3 + 2] = ring[t + 2];
        }

        return corners;
    }

    public void Dispose()
    {
        _blended.Dispose();
        _glowing.Dispose();
        _shadows.Dispose();
        Raylib.UnloadShader(_shader);
    }

    private sealed class Layer : IDisposable
    {
        private Vector3[] _positions = new Vector3[256 * VerticesPerParticle];
        private Vector2[] _uvs = new Vector2[256 * VerticesPerParticle];
        private Color[] _colors = new Color[256 * VerticesPerParticle];
        private readonly StreamedMesh _stream = new(normals: false, texCoords: true);

        public int Count { get; set; }

        public void Put(Vector3 centre, Vector3 right, Vector3 up, Color color)
        {
            int at = Count * VerticesPerParticle;
            if (at + VerticesPerParticle > _positions.Length)
            {
                Array.Resize(ref _positions, _positions.Length * 2);
                Array.Resize(ref _uvs, _uvs.Length * 2);
                Array.Resize(ref _colors, _colors.Length * 2);
            }

            for (int k = 0; k < VerticesPerParticle; k++)
            {
                Vector2 c = Corners[k];
                _positions[at + k] = centre + right * c.X + up * c.Y;
                _uvs[at + k] = c;
                _colors[at + k] = color;
            }

            Count++;
        }

        public void Draw(Material material)
        {
            int vertices = Count * VerticesPerParticle;
            Mesh frame = _stream.Upload(vertices, _positions.Length, _positions, default, _uvs, _colors);
            Raylib.DrawMesh(frame, material, Matrix4x4.Identity);
        }

        public void Dispose() => _stream.Dispose();
    }
}
