using System.Numerics;
using Raylib_cs;

namespace Tidemech.Desktop.Rendering;

/// <summary>
/// A GPU mesh of plain triangles rewritten every frame (particles, merged moving parts): positions
/// and colours, with normals or texture coordinates as asked. Its buffers grow to the largest
/// frame seen and are then reused, so steady frames allocate nothing.
/// </summary>
internal sealed unsafe class StreamedMesh : IDisposable
{
    private readonly bool _normals;
    private readonly bool _texCoords;
    private Mesh _mesh;
    private int _capacity;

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
        if (vertices > _capacity)
        {
            Release();
            _capacity = Math.Max(capacity, vertices);
            _mesh = new Mesh
            {
                VertexCount = _capacity,
                TriangleCount = _capacity / 3,
                Vertices = (float*)Raylib.MemAlloc((uint)(_capacity * 3 * sizeof(float))),
                Normals = _normals ? (float*)Raylib.MemAlloc((uint)(_capacity * 3 * sizeof(float))) : null,
                TexCoords = _texCoords ? (float*)Raylib.MemAlloc((uint)(_capacity * 2 * sizeof(float))) : null,
                Colors = (byte*)Raylib.MemAlloc((uint)(_capacity * 4)),
            };
            Raylib.UploadMesh(ref _mesh, true);
        }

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

        Mesh frame = _mesh;
        frame.VertexCount = vertices;
        frame.TriangleCount = vertices / 3;
        return frame;
    }

    public void Dispose() => Release();

    private void Release()
    {
        if (_capacity > 0)
        {
            Raylib.UnloadMesh(_mesh);
            _capacity = 0;
        }
    }
}
