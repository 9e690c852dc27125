using System.Numerics;
using Raylib_cs;
using Tidemech.Desktop.Options;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Particles;
using Tidemech.Platform.Rendering;
using RCamera = Tidemech.Platform.Rendering.Camera;

namespace Tidemech.Desktop.Rendering;

/// <summary>
/// Draws the 3D view of a scene from its main camera: merged static props and opaque renderers,
/// then the sky gradient with the sun and clouds behind them (at the far depth, so the rasteriser
/// shades only the sky it shows), then blob shadows, then transparent renderers back to front,
/// lit by the scene's sun and ambient and fogged towards the sky's fog colour. With no camera it
/// shows only the sky.
/// Only what the view can see is submitted (the image is the same as drawing everything), and
/// the seen moving parts go in two merged draws.
/// Steady-state frames allocate nothing; every list is kept and reused.
/// </summary>
internal sealed unsafe partial class WorldRenderer : IDisposable
{
    private readonly MeshLibrary _library;
    private readonly StaticBatcher _batcher;
    private readonly ParticleBatch _particles;
    private readonly VisibleSet _visible = new();
    private readonly MovingBatch _movingParts;
    private readonly ViewProgram _lit;
    private readonly ViewProgram _moving;
    private readonly ViewProgram _static;
    private readonly ViewProgram _shadowed;
    private readonly ViewProgram _unlit;
    private readonly ViewProgram _water;
    private readonly ViewProgram _cutOut;
    private readonly int _cutCircle;
    private readonly int _cutStrength;
    private readonly int _waterTime;
    private readonly int _waterFootprint;
    private readonly int _waterNeighbours;
    private readonly int _waterNeighbourCount;
    private readonly WaterSeams _seams = new();
    private readonly SkyDome _dome = new();
    private readonly ScaledView _scaled = new();
    private readonly int _lightVp;
    private readonly int _shadowMapLoc;
    private readonly int _shadowInfo;
    private ShadowMap? _shadowMap;
    private bool _shadowMapFailed;
    private readonly RasterHandOff _handOff = new();

    /// <summary>A static chunk wider than this (the ground slab) covers much of the view from anywhere.</summary>
    private const float LevelWideRadius = 3f * StaticBatcher.ChunkSize;

    private int[] _staticOrder = Array.Empty<int>();
    private float[] _staticKeys = Array.Empty<float>();

    /// <summary>Whether this frame's sun shadow map was drawn, so the lit draws take the program that reads it.</summary>
    private bool _mapped;

    public WorldRenderer()
    {
        _library = new MeshLibrary();
        _batcher = new StaticBatcher(_library);
        _movingParts = new MovingBatch(_library);
        _particles = new ParticleBatch();
        _lit = new ViewProgram(ShaderSource.LitVertex(shadowMap: false), ShaderSource.Fragment(unlit: false));
        _moving = new ViewProgram(ShaderSource.MovingVertex, ShaderSource.MovingFragment);
        _static = new ViewProgram(ShaderSource.LitVertex(shadowMap: false, worldSpace: true), ShaderSource.Fragment(unlit: false));
        _shadowed = new ViewProgram(ShaderSource.LitVertex(shadowMap: true), ShaderSource.Fragment(unlit: false, shadowMap: true));
        _unlit = new ViewProgram(ShaderSource.Vertex, ShaderSource.Fragment(unlit: true));
        _water = new ViewProgram(ShaderSource.Vertex, ShaderSource.WaterFragment);
        _cutOut = new ViewProgram(ShaderSource.LitVertex(shadowMap: false), ShaderSource.Fragment(unlit: false, cutOut: true));
        _cutCircle = Raylib.GetShaderLocation(_cutOut.Shader, "cutCircle");
        _cutStrength = Raylib.GetShaderLocation(_cutOut.Shader, "cutStrength");
        _waterTime = Raylib.GetShaderLocation(_water.Shader, "time");
        _waterFootprint = Raylib.GetShaderLocation(_water.Shader, "footprint");
        _waterNeighbours = Raylib.GetShaderLocation(_water.Shader, "neighbours");
        _waterNeighbourCount = Raylib.GetShaderLocation(_water.Shader, "neighbourCount");
        _lightVp = Raylib.GetShaderLocation(_shadowed.Shader, "lightVP");
        _shadowMapLoc = Raylib.GetShaderLocation(_shadowed.Shader, "shadowMap");
        _shadowInfo = Raylib.GetShaderLocation(_shadowed.Shader, "shadowInfo");
    }

    private Material LitMaterial => (_mapped ? _shadowed : _lit).Material;

    /// <summary>Draw calls issued for meshes in the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles submitted in the last frame (meshes, shadows and particles).</summary>
    public long Triangles { get; private set; }

    /// <summary>Renderers, shadows and static chunks left out of the last frame as out of view.</summary>
    public int Culled { get; private set; }

    public int StaticRebuilds => _batcher.Rebuilds;

    /// <summary>What the quality preset draws: shadows, view distance (fog closes in with it), the share of particles.</summary>
    public QualityProfile Quality { get; set; } = QualityProfiles.Medium;

    /// <summary>How strongly fire, embers and other glowing particles add to the picture (see <see cref="ParticleBatch.GlowStrength"/>).</summary>
    public float GlowStrength
    {
        get => _particles.GlowStrength;
        set => _particles.GlowStrength = value;
    }

    /// <summary>
    /// Degrees the view is turned about the vertical from where the scene's camera looks (positive
    /// to the right), 0 unless set: the attract run behind the main menu looks past the menu's
    /// buttons so its robot stands clear of them. The scene's camera itself is left as it is.
    /// </summary>
    public float ViewTurn { get; set; }

    /// <summary>
    /// A view of the player's own, drawn from this point looking along this direction instead of
    /// the scene camera's (a watched run's free camera); the scene's camera itself is left as it is.
    /// Null for the scene camera's view.
    /// </summary>
    public (Vector3 Position, Vector3 Forward)? FreeEye { get; set; }

    /// <summary>
    /// Whether what has been drawn is handed to the rasteriser in pieces as the frame goes
    /// (<see cref="RasterHandOff"/>); the window turns it on for a software renderer.
    /// </summary>
    public bool HandOffInPieces
    {
        get => _handOff.Enabled;
        set => _handOff.Enabled = value;
    }

    /// <summary>Draws the view over the whole window, at the window's resolution or, when the preset caps it, at fewer pixels stretched over it; edges smoothed in a pass when the preset asks.</summary>
    public void Draw(Scene scene, int windowWidth, int windowHeight)
    {
        // The framebuffer's own pixels: on a high-DPI window more than its size in points.
        int pixelWidth = Math.Max(windowWidth, Raylib.GetRenderWidth());
        int pixelHeight = Math.Max(windowHeight, Raylib.GetRenderHeight());
        WindowSize size = _scaled.Begin(windowWidth, windowHeight, pixelWidth, pixelHeight, Quality.ViewCap, Quality.SmoothEdges);
        DrawView(scene, size.Width, size.Height);
        _scaled.End(windowWidth, windowHeight);
    }

    private void DrawView(Scene scene, int width, int height)
    {
        DrawCalls = 0;
        Triangles = 0;
        RenderSettings settings = scene.RenderSettings;
        RCamera? camera = FindCamera(scene);
        if (camera == null)
        {
            Raylib.ClearBackground(Colors.ToColor(settings.Sky.Horizon));
            DrawSky(settings.Sky, 0f, 60f, width, height);
            return;
        }

        SceneObject eye = camera.Object;
        Vector3 position = FreeEye?.Position ?? eye.Position;
        Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, ViewTurn * MathF.PI / 180f);
        Vector3 forward = Vector3.Transform(FreeEye?.Forward ?? eye.Forward, turn);
        Vector3 eyeUp = FreeEye is { } free ? Vector3.Normalize(Vector3.Cross(Vector3.Cross(free.Forward, Vector3.UnitY), free.Forward)) : Vector3.Transform(eye.Up, turn);
        float pitch = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f)) * 180f / MathF.PI;
        Raylib.ClearBackground(Colors.ToColor(settings.Sky.Horizon));
        var view = new Camera3D(
            Handedness.ToRaylib(position),
            Handedness.ToRaylib(position + forward),
            Handedness.ToRaylib(eyeUp),
            camera.FieldOfView,
            CameraProjection.Perspective);
        float clock = (float)scene.Host.Time.UnscaledNow;

        float near = MathF.Max(0.01f, camera.NearPlane);
        float far = MathF.Max(camera.NearPlane + 1f, MathF.Min(camera.FarPlane, Quality.DrawDistance));
        var frustum = new ViewFrustum(position, forward, eyeUp, camera.FieldOfView, width / (float)Math.Max(1, height), near, far);
        _visible.Collect(scene, frustum, position, scene.Host.Physics.GroundHeight, Cull);
        Culled = _visible.Culled;
        if (BatchStatics)
        {
            _batcher.Refresh(_visible.Statics, _visible.StaticSignature);
        }

        float pixelsPerUnit = height / (2f * MathF.Tan(camera.FieldOfView * MathF.PI / 360f));
        // The sun's depth map draws the same batch from the sun's side, so its back faces stay when there is one.
        _movingParts.Fill(_visible.Opaque, _visible.OpaquePoses, position, pixelsPerUnit, facingEyeOnly: SunMapSize <= 0);
        _mapped = DrawShadowMap(scene, settings, position, forward);
        if (_mapped)
        {
            _scaled.Resume();
        }

        Vector2 fogRange = FogRange(settings, far);
        (_mapped ? _shadowed : _lit).SetFrameUniforms(settings, position, fogRange);
        _unlit.SetFrameUniforms(settings, position, fogRange);
        _moving.SetFrameUniforms(settings, position, fogRange);
        _static.SetFrameUniforms(settings, position, fogRange);
        _water.SetFrameUniforms(settings, position, fogRange);
        _cutOut.SetFrameUniforms(settings, position, fogRange);
        Raylib.SetShaderValue(_water.Shader, _waterTime, clock, ShaderUniformDataType.Float);
        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(view);
        if (_mapped)
        {
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.EnableTexture(_shadowMap!.DepthTexture);
            Rlgl.ActiveTextureSlot(0);
        }

        // Opaque things go nearest first, so the depth test turns away hidden pixels before they
        // are shaded: the moving parts (the robot right before the eye among them), then the static
        // chunks by distance. The ones as wide as the level (the ground) lead the chunks: drawn last
        // they would save a little shading but leave the rasteriser its largest piece after the
        // frame has been handed over.
        DrawMoving();
        DrawStatics(frustum, position);
        DrawCutOut(camera, view, width, height);
        _handOff.Now();
        Raylib.EndMode3D();
        DrawSkyBehind(settings, pitch, camera.FieldOfView, view, position, forward, clock, width, height);
        _handOff.Now();
        Raylib.BeginMode3D(view);

        Rlgl.DisableDepthMask();
        _particles.Begin();
        _particles.Prepare(settings, position);
        IReadOnlyList<GroundDisc> shadows = _visible.Shadows;
        float reach = Quality.Shadows ? Quality.ShadowReach * Quality.ShadowReach : -1f;
        for (int i = 0; i < shadows.Count; i++)
        {
            bool underMap = _mapped && _shadowMap!.Inside(shadows[i].Centre);
            if (!underMap && Vector3.DistanceSquared(shadows[i].Centre, position) <= reach)
            {
                _particles.AddShadow(shadows[i]);
            }
        }

        DrawCalls += _particles.DrawShadows();
        CollectWater(_visible.Transparent);
        foreach (MeshRenderer r in _visible.Transparent)
        {
            DrawRenderer(r);
        }

        Vector3 right = Handedness.ToRaylib(FreeEye is { } freeRight ? Vector3.Normalize(Vector3.Cross(Vector3.UnitY, freeRight.Forward)) : Vector3.Transform(eye.Right, turn));
        Vector3 up = Handedness.ToRaylib(eyeUp);
        IReadOnlyList<ParticleEffect> effects = _visible.Effects;
        for (int i = 0; i < effects.Count; i++)
        {
            _particles.Add(effects[i], right, up, Quality.ParticleShare);
        }

        DrawCalls += _particles.Draw();
        Triangles += _particles.Triangles;

        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
        if (_mapped)
        {
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
    }

    private void DrawMoving()
    {
        IReadOnlyList<MeshRenderer> opaque = _visible.Opaque;
        for (int i = 0; i < opaque.Count; i++)
        {
            if (!MovingBatch.Takes(opaque[i]))
            {
                DrawRenderer(opaque[i]);
            }
        }

        // Under the sun's shadow map the parts take the lit program that reads it.
        DrawCalls += _movingParts.Draw((_mapped ? _shadowed : _moving).Material, _unlit.Material, Dump, _handOff);
        Triangles += _movingParts.Triangles;
    }

    /// <summary>
    /// What stands in front of the camera's focus, opaque, with a screen-door hole round the focus's
    /// circle on screen (none without a focus), each as far open as its renderer's cut-out.
    /// </summary>
    private void DrawCutOut(RCamera camera, Camera3D view, int width, int height)
    {
        IReadOnlyList<MeshRenderer> cut = _visible.CutOut;
        if (cut.Count == 0)
        {
            return;
        }

        Vector3 circle = Vector3.Zero;
        if (camera.Focus is Vector3 focus)
        {
            // Screen rows run down, the fragments' rows up.
            Vector2 centre = Raylib.GetWorldToScreenEx(Handedness.ToRaylib(focus), view, width, height);
            Vector2 rim = Raylib.GetWorldToScreenEx(Handedness.ToRaylib(focus + camera.Object.Up * camera.FocusRadius), view, width, height);
            circle = new Vector3(centre.X, height - centre.Y, Vector2.Distance(centre, rim));
        }

        Raylib.SetShaderValue(_cutOut.Shader, _cutCircle, circle, ShaderUniformDataType.Vec3);
        for (int i = 0; i < cut.Count; i++)
        {
            MeshRenderer r = cut[i];
            SceneObject obj = r.Object;
            Raylib.SetShaderValue(_cutOut.Shader, _cutStrength, Math.Clamp(r.CutOut, 0f, 1f), ShaderUniformDataType.Float);
            DrawMesh(_library.Mesh(r.Shape), r.Color, _cutOut.Material, Handedness.ModelMatrix(obj.TransformPoint(r.Offset), obj.Rotation, r.Size * obj.WorldScale));
        }
    }

    private void DrawStatics(in ViewFrustum frustum, Vector3 eye)
    {
        if (!BatchStatics)
        {
            foreach (MeshRenderer r in _visible.Statics)
            {
                DrawRenderer(r);
            }

            return;
        }

        IReadOnlyList<StaticBatch> batches = _batcher.Batches;
        if (_staticOrder.Length < batches.Count)
        {
            _staticOrder = new int[batches.Count];
            _staticKeys = new float[batches.Count];
        }

        int seen = 0;
        for (int i = 0; i < batches.Count; i++)
        {
            StaticBatch b = batches[i];
            if (Cull && !frustum.SeesBox(b.Low, b.High))
            {
                Culled++;
                continue;
            }

            _staticOrder[seen] = i;
            _staticKeys[seen++] = b.Radius > LevelWideRadius ? -1f : Vector3.DistanceSquared(b.Centre, eye);
        }

        Array.Sort(_staticKeys, _staticOrder, 0, seen);
        for (int k = 0; k < seen; k++)
        {
            // The merged chunks stand in the world already: without the sun's map, their program skips the model matrices.
            StaticBatch b = batches[_staticOrder[k]];
            DrawMesh(b.Mesh, b.Color, (b.Unlit ? _unlit : _mapped ? _shadowed : _static).Material, Matrix4x4.Identity);
        }
    }

    public void Dispose()
    {
        _shadowMap?.Dispose();
        _scaled.Dispose();
        _batcher.Dispose();
        _movingParts.Dispose();
        _particles.Dispose();
        _library.Dispose();
        _lit.Dispose();
        _moving.Dispose();
        _static.Dispose();
        _shadowed.Dispose();
        _unlit.Dispose();
        _water.Dispose();
        _cutOut.Dispose();
    }

    /// <summary>The first active camera on the object tagged "MainCamera", else the first active camera.</summary>
    public static RCamera? FindCamera(Scene scene)
    {
        SceneObject? main = scene.FindWithTag(Tags.MainCamera);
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

    private void DrawRenderer(MeshRenderer r)
    {
        SceneObject obj = r.Object;
        Matrix4x4 model = Handedness.ModelMatrix(obj.TransformPoint(r.Offset), obj.Rotation, r.Size * obj.WorldScale);
        Rgba color = r.Fade < 0.999f ? r.Color.WithAlpha(r.Color.A * r.Fade) : r.Color;
        if (r.Surface == MeshSurface.Water)
        {
            DrawWater(r, color, model);
            return;
        }

        DrawMesh(_library.Mesh(r.Shape), color, r.Unlit, model);
    }

    private void CollectWater(ReadOnlySpan<MeshRenderer> transparent)
    {
        _seams.Clear();
        for (int i = 0; i < transparent.Length; i++)
        {
            if (transparent[i].Surface == MeshSurface.Water)
            {
                _seams.Add(WaterFootprint(transparent[i]));
            }
        }
    }

    private static Vector4 WaterFootprint(MeshRenderer r) =>
        WaterSeams.Footprint(Handedness.ToRaylib(r.Object.TransformPoint(r.Offset)), r.Size * r.Object.WorldScale * 0.5f);

    private void DrawWater(MeshRenderer r, Rgba color, Matrix4x4 model)
    {
        Vector4 footprint = WaterFootprint(r);
        _seams.FindNeighbours(footprint);
        Raylib.SetShaderValue(_water.Shader, _waterFootprint, footprint, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValueV(_water.Shader, _waterNeighbours, _seams.Neighbours, ShaderUniformDataType.Vec4, WaterSeams.MaxNeighbours);
        Raylib.SetShaderValue(_water.Shader, _waterNeighbourCount, _seams.NeighbourCount, ShaderUniformDataType.Int);
        Material water = _water.Material;
        water.Maps[(int)MaterialMapIndex.Albedo].Color = Colors.ToColor(color);
        Mesh mesh = _library.Mesh(r.Shape);
        Raylib.DrawMesh(mesh, water, model);
        Dump?.Add(new DumpedDraw(mesh, water, Colors.ToColor(color), model));
        DrawCalls++;
        Triangles += mesh.TriangleCount;
    }

    private void DrawMesh(Mesh mesh, Rgba color, bool unlit, Matrix4x4 model) => DrawMesh(mesh, color, unlit ? _unlit.Material : LitMaterial, model);

    private void DrawMesh(Mesh mesh, Rgba color, Material m, Matrix4x4 model)
    {
        m.Maps[(int)MaterialMapIndex.Albedo].Color = Colors.ToColor(color);
        Raylib.DrawMesh(mesh, m, model);
        Dump?.Add(new DumpedDraw(mesh, m, Colors.ToColor(color), model));
        DrawCalls++;
        Triangles += mesh.TriangleCount;
        _handOff.Submitted(mesh.TriangleCount);
    }

    /// <summary>One of the view's programs: its shader, a material that draws with it, and where its per-frame uniforms are.</summary>
    private sealed class ViewProgram : IDisposable
    {
        private readonly int _sunDirection;
        private readonly int _sunColor;
        private readonly int _ambient;
        private readonly int _fogColor;
        private readonly int _fogRamp;
        private readonly int _viewPosition;

        public ViewProgram(string vertex, string fragment)
        {
            Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            Material material = Raylib.LoadMaterialDefault();
            material.Shader = Shader;
            Material = material;
            _sunDirection = Raylib.GetShaderLocation(Shader, "sunDirection");
            _sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
            _ambient = Raylib.GetShaderLocation(Shader, "ambientColor");
            _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
            _fogRamp = Raylib.GetShaderLocation(Shader, "fogRamp");
            _viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
        }

        public Shader Shader { get; }

        /// <summary>Its maps are shared by every copy, so a colour set on a copy draws.</summary>
        public Material Material { get; }

        /// <summary>The sun, the sky light, the fog and the eye, set once a frame.</summary>
        public void SetFrameUniforms(RenderSettings s, Vector3 eye, Vector2 fogRange)
        {
            Raylib.SetShaderValue(Shader, _sunDirection, Vector3.Normalize(Handedness.ToRaylib(s.SunDirection)), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _sunColor, new Vector3(s.SunColor.R, s.SunColor.G, s.SunColor.B), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _ambient, new Vector3(s.Ambient.R, s.Ambient.G, s.Ambient.B), ShaderUniformDataType.Vec3);
            Rgba fog = s.Sky.Fog;
            Raylib.SetShaderValue(Shader, _fogColor, new Vector3(fog.R, fog.G, fog.B), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _fogRamp, ShaderSource.FogRamp(fogRange.X, fogRange.Y), ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(Shader, _viewPosition, Handedness.ToRaylib(eye), ShaderUniformDataType.Vec3);
        }

        public void Dispose() => Raylib.UnloadShader(Shader);
    }
}
