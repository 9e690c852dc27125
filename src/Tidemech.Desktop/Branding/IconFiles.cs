using System.Buffers.Binary;
using Raylib_cs;

namespace Tidemech.Desktop.Branding;

/// <summary>
/// Hands <see cref="GameIcon"/> to the window library: as the window's icons, as a PNG file, as a
/// macOS icon set (".icns": a header, then one PNG per size, each tagged with its type) and as a
/// Windows icon (".ico": a directory of sizes, each a PNG, which the program's icon resource is
/// made from).
/// </summary>
public static class IconFiles
{
    public const int PngSize = 256;

    /// <summary>
    /// The icon set's entry types, each holding a PNG: 16, 32, 64, 128, 256, 512 and 1024 pixels,
    /// and the @2x entries of 16, 32, 128, 256 and 512 points that Retina displays use.
    /// </summary>
    public static readonly (string Type, int Size)[] IcnsEntries =
    {
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    };

    /// <summary>The sizes of the Windows icon, 16 to 256 pixels: the ones Explorer and the taskbar ask for at 100 % to 200 %.</summary>
    public static readonly int[] IcoSizes = { 16, 20, 24, 32, 40, 48, 64, 96, 128, 256 };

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

    /// <summary>Writes the icon to <paramref name="path"/>: an icon set if it ends in ".icns", a Windows icon for ".ico", else a PNG.</summary>
    public static void Write(string path)
    {
        byte[] contents = Path.GetExtension(path).ToLowerInvariant() switch
        {
            ".icns" => Icns(),
            ".ico" => Ico(),
            _ => Png(PngSize),
        };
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
        // Each size is painted once, though two entries may hold it.
        var pngs = IcnsEntries.Select(e => e.Size).Distinct().ToDictionary(size => size, Png);
        var entries = IcnsEntries.Select(e => (e.Type, Png: pngs[e.Size])).ToArray();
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

    /// <summary>
    /// A Windows icon: a six-byte header, one sixteen-byte directory entry per size (width and
    /// height a byte each, 0 standing for 256; 32 bits a pixel; the PNG's length and place), then
    /// the PNGs. Windows Vista and later read PNG entries of every size.
    /// </summary>
    public static byte[] Ico()
    {
        byte[][] pngs = IcoSizes.Select(Png).ToArray();
        int directory = 6 + 16 * pngs.Length;
        var file = new byte[directory + pngs.Sum(p => p.Length)];
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(4), (ushort)pngs.Length);
        int at = directory;
        for (int i = 0; i < pngs.Length; i++)
        {
            Span<byte> entry = file.AsSpan(6 + 16 * i, 16);
            entry[0] = entry[1] = (byte)(IcoSizes[i] & 0xFF);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], pngs[i].Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], at);
            pngs[i].CopyTo(file, at);
            at += pngs[i].Length;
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
