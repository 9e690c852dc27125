using System.Numerics;
using Raylib_cs;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Particles;
using Tidemech.Platform.Rendering;
using RCamera = Tidemech.Platform.Rendering.Camera;

namespace Tidemech.Desktop.Rendering;

/// <summary>
/// Draws the 3D view of a scene from its main camera: the sky gradient, merged static props,
/// opaque renderers, blob shadows, then transparent renderers back to front, lit by the scene's
/// sun and ambient and fogged towards the sky's fog colour. With no camera it shows only the sky.
/// Steady-state frames allocate nothing; every list is kept and reused.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    private const float ShadowLift = 0.03f;
    private const float ShadowReach = 25f;

    private readonly MeshLibrary _library;
    private readonly StaticBatcher _batcher;
    private readonly ParticleBatch _particles;
    private readonly Shader _litShader;
    private readonly Shader _unlitShader;
    private Material _lit;
    private Material _unlit;
    private readonly ShaderLocations _litLocs;
    private readonly ShaderLocations _unlitLocs;
    private readonly List<MeshRenderer> _opaque = new();
    private readonly List<MeshRenderer> _statics = new();
    private readonly List<MeshRenderer> _shadowCasters = new();
    private readonly List<ParticleEffect> _effects = new();
    private MeshRenderer[] _transparent = new MeshRenderer[64];
    private float[] _transparentKeys = new float[64];
    private int _transparentCount;
    private long _staticSignature;
    private int _staticCount;

    public WorldRenderer()
    {
        _library = new MeshLibrary();
        _batcher = new StaticBatcher(_library);
        _particles = new ParticleBatch();
        _litShader = Raylib.LoadShaderFromMemory(ShaderSource.Vertex, ShaderSource.Fragment(unlit: false));
        _unlitShader = Raylib.LoadShaderFromMemory(ShaderSource.Vertex, ShaderSource.Fragment(unlit: true));
        _lit = Raylib.LoadMaterialDefault();
        _lit.Shader = _litShader;
        _unlit = Raylib.LoadMaterialDefault();
        _unlit.Shader = _unlitShader;
        _litLocs = new ShaderLocations(_litShader);
        _unlitLocs = new ShaderLocations(_unlitShader);
    }

    /// <summary>Draw calls issued for meshes in the last frame.</summary>
    public int DrawCalls { get; private set; }

    public int StaticRebuilds => _batcher.Rebuilds;

    /// <summary>When false every static renderer is drawn on its own (the batching benchmark's baseline).</summary>
    public bool BatchStatics { get; set; } = true;

    public void Draw(Scene scene, int width, int height)
    {
        DrawCalls = 0;
        RenderSettings settings = scene.RenderSettings;
        RCamera? camera = FindCamera(scene);
        if (camera == null)
        {
            Raylib.ClearBackground(Colors.ToColor(settings.Sky.Horizon));
            DrawSky(settings.Sky, 0f, 60f, width, height);
            return;
        }

        SceneObject eye = camera.Object;
        Vector3 position = eye.Position;
        Vector3 forward = eye.Forward;
        float pitch = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f)) * 180f / MathF.PI;
        Raylib.ClearBackground(Colors.ToColor(settings.Sky.Horizon));
        DrawSky(settings.Sky, pitch, camera.FieldOfView, width, height);

        Collect(scene, position);
        if (BatchStatics)
        {
            _batcher.Refresh(_statics, _staticSignature);
        }

        SetFrameUniforms(_litShader, _litLocs, settings, position);
        SetFrameUniforms(_unlitShader, _unlitLocs, settings, position);

        var view = new Camera3D(
            Handedness.ToRaylib(position),
            Handedness.ToRaylib(position + forward),
            Handedness.ToRaylib(eye.Up),
            camera.FieldOfView,
            CameraProjection.Perspective);
        Rlgl.SetClipPlanes(MathF.Max(0.01f, camera.NearPlane), MathF.Max(camera.NearPlane + 1f, camera.FarPlane));
        Raylib.BeginMode3D(view);

        if (BatchStatics)
        {
            foreach (StaticBatch b in _batcher.Batches)
            {
                DrawMesh(b.Mesh, b.Color, b.Unlit, Matrix4x4.Identity);
            }
        }
        else
        {
            foreach (MeshRenderer r in _statics)
            {
                DrawRenderer(r);
            }
        }

        foreach (MeshRenderer r in _opaque)
        {
            DrawRenderer(r);
        }

        Rlgl.DisableDepthMask();
        float ground = scene.Host.Physics.GroundHeight;
        foreach (MeshRenderer r in _shadowCasters)
        {
            DrawShadow(r, ground);
        }

        Array.Sort(_transparentKeys, _transparent, 0, _transparentCount);
        for (int i = 0; i < _transparentCount; i++)
        {
            DrawRenderer(_transparent[i]);
            _transparent[i] = null!;
        }

        _particles.Begin();
        Vector3 right = Handedness.ToRaylib(eye.Right);
        Vector3 up = Handedness.ToRaylib(eye.Up);
        foreach (ParticleEffect effect in _effects)
        {
            _particles.Add(effect, right, up);
        }

        DrawCalls += _particles.Draw(settings, position);

        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    public void Dispose()
    {
        _batcher.Dispose();
        _particles.Dispose();
        _library.Dispose();
        Raylib.UnloadShader(_litShader);
        Raylib.UnloadShader(_unlitShader);
    }

    /// <summary>The first active camera on the object tagged "MainCamera", else the first active camera.</summary>
    public static RCamera? FindCamera(Scene scene)
    {
        SceneObject? main = scene.FindWithTag("MainCamera");
        if (main != null)
        {
            IReadOnlyList<Behaviour> list = main.Behaviours;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is RCamera c && c.IsActiveAndEnabled)
                {
                    return c;
                }
            }
        }

        return scene.FindObjectOfType<RCamera>();
    }

    private void Collect(Scene scene, Vector3 eye)
    {
        _opaque.Clear();
        _statics.Clear();
        _shadowCasters.Clear();
        _effects.Clear();
        _transparentCount = 0;
        _staticSignature = scene.LoadCount * 1_000_003L;
        _staticCount = 0;
        IReadOnlyList<SceneObject> roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            Walk(roots[i], eye);
        }

        _staticSignature = _staticSignature * 31 + _staticCount;
    }

    private void Walk(SceneObject obj, Vector3 eye)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }

        IReadOnlyList<Behaviour> behaviours = obj.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is ParticleEffect effect && effect.Enabled && effect.LiveCount > 0)
            {
                _effects.Add(effect);
                continue;
            }

            if (behaviours[i] is not MeshRenderer r || !r.Enabled)
            {
                continue;
            }

            if (r.CastsBlobShadow)
            {
                _shadowCasters.Add(r);
            }

            if (r.Transparent || r.Color.A < 0.999f)
            {
                AddTransparent(r, eye);
            }
            else if (r.IsStatic)
            {
                _statics.Add(r);
                _staticCount++;
                _staticSignature = _staticSignature * 1_000_003L + obj.CreationOrder * 8 + (int)r.Shape;
            }
            else
            {
                _opaque.Add(r);
            }
        }

        IReadOnlyList<SceneObject> children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Walk(children[i], eye);
        }
    }

    private void AddTransparent(MeshRenderer r, Vector3 eye)
    {
        if (_transparentCount == _transparent.Length)
        {
            Array.Resize(ref _transparent, _transparent.Length * 2);
            Array.Resize(ref _transparentKeys, _transparentKeys.Length * 2);
        }

        // Farthest first: sort ascending on the negated distance.
        _transparentKeys[_transparentCount] = -Vector3.DistanceSquared(eye, r.Object.Position);
        _transparent[_transparentCount++] = r;
    }

    private void DrawRenderer(MeshRenderer r)
    {
        SceneObject obj = r.Object;
        Matrix4x4 model = Handedness.ModelMatrix(obj.TransformPoint(r.Offset), obj.Rotation, r.Size * obj.WorldScale);
        DrawMesh(_library.Mesh(r.Shape), r.Color, r.Unlit, model);
    }

    private void DrawShadow(MeshRenderer r, float ground)
    {
        SceneObject obj = r.Object;
        Vector3 centre = obj.TransformPoint(r.Offset);
        float height = centre.Y - ground;
        if (height < -0.5f || height > ShadowReach)
        {
            return;
        }

        Vector3 scale = r.Size * obj.WorldScale;
        float diameter = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)) * 1.15f;
        float alpha = 0.38f * (1f - Math.Clamp(height / ShadowReach, 0f, 1f));
        Matrix4x4 model = Handedness.ModelMatrix(new Vector3(centre.X, ground + ShadowLift, centre.Z), Quaternion.Identity, new Vector3(diameter, 0.01f, diameter));
        DrawMesh(_library.Mesh(MeshShape.Cylinder), new Rgba(0f, 0f, 0f, alpha), true, model);
    }

    private void DrawMesh(Mesh mesh, Rgba color, bool unlit, Matrix4x4 model)
    {
        Material m = unlit ? _unlit : _lit;
        m.Maps[(int)MaterialMapIndex.Albedo].Color = Colors.ToColor(color);
        Raylib.DrawMesh(mesh, m, model);
        DrawCalls++;
    }

    private static void SetFrameUniforms(Shader shader, ShaderLocations locs, RenderSettings s, Vector3 eye)
    {
        Raylib.SetShaderValue(shader, locs.SunDirection, Vector3.Normalize(Handedness.ToRaylib(s.SunDirection)), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locs.SunColor, new Vector3(s.SunColor.R, s.SunColor.G, s.SunColor.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locs.Ambient, new Vector3(s.Ambient.R, s.Ambient.G, s.Ambient.B), ShaderUniformDataType.Vec3);
        Rgba fog = s.Sky.Fog;
        Raylib.SetShaderValue(shader, locs.FogColor, new Vector3(fog.R, fog.G, fog.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locs.FogRange, new Vector2(s.FogStart, s.FogEnd), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, locs.ViewPosition, Handedness.ToRaylib(eye), ShaderUniformDataType.Vec3);
    }

    private static void DrawSky(SkyMaterial sky, float pitch, float fov, int width, int height)
    {
        float horizon = SkyGradient.HorizonRow(pitch, fov, height);
        int split = (int)Math.Clamp(horizon, 0f, height);
        Color top = Colors.ToColor(SkyGradient.ColourAt(sky, SkyGradient.ElevationAtRow(0, pitch, fov, height)));
        Color atHorizon = Colors.ToColor(SkyGradient.ColourAt(sky, SkyGradient.ElevationAtRow(split, pitch, fov, height)));
        Color bottom = Colors.ToColor(SkyGradient.ColourAt(sky, SkyGradient.ElevationAtRow(height, pitch, fov, height)));
        if (split > 0)
        {
            Raylib.DrawRectangleGradientV(0, 0, width, split, top, atHorizon);
        }

        if (split < height)
        {
            Raylib.DrawRectangleGradientV(0, split, width, height - split, atHorizon, bottom);
        }
    }

    private sealed class ShaderLocations
    {
        public ShaderLocations(Shader shader)
        {
            SunDirection = Raylib.GetShaderLocation(shader, "sunDirection");
            SunColor = Raylib.GetShaderLocation(shader, "sunColor");
            Ambient = Raylib.GetShaderLocation(shader, "ambientColor");
            FogColor = Raylib.GetShaderLocation(shader, "fogColor");
            FogRange = Raylib.GetShaderLocation(shader, "fogRange");
            ViewPosition = Raylib.GetShaderLocation(shader, "viewPosition");
        }

        public int SunDirection { get; }

        public int SunColor { get; }

        public int Ambient { get; }

        public int FogColor { get; }

        public int FogRange { get; }

        public int ViewPosition { get; }
    }
}
