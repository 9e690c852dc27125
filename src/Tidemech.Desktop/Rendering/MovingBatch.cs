using System.Numerics;
using Raylib_cs;
using Tidemech.Platform.Rendering;

namespace Tidemech.Desktop.Rendering;

/// <summary>
/// The seen opaque renderers that move, merged every frame into one lit and one unlit mesh in
/// world space with the colour on each vertex, so a crowd of many-part soldiers and vehicles costs
/// two draw calls instead of one per part (each call costs far more than placing its vertices).
/// Each shape's repeated corners are placed and uploaded once, the triangles going as indices, and
/// a part drawn small takes its shape's coarse form (<see cref="CoarseShapes"/>). Filled for one
/// eye, the triangles facing away from it are left out with the corners only they use
/// (<see cref="BackFaces"/>): about half of every closed shape.
/// The buffers grow to the largest frame seen and are then reused: steady frames allocate nothing.
/// </summary>
internal sealed unsafe class MovingBatch : IDisposable
{
    private readonly MeshLibrary _library;
    private readonly Layer _lit = new();
    private readonly Layer _unlit = new();
    private Vector3[] _placed = new Vector3[256];
    private int[] _slot = new int[256];

    public MovingBatch(MeshLibrary library) => _library = library;

    public long Triangles => (_lit.IndexCount + _unlit.IndexCount) / 3;

    /// <summary>Plain opaque surfaces that are not fading take part; water and fades keep their own draw.</summary>
    public static bool Takes(MeshRenderer r) => r.Surface == MeshSurface.Plain && r.Fade >= 0.999f && r.Color.A >= 0.999f && r.CutOut <= 0f;

    /// <summary>
    /// Empties the batch and adds every renderer of the list it takes, its object standing at the
    /// matching one of <paramref name="poses"/>, seen from
    /// <paramref name="eye"/> (game space) in a view of <paramref name="pixelsPerUnit"/> pixels per
    /// unit at unit distance (0 keeps every full form); returns how many it took. With
    /// <paramref name="facingEyeOnly"/> the triangles that face away from the eye are left out
    /// (not for a batch also drawn from the sun's side).
    /// </summary>
    public int Fill(IReadOnlyList<MeshRenderer> renderers, IReadOnlyList<WorldPose> poses, Vector3 eye = default, float pixelsPerUnit = 0f, bool facingEyeOnly = false)
    {
        Vector3? cullFrom = facingEyeOnly ? Handedness.ToRaylib(eye) : null;
        _lit.Clear();
        _unlit.Clear();
        int taken = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            if (Takes(r))
            {
                Add(r.Unlit ? _unlit : _lit, r, poses[i], eye, pixelsPerUnit, cullFrom);
                taken++;
            }
        }

        _lit.Upload();
        _unlit.Upload();
        return taken;
    }

    /// <summary>Draws the lit and unlit meshes (white materials: the colour is on the vertices); returns the draw calls issued.</summary>
    public int Draw(Material lit, Material unlit, List<DumpedDraw>? dump, RasterHandOff? handOff = null)
    {
        return _lit.Draw(lit, dump, handOff) + _unlit.Draw(unlit, dump, handOff);
    }

    /// <summary>Draws both meshes with one material (the sun's depth pass); returns the draw calls issued.</summary>
    public int DrawWith(Material material) => _lit.Draw(material, null) + _unlit.Draw(material, null);

    public void Dispose()
    {
        _lit.Dispose();
        _unlit.Dispose();
    }

    private void Add(Layer layer, MeshRenderer r, in WorldPose pose, Vector3 eye, float pixelsPerUnit, Vector3? cullFrom)
    {
        Vector3 scale = r.Size * pose.Scale;
        Vector3 centre = pose.TransformPoint(r.Offset);
        bool coarse = CoarseShapes.Use(r.Shape, scale.Length(), Vector3.Distance(centre, eye), pixelsPerUnit);
        WeldedShape g = (coarse ? _library.Coarse(r.Shape) : _library.Geometry(r.Shape)).Welded;
        Quaternion rotation = Handedness.ToRaylib(pose.Rotation);
        Matrix4x4 place = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(Handedness.ToRaylib(centre));

        // Normals go through the inverse scale; the shader normalises them.
        Matrix4x4 turn = Matrix4x4.CreateScale(Inverse(scale.X), Inverse(scale.Y), Inverse(scale.Z)) * Matrix4x4.CreateFromQuaternion(rotation);
        ReadOnlySpan<Vector3> p = g.Positions;
        ReadOnlySpan<ushort> indices = g.Indices;
        Color color = Colors.ToColor(r.Color);

        // Place every corner, then keep the triangles that face the eye (all of them without one)
        // and only the corners they use.
        Grow(ref _placed, p.Length);
        Grow(ref _slot, p.Length);
        Vector3[] placed = _placed;
        for (int i = 0; i < p.Length; i++)
        {
            placed[i] = Vector3.Transform(p[i], place);
            _slot[i] = -1;
        }

        layer.Open(p.Length, indices.Length);
        for (int t = 0; t < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            if (cullFrom is Vector3 from && BackFaces.FacesAway(placed[a], placed[b], placed[c], from))
            {
                continue;
            }

            layer.Index(Corner(layer, a, g.Normals, turn, color));
            layer.Index(Corner(layer, b, g.Normals, turn, color));
            layer.Index(Corner(layer, c, g.Normals, turn, color));
        }

        static float Inverse(float s) => MathF.Abs(s) > 1e-6f ? 1f / s : 0f;
    }

    /// <summary>The open shape's corner <paramref name="v"/> in the layer, added the first time a kept triangle uses it.</summary>
    private int Corner(Layer layer, int v, Vector3[] normals, in Matrix4x4 turn, Color color)
    {
        if (_slot[v] < 0)
        {
            _slot[v] = layer.Corner(_placed[v], Vector3.TransformNormal(normals[v], turn), color);
        }

        return _slot[v];
    }

    private static void Grow<T>(ref T[] array, int needed)
    {
        if (needed > array.Length)
        {
            Array.Resize(ref array, Math.Max(array.Length * 2, needed));
        }
    }

    /// <summary>
    /// One material's merged parts: distinct corners and 16-bit indices into them, cut into
    /// pieces of at most 8,192 corners, one draw each (handed to the rasteriser as they go).
    /// </summary>
    private sealed class Layer : IDisposable
    {
        // Small enough that a software rasteriser is handed its first piece early in the frame
        // (RasterHandOff), large enough that a crowd still goes in a handful of draws.
        private const int MaxPieceVertices = 8192;

        private Vector3[] _positions = new Vector3[4096];
        private Vector3[] _normals = new Vector3[4096];
        private Color[] _colors = new Color[4096];
        private ushort[] _indices = new ushort[8192];
        private readonly List<Piece> _pieces = new();
        private readonly List<StreamedMesh> _streams = new();
        private int _pieceCount;

        /// <summary>Corners added since the batch was last emptied.</summary>
        public int Count { get; private set; }

        /// <summary>Indices (three a triangle) added since the batch was last emptied.</summary>
        public int IndexCount { get; private set; }

        public void Clear()
        {
            Count = 0;
            IndexCount = 0;
            _pieceCount = 0;
        }

        /// <summary>
        /// Makes room for a shape of up to <paramref name="vertices"/> corners and
        /// <paramref name="indices"/> indices, in a new piece when the current one would pass its
        /// limit: then added one by one with <see cref="Corner"/> and <see cref="Index"/>.
        /// </summary>
        public void Open(int vertices, int indices)
        {
            if (_pieceCount == 0 || Count - _pieces[_pieceCount - 1].FirstVertex + vertices > MaxPieceVertices)
            {
                StartPiece();
            }

            Grow(ref _positions, Count + vertices);
            Grow(ref _normals, Count + vertices);
            Grow(ref _colors, Count + vertices);
            Grow(ref _indices, IndexCount + indices);
        }

        /// <summary>Adds a corner to the open shape; returns its index within the current piece.</summary>
        public int Corner(Vector3 position, Vector3 normal, Color color)
        {
            _positions[Count] = position;
            _normals[Count] = normal;
            _colors[Count] = color;
            return Count++ - _pieces[_pieceCount - 1].FirstVertex;
        }

        public void Index(int corner) => _indices[IndexCount++] = (ushort)corner;

        public void Upload()
        {
            for (int k = 0; k < _pieceCount; k++)
            {
                Piece piece = _pieces[k];
                int vertexEnd = k + 1 < _pieceCount ? _pieces[k + 1].FirstVertex : Count;
                int indexEnd = k + 1 < _pieceCount ? _pieces[k + 1].FirstIndex : IndexCount;
                int vertices = vertexEnd - piece.FirstVertex;
                int indices = indexEnd - piece.FirstIndex;
                if (k == _streams.Count)
                {
                    _streams.Add(new StreamedMesh(normals: true, texCoords: false));
                }

                piece.Frame = _streams[k].UploadIndexed(
                    vertices,
                    Math.Min(MaxPieceVertices, _positions.Length),
                    indices,
                    _indices.Length,
                    _positions.AsSpan(piece.FirstVertex, vertices),
                    _normals.AsSpan(piece.FirstVertex, vertices),
                    _colors.AsSpan(piece.FirstVertex, vertices),
                    _indices.AsSpan(piece.FirstIndex, indices));
                _pieces[k] = piece;
            }
        }

        /// <summary>Draws every piece; returns the draw calls issued.</summary>
        public int Draw(Material material, List<DumpedDraw>? dump, RasterHandOff? handOff = null)
        {
            material.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
            int drawn = 0;
            for (int k = 0; k < _pieceCount; k++)
            {
                Mesh frame = _pieces[k].Frame;
                if (frame.TriangleCount == 0)
                {
                    continue; // every triangle of its shapes faced away
                }

                Raylib.DrawMesh(frame, material, Matrix4x4.Identity);
                dump?.Add(new DumpedDraw(frame, material, Color.White, Matrix4x4.Identity));
                handOff?.Submitted(frame.TriangleCount);
                drawn++;
            }

            return drawn;
        }

        public void Dispose()
        {
            foreach (StreamedMesh stream in _streams)
            {
                stream.Dispose();
            }
        }

        private void StartPiece()
        {
            var piece = new Piece { FirstVertex = Count, FirstIndex = IndexCount };
            if (_pieceCount == _pieces.Count)
            {
                _pieces.Add(piece);
            }
            else
            {
                _pieces[_pieceCount] = piece;
            }

            _pieceCount++;
        }

        private struct Piece
        {
            public int FirstVertex;
            public int FirstIndex;
            public Mesh Frame;
        }
    }
}
