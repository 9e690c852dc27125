using System.Numerics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Particles;
using Tidemech.Platform.Rendering;

namespace Tidemech.Desktop.Rendering;

/// <summary>
/// What one frame draws, gathered from a scene walk: the moving opaque renderers, the blob
/// shadows and the transparent renderers (farthest first) that the view can see, every static
/// renderer (merged and culled per chunk by the batcher), and the live particle effects. A
/// renderer outside the view is skipped before anything is submitted, so the work grows with
/// what is seen rather than with the level. The lists are kept and reused: steady frames
/// allocate nothing.
/// </summary>
internal sealed class VisibleSet
{
    private const float ShadowLift = 0.03f;
    private const float ShadowReach = 25f;

    private readonly List<MeshRenderer> _opaque = new();
    private readonly List<WorldPose> _opaquePoses = new();
    private readonly List<MeshRenderer> _statics = new();
    private readonly List<MeshRenderer> _cutOut = new();
    private readonly List<GroundDisc> _shadows = new();
    private readonly List<ParticleEffect> _effects = new();
    private MeshRenderer[] _transparent = new MeshRenderer[64];
    private float[] _transparentKeys = new float[64];
    private int _transparentCount;
    private ViewFrustum _frustum;
    private Vector3 _eye;
    private float _ground;
    private bool _cull;

    public IReadOnlyList<MeshRenderer> Opaque => _opaque;

    /// <summary>Where the object of each of <see cref="Opaque"/> stands, worked out on the walk.</summary>
    public IReadOnlyList<WorldPose> OpaquePoses => _opaquePoses;

    public List<MeshRenderer> Statics => _statics;

    /// <summary>The seen opaque renderers with a hole cut round the camera's focus (<see cref="MeshRenderer.CutOut"/>), static or not; drawn on their own.</summary>
    public IReadOnlyList<MeshRenderer> CutOut => _cutOut;

    public IReadOnlyList<GroundDisc> Shadows => _shadows;

    public IReadOnlyList<ParticleEffect> Effects => _effects;

    /// <summary>The seen transparent renderers, farthest from the eye first.</summary>
    public ReadOnlySpan<MeshRenderer> Transparent => _transparent.AsSpan(0, _transparentCount);

    /// <summary>Renderers (and shadows) left out of the last frame because the view could not see them.</summary>
    public int Culled { get; private set; }

    /// <summary>Changes whenever the set of static renderers may have (a load, one appearing, going or being swapped).</summary>
    public long StaticSignature { get; private set; }

    /// <summary>The bounding sphere of a renderer's shape: every shape fills the unit box before it is scaled.</summary>
    public static (Vector3 Centre, float Radius) Bounds(MeshRenderer r) => Bounds(r, WorldPose.Of(r.Object));

    private static (Vector3 Centre, float Radius) Bounds(MeshRenderer r, in WorldPose pose) =>
        (pose.TransformPoint(r.Offset), 0.5f * (r.Size * pose.Scale).Length());

    /// <summary>
    /// The soft disc on the ground below a shadow caster, or none when the caster is below the
    /// ground or too high above it to cast one.
    /// </summary>
    private static GroundDisc? ShadowOf(MeshRenderer r, in WorldPose pose, float ground)
    {
        Vector3 centre = pose.TransformPoint(r.Offset);
        float height = centre.Y - ground;
        if (height < -0.5f || height > ShadowReach)
        {
            return null;
        }

        Vector3 scale = r.Size * pose.Scale;
        float diameter = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)) * 1.15f;
        float alpha = 0.38f * (1f - Math.Clamp(height / ShadowReach, 0f, 1f));
        return new GroundDisc(new Vector3(centre.X, ground + ShadowLift, centre.Z), diameter / 2f, alpha);
    }

    /// <param name="cull">False keeps everything the walk finds (the benchmarks' measure of what culling saves).</param>
    public void Collect(Scene scene, in ViewFrustum frustum, Vector3 eye, float ground, bool cull = true)
    {
        _opaque.Clear();
        _opaquePoses.Clear();
        _statics.Clear();
        _cutOut.Clear();
        _shadows.Clear();
        _effects.Clear();
        Array.Clear(_transparent, 0, _transparentCount);
        _transparentCount = 0;
        Culled = 0;
        _frustum = frustum;
        _eye = eye;
        _ground = ground;
        _cull = cull;
        long signature = scene.LoadCount * 1_000_003L;
        IReadOnlyList<SceneObject> roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            Walk(roots[i], WorldPose.Root(roots[i]), ref signature);
        }

        StaticSignature = signature * 31 + _statics.Count;
        Array.Sort(_transparentKeys, _transparent, 0, _transparentCount);
    }

    private void Walk(SceneObject obj, in WorldPose pose, ref long signature)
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

            if (behaviours[i] is MeshRenderer r && r.Enabled)
            {
                Add(r, pose, ref signature);
            }
        }

        IReadOnlyList<SceneObject> children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Walk(children[i], pose.Child(children[i]), ref signature);
        }
    }

    private void Add(MeshRenderer r, in WorldPose pose, ref long signature)
    {
        if (r.CastsBlobShadow && ShadowOf(r, pose, _ground) is GroundDisc disc)
        {
            if (Seen(disc.Centre, disc.Radius))
            {
                _shadows.Add(disc);
            }
        }

        bool transparent = r.Transparent || r.Color.A < 0.999f || r.Fade < 0.999f;
        bool cutOut = !transparent && r.CutOut > 0f;
        if (!transparent && r.IsStatic && !cutOut)
        {
            _statics.Add(r);
            signature = signature * 1_000_003L + r.Object.CreationOrder * 8 + (int)r.Shape;
            return;
        }

        (Vector3 centre, float radius) = Bounds(r, pose);
        if (!Seen(centre, radius))
        {
            return;
        }

        if (transparent)
        {
            AddTransparent(r);
        }
        else if (cutOut)
        {
            _cutOut.Add(r);
        }
        else
        {
            _opaque.Add(r);
            _opaquePoses.Add(pose);
        }
    }

    private bool Seen(Vector3 centre, float radius)
    {
        if (!_cull || _frustum.Sees(centre, radius))
        {
            return true;
        }

        Culled++;
        return false;
    }

    private void AddTransparent(MeshRenderer r)
    {
        if (_transparentCount == _transparent.Length)
        {
            Array.Resize(ref _transparent, _transparent.Length * 2);
            Array.Resize(ref _transparentKeys, _transparentKeys.Length * 2);
        }

        // Farthest first: sort ascending on the negated distance.
        _transparentKeys[_transparentCount] = -Vector3.DistanceSquared(_eye, r.Object.Position);
        _transparent[_transparentCount++] = r;
    }
}
