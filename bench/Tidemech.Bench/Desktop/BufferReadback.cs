using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tidemech.Bench.Desktop;

/// <summary>
/// Reads a mesh's corners back from its GPU buffers (positions, normals, colours, indices), for
/// meshes whose corners live only there (the renderer's streamed pieces). Goes straight to the
/// system's GL library, as raylib reads no buffer back; the window's context must be current.
/// </summary>
internal static unsafe class BufferReadback
{
    private const uint CopyReadBuffer = 0x8F36;

    private static readonly delegate* unmanaged<uint, uint, void> BindBuffer = (delegate* unmanaged<uint, uint, void>)Export("glBindBuffer");
    private static readonly delegate* unmanaged<uint, nint, nint, void*, void> GetBufferSubData = (delegate* unmanaged<uint, nint, nint, void*, void>)Export("glGetBufferSubData");

    /// <summary>The mesh's triangles as corners in order (indices resolved); normals and colours empty when the mesh has none.</summary>
    public static (Vector3[] Positions, Vector3[] Normals, Color[] Colors) Triangles(Mesh mesh)
    {
        Vector3[] positions = Read<Vector3>(mesh.VboId[0], mesh.VertexCount);
        Vector3[] normals = mesh.VboId[2] != 0 ? Read<Vector3>(mesh.VboId[2], mesh.VertexCount) : Array.Empty<Vector3>();
        Color[] colors = mesh.VboId[3] != 0 ? Read<Color>(mesh.VboId[3], mesh.VertexCount) : Array.Empty<Color>();
        if (mesh.VboId[6] == 0)
        {
            return (positions, normals, colors);
        }

        ushort[] indices = Read<ushort>(mesh.VboId[6], mesh.TriangleCount * 3);
        return (Pick(positions, indices), normals.Length > 0 ? Pick(normals, indices) : normals, colors.Length > 0 ? Pick(colors, indices) : colors);
    }

    private static T[] Pick<T>(T[] corners, ushort[] indices) => indices.Select(i => corners[i]).ToArray();

    private static T[] Read<T>(uint buffer, int count)
        where T : unmanaged
    {
        var values = new T[count];
        fixed (T* into = values)
        {
            BindBuffer(CopyReadBuffer, buffer);
            GetBufferSubData(CopyReadBuffer, 0, count * sizeof(T), into);
            BindBuffer(CopyReadBuffer, 0);
        }

        return values;
    }

    private static IntPtr Export(string name)
    {
        // glBindBuffer and glGetBufferSubData are core since OpenGL 1.5; Mesa's libGL exports them.
        string library = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        return NativeLibrary.TryLoad(library, out IntPtr handle) && NativeLibrary.TryGetExport(handle, name, out IntPtr address)
            ? address
            : throw new InvalidOperationException($"the GL library has no {name}");
    }
}
