namespace Tidemech.Platform.Preferences;

/// <summary>The common CRC-32 (polynomial 0xEDB88320, as used by zip and PNG).</summary>
public static class Crc32
{
    private static readonly uint[] Table = BuildTable();

    /// <summary>The running state before any byte; <see cref="Update"/> it piece by piece, then <see cref="Final"/>.</summary>
    public const uint Start = 0xFFFFFFFFu;

    public static uint Compute(ReadOnlySpan<byte> data) => Final(Update(Start, data));

    public static uint Update(uint state, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data)
        {
            state = Table[(state ^ b) & 0xFF] ^ (state >> 8);
        }

        return state;
    }

    public static uint Final(uint state) => ~state;

    private static uint[] BuildTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            for (int k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[i] = c;
        }

        return table;
    }
}
