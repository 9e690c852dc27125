using System.Buffers.Binary;

namespace Tidemech.Inspect;

/// <summary>
/// The lowest macOS a Mach-O file runs on, from its load commands: LC_BUILD_VERSION's minos, or
/// the older LC_VERSION_MIN_MACOSX. A universal file gives the highest of its slices.
/// </summary>
public static class MachOVersion
{
    private const uint Thin64 = 0xFEEDFACF;
    private const uint Universal = 0xCAFEBABE;
    private const uint BuildVersion = 0x32;
    private const uint VersionMinMacOS = 0x24;

    public static Version MinimumMacOS(byte[] file)
    {
        if (file.Length >= 8 && BinaryPrimitives.ReadUInt32BigEndian(file) == Universal)
        {
            int slices = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(4));
            return Enumerable.Range(0, slices)
                .Select(i => BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(8 + i * 20 + 8)))
                .Select(offset => Thin(file.AsSpan(offset)))
                .Max()!;
        }

        return Thin(file);
    }

    private static Version Thin(ReadOnlySpan<byte> file)
    {
        if (file.Length < 32 || BinaryPrimitives.ReadUInt32LittleEndian(file) != Thin64)
        {
            throw new InvalidDataException("not a 64-bit Mach-O file");
        }

        uint commands = BinaryPrimitives.ReadUInt32LittleEndian(file[16..]);
        int at = 32;
        for (uint i = 0; i < commands; i++)
        {
            uint command = BinaryPrimitives.ReadUInt32LittleEndian(file[at..]);
            int size = BinaryPrimitives.ReadInt32LittleEndian(file[(at + 4)..]);
            if (command == BuildVersion)
            {
                return Decode(BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 12)..]));
            }

            if (command == VersionMinMacOS)
            {
                return Decode(BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 8)..]));
            }

            at += size;
        }

        throw new InvalidDataException("the Mach-O file names no minimum macOS version");
    }

    // xxxx.yy.zz in nibbles: major in the high 16 bits, then minor and patch a byte each.
    private static Version Decode(uint packed)
    {
        int patch = (int)(packed & 0xFF);
        return patch == 0 ? new Version((int)(packed >> 16), (int)((packed >> 8) & 0xFF)) : new Version((int)(packed >> 16), (int)((packed >> 8) & 0xFF), patch);
    }
}
