using System.Numerics;
using Raylib_cs;
using Tidemech.Platform.Rendering;

namespace Tidemech.Desktop.Rendering;

/// <summary>
/// One GPU mesh per primitive shape, generated once, each centred on the origin and filling the
/// unit box, plus the same triangles on the CPU for merging static props. Needs a window.
/// </summary>
internal sealed unsafe class MeshLibrary : IDisposable
{
    /// <summary>Slices around the round shapes' axis.</summary>
    public const int Slices = 16;

    private readonly Mesh[] _meshes;
    private readonly ShapeGeometry[] _geometry;
    private readonly ShapeGeometry[] _coarse;

    public MeshLibrary()
    {
        int count = Enum.GetValues<MeshShape>().Length;
        _meshes = new Mesh[count];
        _geometry = new ShapeGeometry[count];
        _coarse = new ShapeGeometry[count];
        Put(MeshShape.Box, Raylib.GenMeshCube(1f, 1f, 1f));
        Put(MeshShape.Sphere, Raylib.GenMeshSphere(0.5f, 12, 16));
        Put(MeshShape.Plane, Raylib.GenMeshPlane(1f, 1f, 1, 1));
        Put(MeshShape.Cylinder, ShapeGeometry.Cylinder(Slices));
        Put(MeshShape.Cone, ShapeGeometry.Cone(Slices));
        Put(MeshShape.Capsule, ShapeGeometry.Capsule(Slices, 6));
        Put(MeshShape.ChamferBox, FacetedShapes.ChamferBox(0.14f));
        Put(MeshShape.Wedge, FacetedShapes.Wedge());
        Put(MeshShape.Gable, FacetedShapes.Gable());
        Put(MeshShape.Gem, FacetedShapes.Gem());
        foreach (MeshShape shape in Enum.GetValues<MeshShape>())
        {
            _coarse[(int)shape] = CoarseShapes.Build(shape) ?? _geometry[(int)shape];
        }
    }

    public Mesh Mesh(MeshShape shape) => _meshes[(int)shape];

    public ShapeGeometry Geometry(MeshShape shape) => _geometry[(int)shape];

    /// <summary>The shape's coarse form (<see cref="CoarseShapes"/>) on the CPU, or the full one when it has none.</summary>
    public ShapeGeometry Coarse(MeshShape shape) => _coarse[(int)shape];

    /// <summary>Uploads plain triangles as a mesh without indices (so it may exceed 65,536 vertices).</summary>
    public static Mesh Upload(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, int vertexCount)
    {
        var mesh = new Mesh
        {
            VertexCount = vertexCount,
            TriangleCount = vertexCount / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
        };
        positions[..vertexCount].CopyTo(new Span<Vector3>(mesh.Vertices, vertexCount));
        normals[..vertexCount].CopyTo(new Span<Vector3>(mesh.Normals, vertexCount));
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>Uploads triangles given as indices into at most 65,536 corners.</summary>
    public static Mesh UploadIndexed(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, int vertexCount, ReadOnlySpan<ushort> indices, int indexCount)
    {
        var mesh = new Mesh
        {
            VertexCount = vertexCount,
            TriangleCount = indexCount / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
            Indices = (ushort*)Raylib.MemAlloc((uint)(indexCount * sizeof(ushort))),
        };
        positions[..vertexCount].CopyTo(new Span<Vector3>(mesh.Vertices, vertexCount));
        normals[..vertexCount].CopyTo(new Span<Vector3>(mesh.Normals, vertexCount));
        indices[..indexCount].CopyTo(new Span<ushort>(mesh.Indices, indexCount));
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (Mesh m in _meshes)
        {
            Raylib.UnloadMesh(m);
        }
    }

    private void Put(MeshShape shape, ShapeGeometry geometry)
    {
        _geometry[(int)shape] = geometry;
        _meshes[(int)shape] = Upload(geometry.Positions, geometry.Normals, geometry.VertexCount);
    }

    /// <summary>Keeps a generated mesh, and its triangles on the CPU.</summary>
    private void Put(MeshShape shape, Mesh mesh)
    {
        var verts = new Span<Vector3>(mesh.Vertices, mesh.VertexCount);
        var norms = new Span<Vector3>(mesh.Normals, mesh.VertexCount);
        int n = mesh.Indices != null ? mesh.TriangleCount * 3 : mesh.VertexCount;
        var positions = new Vector3[n];
        var normals = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            int v = mesh.Indices != null ? mesh.Indices[i] : i;
            positions[i] = verts[v];
            normals[i] = norms[v];
        }

        _meshes[(int)shape] = mesh;
        _geometry[(int)shape] = new ShapeGeometry(positions, normals);
    }
}
