/*
 * Lists an icon set by checking its 8-byte header, then stepping from entry to entry by each one's
 * big-endian length, which includes the entry's own 8 bytes of type and length.
 */
using System.Buffers.Binary;
using System.Text;

namespace Tidemech.Inspect;

/// <summary>The entries of a macOS icon set: each one's four-letter type and, for a PNG, its width.</summary>
public static class IcnsEntries
{
    public static IReadOnlyList<(string Type, int Width)> Read(byte[] file)
    {
        if (file.Length < 8 || Encoding.ASCII.GetString(file, 0, 4) != "icns" || BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(4)) != file.Length)
        {
            throw new InvalidDataException("not an icon set, or its length is wrong");
        }

        var entries = new List<(string, int)>();
        for (int at = 8; at < file.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at + 4));
            // A length under 8 could not cover its own header, and zero would keep the loop in
            // place forever.
            if (length < 8 || at + length > file.Length)
            {
                throw new InvalidDataException($"the entry at {at} runs past the end");
            }

            ReadOnlySpan<byte> data = file.AsSpan(at + 8, length - 8);
            // A PNG's width sits at byte 16, after the signature and the first chunk's length and
            // type; other data gets width 0.
            bool png = data.Length > 24 && data[0] == 0x89 && data[1] == 'P' && data[2] == 'N' && data[3] == 'G';
            entries.Add((Encoding.ASCII.GetString(file, at, 4), png ? BinaryPrimitives.ReadInt32BigEndian(data[16..]) : 0));
            at += length;
        }

        return entries;
    }
}
