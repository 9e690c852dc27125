using System.Numerics;
using Raylib_cs;
using Tidemech.Platform.Rendering;

namespace Tidemech.Desktop.Rendering;

/// <summary>
/// Merges static renderers per colour so thousands of props cost a handful of draw calls. The set
/// is rebuilt only when it changes (a scene load, a prop appearing, disappearing or being
/// swapped), which the caller detects with a signature of the set.
/// </summary>
internal sealed class StaticBatcher : IDisposable
{
    private readonly MeshLibrary _library;
    private readonly List<StaticBatch> _batches = new();
    private readonly Dictionary<(Rgba Color, bool Unlit), List<MeshRenderer>> _groups = new();
    private Vector3[] _positions = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private long _signature = long.MinValue;

    public StaticBatcher(MeshLibrary library) => _library = library;

    public IReadOnlyList<StaticBatch> Batches => _batches;

    public int Rebuilds { get; private set; }

    /// <summary>Rebuilds the merged meshes if the signature differs from the one last built.</summary>
    public void Refresh(List<MeshRenderer> statics, long signature)
    {
        if (signature == _signature)
        {
            return;
        }

        _signature = signature;
        Rebuilds++;
        Release();
        foreach (List<MeshRenderer> g in _groups.Values)
        {
            g.Clear();
        }

        foreach (MeshRenderer r in statics)
        {
            var key = (r.Color, r.Unlit);
            if (!_groups.TryGetValue(key, out List<MeshRenderer>? list))
            {
                list = new List<MeshRenderer>();
                _groups[key] = list;
            }

            list.Add(r);
        }

        foreach (var (key, list) in _groups)
        {
            if (list.Count > 0)
            {
                _batches.Add(new StaticBatch(Merge(list), key.Color, key.Unlit));
            }
        }
    }

    public void Dispose() => Release();

    private Mesh Merge(List<MeshRenderer> renderers)
    {
        int total = 0;
        foreach (MeshRenderer r in renderers)
        {
            total += _library.Geometry(r.Shape).VertexCount;
        }

        if (_positions.Length < total)
        {
            _positions = new Vector3[total];
            _normals = new Vector3[total];
        }

        int at = 0;
        foreach (MeshRenderer r in renderers)
        {
            ShapeGeometry g = _library.Geometry(r.Shape);
            var obj = r.Object;
            Vector3 scale = r.Size * obj.WorldScale;
            Vector3 centre = Handedness.ToRaylib(obj.TransformPoint(r.Offset));
            Quaternion rot = Handedness.ToRaylib(obj.Rotation);
            Vector3 inverseScale = new(Safe(scale.X), Safe(scale.Y), Safe(scale.Z));
            for (int i = 0; i < g.VertexCount; i++)
            {
                _positions[at] = centre + Vector3.Transform(g.Positions[i] * scale, rot);
                Vector3 n = Vector3.Transform(g.Normals[i] * inverseScale, rot);
                float len = n.Length();
                _normals[at] = len > 1e-6f ? n / len : Vector3.UnitY;
                at++;
            }
        }

        return MeshLibrary.Upload(_positions, _normals, total);

        static float Safe(float s) => MathF.Abs(s) > 1e-6f ? 1f / s : 0f;
    }

    private void Release()
    {
        foreach (StaticBatch b in _batches)
        {
            Raylib.UnloadMesh(b.Mesh);
        }

        _batches.Clear();
    }
}
