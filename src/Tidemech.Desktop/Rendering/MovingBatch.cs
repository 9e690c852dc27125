using System.Numerics;
using Raylib_cs;
using Tidemech.Platform.Rendering;

namespace Tidemech.Desktop.Rendering;

/// <summary>
/// The seen opaque renderers that move, merged every frame into one lit and one unlit mesh in
/// world space with the colour on each vertex, so a crowd of many-part soldiers and vehicles costs
/// two draw calls instead of one per part (each call costs far more than placing its vertices).
/// The buffers grow to the largest frame seen and are then reused: steady frames allocate nothing.
/// </summary>
internal sealed unsafe class MovingBatch : IDisposable
{
    private readonly MeshLibrary _library;
    private readonly Layer _lit = new();
    private readonly Layer _unlit = new();

    public MovingBatch(MeshLibrary library) => _library = library;

    public long Triangles => (_lit.Count + _unlit.Count) / 3;

    /// <summary>Plain opaque surfaces that are not fading take part; water and fades keep their own draw.</summary>
    public static bool Takes(MeshRenderer r) => r.Surface == MeshSurface.Plain && r.Fade >= 0.999f && r.Color.A >= 0.999f;

    /// <summary>Empties the batch and adds every renderer of the list it takes; returns how many it took.</summary>
    public int Fill(IReadOnlyList<MeshRenderer> renderers)
    {
        _lit.Count = 0;
        _unlit.Count = 0;
        int taken = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            if (Takes(r))
            {
                Add(r.Unlit ? _unlit : _lit, r);
                taken++;
            }
        }

        _lit.Upload();
        _unlit.Upload();
        return taken;
    }

    /// <summary>Draws the lit and unlit meshes (white materials: the colour is on the vertices); returns the draw calls issued.</summary>
    public int Draw(Material lit, Material unlit, List<DumpedDraw>? dump)
    {
        return _lit.Draw(lit, dump) + _unlit.Draw(unlit, dump);
    }

    /// <summary>Draws both meshes with one material (the sun's depth pass); returns the draw calls issued.</summary>
    public int DrawWith(Material material) => _lit.Draw(material, null) + _unlit.Draw(material, null);

    public void Dispose()
    {
        _lit.Dispose();
        _unlit.Dispose();
    }

    private void Add(Layer layer, MeshRenderer r)
    {
        ShapeGeometry g = _library.Geometry(r.Shape);
        var obj = r.Object;
        Vector3 scale = r.Size * obj.WorldScale;
        Quaternion rotation = Handedness.ToRaylib(obj.Rotation);
        Matrix4x4 place = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(Handedness.ToRaylib(obj.TransformPoint(r.Offset)));

        // Normals go through the inverse scale; the shader normalises them.
        Matrix4x4 turn = Matrix4x4.CreateScale(Inverse(scale.X), Inverse(scale.Y), Inverse(scale.Z)) * Matrix4x4.CreateFromQuaternion(rotation);
        Span<Vector3> positions = layer.Reserve(g.VertexCount, out Span<Vector3> normals, out Span<Color> colors);
        ReadOnlySpan<Vector3> p = g.Positions;
        ReadOnlySpan<Vector3> n = g.Normals;
        Color color = Colors.ToColor(r.Color);
        for (int i = 0; i < p.Length; i++)
        {
            positions[i] = Vector3.Transform(p[i], place);
            normals[i] = Vector3.TransformNormal(n[i], turn);
            colors[i] = color;
        }

        static float Inverse(float s) => MathF.Abs(s) > 1e-6f ? 1f / s : 0f;
    }

    private sealed class Layer : IDisposable
    {
        private Vector3[] _positions = new Vector3[4096];
        private Vector3[] _normals = new Vector3[4096];
        private Color[] _colors = new Color[4096];
        private readonly StreamedMesh _stream = new(normals: true, texCoords: false);
        private Mesh _frame;

        /// <summary>Vertices added since the batch was last emptied.</summary>
        public int Count { get; set; }

        public Span<Vector3> Reserve(int vertices, out Span<Vector3> normals, out Span<Color> colors)
        {
            if (Count + vertices > _positions.Length)
            {
                int size = Math.Max(_positions.Length * 2, Count + vertices);
                Array.Resize(ref _positions, size);
                Array.Resize(ref _normals, size);
                Array.Resize(ref _colors, size);
            }

            int at = Count;
            Count += vertices;
            normals = _normals.AsSpan(at, vertices);
            colors = _colors.AsSpan(at, vertices);
            return _positions.AsSpan(at, vertices);
        }

        public void Upload()
        {
            if (Count > 0)
            {
                _frame = _stream.Upload(Count, _positions.Length, _positions, _normals, default, _colors);
            }
        }

        public int Draw(Material material, List<DumpedDraw>? dump)
        {
            if (Count == 0)
            {
                return 0;
            }

            material.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
            Raylib.DrawMesh(_frame, material, Matrix4x4.Identity);
            dump?.Add(new DumpedDraw(_frame, material, Color.White, Matrix4x4.Identity));
            return 1;
        }

        public void Dispose() => _stream.Dispose();
    }
}
