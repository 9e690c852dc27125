/*
 * Walks a little-endian ELF file from its section table to the version needs, then through two
 * nested chains: one record per needed library and, under it, one per symbol version. HighestGlibc
 * keeps the greatest GLIBC_ version met, or 0.0 when there is none. The small readers at the end
 * fetch fields at absolute file offsets and throw when a field would lie outside the file.
 */
using System.Buffers.Binary;
using System.Text;

namespace Tidemech.Inspect;

/// <summary>
/// The highest glibc version a 64-bit ELF file asks for, from its version needs (the
/// .gnu.version_r section): each GLIBC_x.y symbol version the dynamic linker must find.
/// </summary>
public static class ElfVersionNeeds
{
    private const uint VersionNeedsType = 0x6FFFFFFE;

    public static Version HighestGlibc(byte[] file)
    {
        // Byte 4 is the file class, 2 for 64-bit; 64 bytes is that class's header size, so the
        // header reads below stay in range.
        if (file.Length < 64 || file[0] != 0x7F || file[1] != 'E' || file[2] != 'L' || file[3] != 'F' || file[4] != 2)
        {
            throw new InvalidDataException("not a 64-bit ELF file");
        }

        long sectionTable = I64(file, 0x28);
        int entrySize = U16(file, 0x3A);
        int count = U16(file, 0x3C);
        var highest = new Version(0, 0);
        for (int i = 0; i < count; i++)
        {
            int section = checked((int)(sectionTable + i * entrySize));
            if (U32(file, section + 4) != VersionNeedsType)
            {
                continue;
            }

            // Offset 40 holds the index of the string table's section and 24 a section's file
            // offset: with index 5 and 64-byte entries, the value is read at sectionTable + 344.
            int strings = checked((int)I64(file, (int)(sectionTable + U32(file, section + 40) * entrySize) + 24));
            int need = checked((int)I64(file, section + 24));
            for (uint n = U32(file, section + 44); n > 0; n--)
            {
                int aux = need + (int)U32(file, need + 8);
                for (int a = U16(file, need + 2); a > 0; a--)
                {
                    string name = Name(file, strings + (int)U32(file, aux + 8));
                    // Names such as GLIBC_PRIVATE do not parse and are skipped. Versions compare
                    // by number, so 2.34 beats 2.4.
                    if (name.StartsWith("GLIBC_", StringComparison.Ordinal) && Version.TryParse(name["GLIBC_".Length..], out Version? v) && v > highest)
                    {
                        highest = v;
                    }

                    aux += (int)U32(file, aux + 12);
                }

                // Links are distances from the current record, and the counts end both loops, not
                // a zero link.
                need += (int)U32(file, need + 12);
            }
        }

        return highest;
    }

    private static string Name(byte[] file, int at)
    {
        int end = Array.IndexOf(file, (byte)0, at);
        return Encoding.ASCII.GetString(file, at, end - at);
    }

    private static long I64(byte[] b, int at) => BinaryPrimitives.ReadInt64LittleEndian(b.AsSpan(at, 8));

    private static uint U32(byte[] b, int at) => BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at, 4));

    private static int U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(at, 2));
}
