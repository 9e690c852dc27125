using System.Numerics;
using Raylib_cs;
using Tidemech.Platform.Rendering;

namespace Tidemech.Desktop.Rendering;

/// <summary>
/// Merges static renderers per colour and per square chunk of ground, so thousands of props cost a
/// few draw calls and a chunk out of view costs none: each merged mesh carries the bounding box
/// of its triangles. Each shape's repeated corners go once, the triangles as indices into them. The set is rebuilt only when it changes (a scene load, a prop appearing,
/// disappearing or being swapped), which the caller detects with a signature of the set.
/// </summary>
internal sealed class StaticBatcher : IDisposable
{
    private readonly MeshLibrary _library;
    private readonly List<StaticBatch> _batches = new();
    /// <summary>Side of a chunk in metres: a view sees a few of a level's chunks, and each still merges many props.</summary>
    public const float ChunkSize = 40f;

    private readonly Dictionary<(Rgba Color, bool Unlit, int X, int Z), List<MeshRenderer>> _groups = new();
    private Vector3[] _positions = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private ushort[] _indices = Array.Empty<ushort>();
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
            Vector3 at = r.Object.TransformPoint(r.Offset);
            var key = (r.Color, r.Unlit, (int)MathF.Floor(at.X / ChunkSize), (int)MathF.Floor(at.Z / ChunkSize));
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
                Merge(list, key.Color, key.Unlit);
            }
        }
    }

    public void Dispose() => Release();

    /// <summary>
    /// Merges the renderers' welded shapes into indexed meshes of at most 65,536 corners each, so
    /// every distinct corner is shaded once; each mesh carries the bounding box of its triangles in game space.
    /// </summary>
    private void Merge(List<MeshRenderer> renderers, Rgba color, bool unlit)
    {
        int first = 0;
        while (first < renderers.Count)
        {
            int vertices = 0, indices = 0, end = first;
            while (end < renderers.Count)
            {
                WeldedShape w = _library.Geometry(renderers[end].Shape).Welded;
                if (end > first && vertices + w.Positions.Length > MaxPieceVertices)
                {
                    break;
                }

                vertices += w.Positions.Length;
                indices += w.Indices.Length;
                end++;
            }

            (Mesh mesh, Vector3 low, Vector3 high) = MergePiece(renderers, first, end, vertices, indices);
            _batches.Add(new StaticBatch(mesh, color, unlit, low, high));
            first = end;
        }
    }

    private const int MaxPieceVertices = ushort.MaxValue + 1;

    private (Mesh Mesh, Vector3 Low, Vector3 High) MergePiece(List<MeshRenderer> renderers, int first, int end, int total, int indexTotal)
    {
        if (_positions.Length < total)
        {
            _positions = new Vector3[total];
            _normals = new Vector3[total];
        }

        if (_indices.Length < indexTotal)
        {
            _indices = new ushort[indexTotal];
        }

        int at = 0, index = 0;
        for (int k = first; k < end; k++)
        {
            MeshRenderer r = renderers[k];
            WeldedShape g = _library.Geometry(r.Shape).Welded;
            var obj = r.Object;
            Vector3 scale = r.Size * obj.WorldScale;
            Vector3 centre = Handedness.ToRaylib(obj.TransformPoint(r.Offset));
            Quaternion rot = Handedness.ToRaylib(obj.Rotation);
            Vector3 inverseScale = new(Safe(scale.X), Safe(scale.Y), Safe(scale.Z));
            for (int i = 0; i < g.Indices.Length; i++)
            {
                _indices[index++] = (ushort)(g.Indices[i] + at);
            }

            for (int i = 0; i < g.Positions.Length; i++)
            {
                _positions[at] = centre + Vector3.Transform(g.Positions[i] * scale, rot);
                Vector3 n = Vector3.Transform(g.Normals[i] * inverseScale, rot);
                float len = n.Length();
                _normals[at] = len > 1e-6f ? n / len : Vector3.UnitY;
                at++;
            }
        }

        var low = new Vector3(float.MaxValue);
        var high = new Vector3(float.MinValue);
        for (int i = 0; i < total; i++)
        {
            low = Vector3.Min(low, _positions[i]);
            high = Vector3.Max(high, _positions[i]);
        }

        // The corners are in raylib's space; the box goes back to the game's (one axis mirrored).
        Vector3 a = Handedness.ToRaylib(low), b = Handedness.ToRaylib(high);
        return (MeshLibrary.UploadIndexed(_positions, _normals, total, _indices, indexTotal), Vector3.Min(a, b), Vector3.Max(a, b));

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
