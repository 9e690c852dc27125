using System.Numerics;
using Raylib_cs;

namespace Tidemech.Desktop.Rendering;

/// <summary>
/// A GPU mesh rewritten every frame (particles as plain triangles, merged moving parts as
/// indexed ones): positions and colours, with normals or texture coordinates as asked. Its
/// buffers grow to the largest frame seen and are then reused, so steady frames allocate nothing.
/// </summary>
internal sealed unsafe class StreamedMesh : IDisposable
{
    private readonly bool _normals;
    private readonly bool _texCoords;
    private Mesh _mesh;
    private int _capacity;
    private int _indexCapacity;

    public StreamedMesh(bool normals, bool texCoords)
    {
        _normals = normals;
        _texCoords = texCoords;
    }

    /// <summary>
    /// Writes the first <paramref name="vertices"/> of the given attributes (the spans left empty
    /// for attributes the mesh does not have) and returns the mesh to draw them with. The GPU
    /// buffers are made <paramref name="capacity"/> long when they are too short.
    /// </summary>
    public Mesh Upload(int vertices, int capacity, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> texCoords, ReadOnlySpan<Color> colors)
    {
        if (vertices > _capacity || _mesh.Indices != null)
        {
            Allocate(Math.Max(capacity, vertices), 0);
        }

        Write(vertices, positions, normals, texCoords, colors);
        Mesh frame = _mesh;
        frame.VertexCount = vertices;
        frame.TriangleCount = vertices / 3;
        return frame;
    }

    /// <summary>
    /// As <see cref="Upload"/>, for triangles given as <paramref name="indexCount"/> indices into
    /// the vertices (at most 65,536 vertices); the index buffer is made
    /// <paramref name="indexCapacity"/> long when it is too short.
    /// </summary>
    public Mesh UploadIndexed(int vertices, int capacity, int indexCount, int indexCapacity, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Color> colors, ReadOnlySpan<ushort> indices)
    {
        if (vertices > _capacity || indexCount > _indexCapacity || _mesh.Indices == null)
        {
            Allocate(Math.Max(capacity, vertices), Math.Max(indexCapacity, indexCount));
        }

        Write(vertices, positions, normals, default, colors);
        fixed (ushort* i = indices)
        {
            Raylib.UpdateMeshBuffer(_mesh, IndexBuffer, i, indexCount * sizeof(ushort), 0);
        }

        Mesh frame = _mesh;
        frame.VertexCount = vertices;
        frame.TriangleCount = indexCount / 3;
        return frame;
    }

    /// <summary>The slot of raylib's mesh buffers that holds the indices.</summary>
    private const int IndexBuffer = 6;

    /// <summary>Makes the GPU buffers anew, with an index buffer when <paramref name="indexCapacity"/> is above 0.</summary>
    private void Allocate(int capacity, int indexCapacity)
    {
        Release();
        _capacity = capacity;
        _indexCapacity = indexCapacity;
        _mesh = new Mesh
        {
            VertexCount = _capacity,
            TriangleCount = (indexCapacity > 0 ? indexCapacity : _capacity) / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(_capacity * 3 * sizeof(float))),
            Normals = _normals ? (float*)Raylib.MemAlloc((uint)(_capacity * 3 * sizeof(float))) : null,
            TexCoords = _texCoords ? (float*)Raylib.MemAlloc((uint)(_capacity * 2 * sizeof(float))) : null,
            Colors = (byte*)Raylib.MemAlloc((uint)(_capacity * 4)),
            Indices = indexCapacity > 0 ? (ushort*)Raylib.MemAlloc((uint)(indexCapacity * sizeof(ushort))) : null,
        };
        Raylib.UploadMesh(ref _mesh, true);
    }

    private void Write(int vertices, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> texCoords, ReadOnlySpan<Color> colors)
    {
        fixed (Vector3* p = positions)
        {
            Raylib.UpdateMeshBuffer(_mesh, 0, p, vertices * 3 * sizeof(float), 0);
        }

        if (_texCoords)
        {
            fixed (Vector2* t = texCoords)
            {
                Raylib.UpdateMeshBuffer(_mesh, 1, t, vertices * 2 * sizeof(float), 0);
            }
        }

        if (_normals)
        {
            fixed (Vector3* n = normals)
            {
                Raylib.UpdateMeshBuffer(_mesh, 2, n, vertices * 3 * sizeof(float), 0);
            }
        }

        fixed (Color* c = colors)
        {
            Raylib.UpdateMeshBuffer(_mesh, 3, c, vertices * 4, 0);
        }
    }

    public void Dispose() => Release();

    private void Release()
    {
        if (_capacity > 0)
        {
            Raylib.UnloadMesh(_mesh);
            _mesh = default;
            _capacity = 0;
            _indexCapacity = 0;
        }
    }
}
