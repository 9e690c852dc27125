using System.Buffers.Binary;
using Raylib_cs;

namespace Tidemech.Desktop.Branding;

/// <summary>
/// Hands <see cref="GameIcon"/> to the window library: as the window's icons, as a PNG file, and
/// as a macOS icon set (".icns": a header, then one PNG per size, each tagged with its type).
/// </summary>
public static class IconFiles
{
    public const int PngSize = 256;

    // The icon set's entry types for 128, 256 and 512 pixels, each holding a PNG.
    private static readonly (string Type, int Size)[] IcnsEntries = { ("ic07", 128), ("ic08", 256), ("ic09", 512) };

    /// <summary>Gives the open window the icon in every size of <see cref="GameIcon.WindowSizes"/>.</summary>
    public static unsafe void ApplyToWindow()
    {
        int count = GameIcon.WindowSizes.Length;
        var painted = new byte[count][];
        var handles = new System.Runtime.InteropServices.GCHandle[count];
        Image* images = stackalloc Image[count];
        try
        {
            for (int i = 0; i < count; i++)
            {
                painted[i] = GameIcon.Paint(GameIcon.WindowSizes[i]);
                handles[i] = System.Runtime.InteropServices.GCHandle.Alloc(painted[i], System.Runtime.InteropServices.GCHandleType.Pinned);
                images[i] = ImageOf((void*)handles[i].AddrOfPinnedObject(), GameIcon.WindowSizes[i]);
            }

            // The window library copies the pixels, so they need to live only for this call.
            Raylib.SetWindowIcons(images, count);
        }
        finally
        {
            foreach (System.Runtime.InteropServices.GCHandle handle in handles)
            {
                if (handle.IsAllocated)
                {
                    handle.Free();
                }
            }
        }
    }

    /// <summary>Writes the icon to <paramref name="path"/>: an icon set if it ends in ".icns", else a PNG.</summary>
    public static void Write(string path)
    {
        byte[] contents = path.EndsWith(".icns", StringComparison.OrdinalIgnoreCase) ? Icns() : Png(PngSize);
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        // Only a regular file (or a new one) takes the icon: a pipe would never let the command end.
        using FileStream file = Tidemech.Platform.Preferences.RegularFile.Create(path);
        file.Write(contents);
    }

    public static unsafe byte[] Png(int size)
    {
        byte[] pixels = GameIcon.Paint(size);
        fixed (byte* data = pixels)
        fixed (byte* type = ".png\0"u8)
        {
            int length = 0;
            byte* png = Raylib.ExportImageToMemory(ImageOf(data, size), (sbyte*)type, &length);
            if (png == null || length <= 0)
            {
                throw new IOException("The window library could not encode the icon as PNG.");
            }

            try
            {
                return new ReadOnlySpan<byte>(png, length).ToArray();
            }
            finally
            {
                Raylib.MemFree(png);
            }
        }
    }

    public static byte[] Icns()
    {
        var entries = IcnsEntries.Select(e => (e.Type, Png: Png(e.Size))).ToArray();
        int total = 8 + entries.Sum(e => 8 + e.Png.Length);
        var file = new byte[total];
        Header(file.AsSpan(0, 8), "icns", total);
        int at = 8;
        foreach (var (type, png) in entries)
        {
            Header(file.AsSpan(at, 8), type, 8 + png.Length);
            png.CopyTo(file, at + 8);
            at += 8 + png.Length;
        }

        return file;
    }

    private static void Header(Span<byte> into, string type, int length)
    {
        for (int i = 0; i < 4; i++)
        {
            into[i] = (byte)type[i];
        }

        BinaryPrimitives.WriteInt32BigEndian(into[4..], length);
    }

    private static unsafe Image ImageOf(void* data, int size) => new()
    {
        Data = data,
        Width = size,
        Height = size,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };
}
