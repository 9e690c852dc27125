using System.Runtime.InteropServices;

namespace Tidemech.Desktop.Rendering;

/// <summary>
/// Asks the OpenGL driver behind the window what it is, straight from the system's GL library
/// (raylib does not pass the renderer's name on). Needs the window's context to be current; a
/// driver that cannot be asked reads as an empty name.
/// </summary>
internal static unsafe class GraphicsDriver
{
    private const uint GlRenderer = 0x1F01;

    /// <summary>The renderer's own name, e.g. "llvmpipe (LLVM 15.0.6, 256 bits)", or "" when it cannot be read.</summary>
    public static string RendererName()
    {
        if (!TryExport("glGetString", out IntPtr getString))
        {
            return "";
        }

        byte* text = ((delegate* unmanaged<uint, byte*>)getString)(GlRenderer);
        return text == null ? "" : Marshal.PtrToStringUTF8((IntPtr)text) ?? "";
    }

    private static IntPtr _flush;
    private static bool _flushLooked;

    /// <summary>glFlush: sends what has been drawn on to the driver without waiting for it; does nothing when the library has no such export.</summary>
    public static void Flush()
    {
        if (!_flushLooked)
        {
            _flushLooked = true;
            TryExport("glFlush", out _flush);
        }

        if (_flush != IntPtr.Zero)
        {
            ((delegate* unmanaged<void>)_flush)();
        }
    }

    private static bool TryExport(string name, out IntPtr address)
    {
        address = IntPtr.Zero;
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        return NativeLibrary.TryLoad(library, out IntPtr handle) && NativeLibrary.TryGetExport(handle, name, out address);
    }
}
