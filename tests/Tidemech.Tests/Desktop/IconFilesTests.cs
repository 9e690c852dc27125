/*
 * Walks through the bytes of the generated Windows and Mac icon files and checks that their stated
 * lengths lead exactly from one picture to the next. Both tests read each picture's width from its
 * own PNG header, so a size is checked against the image and not just its label.
 */
using System.Buffers.Binary;
using Tidemech.Desktop.Branding;

namespace Tidemech.Tests.Desktop;

/// <summary>The icon files the release is made with: each entry where its directory says, a PNG of the size it claims.</summary>
public sealed class IconFilesTests
{
    [Fact]
    public void TheWindowsIconListsEachSizeAsAPngAtItsPlace()
    {
        byte[] ico = IconFiles.Ico();
        // Two little-endian words, a reserved 0 and the type 1 for an icon; the picture count
        // follows at byte 4.
        Assert.Equal(new byte[] { 0, 0, 1, 0 }, ico[..4]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        Assert.Equal(IconFiles.IcoSizes.Length, count);
        // The header takes 6 bytes and each directory entry 16, so with three pictures the first
        // would start at 54. Each later one must start where the last ended, leaving no gap or
        // overlap.
        int end = 6 + 16 * count;
        for (int i = 0; i < count; i++)
        {
            ReadOnlySpan<byte> entry = ico.AsSpan(6 + 16 * i, 16);
            int size = IconFiles.IcoSizes[i];
            // Width and height have one byte each, so 256 does not fit and is written as 0.
            Assert.Equal(size == 256 ? 0 : size, entry[0]);
            Assert.Equal(entry[0], entry[1]);
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            int offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.Equal(end, offset);
            Assert.Equal(size, PngWidth(ico.AsSpan(offset, length)));
            end = offset + length;
        }

        Assert.Equal(ico.Length, end);
        Assert.Contains(16, IconFiles.IcoSizes);
        Assert.Contains(256, IconFiles.IcoSizes);
    }

    [Fact]
    public void TheMacIconSetHoldsEverySizeFrom16To1024AndTheRetinaEntries()
    {
        byte[] icns = IconFiles.Icns();
        Assert.Equal("icns", Type(icns, 0));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var found = new Dictionary<string, int>();
        for (int at = 8; at < icns.Length;)
        {
            // The length includes the chunk's own 8 bytes of type and length, so the picture is 8
            // shorter and adding the whole length reaches the next chunk.
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            found[Type(icns, at)] = PngWidth(icns.AsSpan(at + 8, length - 8));
            at += length;
        }

        var expected = new Dictionary<string, int>
        {
            ["icp4"] = 16,
            ["icp5"] = 32,
            ["icp6"] = 64,
            ["ic07"] = 128,
            ["ic08"] = 256,
            ["ic09"] = 512,
            ["ic10"] = 1024,
            ["ic11"] = 32,
            ["ic12"] = 64,
            ["ic13"] = 256,
            ["ic14"] = 512,
        };
        Assert.Equal(expected.OrderBy(e => e.Key), found.OrderBy(e => e.Key));
    }

    private static string Type(byte[] file, int at) => System.Text.Encoding.ASCII.GetString(file, at, 4);

    // A PNG: its eight-byte signature, then the IHDR chunk whose data begins with the width.
    private static int PngWidth(ReadOnlySpan<byte> png)
    {
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4].ToArray());
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(png.Slice(12, 4)));
        // After 8 bytes of signature, 4 of chunk length and 4 of chunk type, the big-endian width
        // is at byte 16.
        return BinaryPrimitives.ReadInt32BigEndian(png[16..]);
    }
}
