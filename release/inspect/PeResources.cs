/*
 * Reads a Windows program's subsystem, icon sizes and version strings from the bytes of its file.
 * Read follows the headers to the section table, which its local Offset needs to turn memory
 * addresses into file offsets, and then to the root of the resource tree. Entries and Child walk
 * that tree by offsets relative to the root, and FirstLeaf copies out one resource's data, which
 * Read decodes as an icon group or passes to VersionString.
 */
using System.Buffers.Binary;
using System.Text;

namespace Tidemech.Inspect;

/// <summary>
/// What Explorer shows of a Windows program, read from its PE file: the subsystem in the optional
/// header (a windowed program or a console one), the sizes of the first icon group in its
/// resources, and the string fields of its version resource.
/// </summary>
public sealed record PeResources(string Subsystem, IReadOnlyList<int> IconSizes, IReadOnlyList<(string Key, string Value)> VersionStrings)
{
    private const int GroupIconType = 14;
    private const int IconType = 3;
    private const int VersionType = 16;

    /// <summary>
    /// The strings come out in this order, whatever their order in the file.
    /// </summary>
    private static readonly string[] VersionKeys = { "FileDescription", "FileVersion", "ProductName", "ProductVersion", "CompanyName", "LegalCopyright" };

    public static PeResources Read(byte[] file)
    {
        if (file.Length < 0x40 || file[0] != 'M' || file[1] != 'Z')
        {
            throw new InvalidDataException("not a Windows program (no MZ header)");
        }

        int pe = I32(file, 0x3C);
        if (I32(file, pe) != 0x00004550)
        {
            throw new InvalidDataException("not a PE file");
        }

        // The signature takes 4 bytes and the file header 20, so the optional header starts at pe
        // + 24.
        int sections = U16(file, pe + 6);
        int optionalSize = U16(file, pe + 20);
        int optional = pe + 24;
        bool plus = U16(file, optional) == 0x20B;
        int subsystem = U16(file, optional + 68);
        // The 64-bit format has wider fields, which moves the directories from 96 to 112; the
        // resource directory is the third, at 8 bytes each.
        int directories = optional + (plus ? 112 : 96);
        int resourceRva = I32(file, directories + 2 * 8);
        var sectionTable = new List<(int Rva, int Size, int Raw)>();
        for (int i = 0, at = optional + optionalSize; i < sections; i++, at += 40)
        {
            sectionTable.Add((I32(file, at + 12), Math.Max(I32(file, at + 8), I32(file, at + 16)), I32(file, at + 20)));
        }

        // Maps by section: with a section at address 0x5000 stored at 0x2000, address 0x5010
        // becomes 0x2010.
        int Offset(int rva)
        {
            foreach ((int start, int size, int raw) in sectionTable)
            {
                if (rva >= start && rva < start + size)
                {
                    return raw + rva - start;
                }
            }

            throw new InvalidDataException($"the address 0x{rva:X} lies in no section");
        }

        string name = subsystem switch { 2 => "windows", 3 => "console", _ => "other " + subsystem };
        // A program without resources still reports its subsystem, with both lists empty.
        if (resourceRva == 0)
        {
            return new PeResources(name, Array.Empty<int>(), Array.Empty<(string, string)>());
        }

        int root = Offset(resourceRva);
        var icons = new List<int>();
        byte[]? group = FirstLeaf(file, root, GroupIconType, Offset);
        if (group != null)
        {
            int count = U16(group, 4);
            int iconEntries = Entries(file, root, IconType).Count;
            // Only the counts are compared; the group's icon ids are not matched to the icons.
            if (iconEntries < count)
            {
                throw new InvalidDataException($"the icon group names {count} icons but the resources hold {iconEntries}");
            }

            for (int i = 0; i < count; i++)
            {
                // Entries are 14 bytes after a 6-byte header, each opening with its width in one
                // byte, where 0 stands for 256.
                int width = group[6 + i * 14];
                icons.Add(width == 0 ? 256 : width);
            }
        }

        byte[]? version = FirstLeaf(file, root, VersionType, Offset);
        // A key that is not found is left out of the list, while one with an empty value stays.
        var strings = version == null ? new List<(string, string)>() : VersionKeys.Select(k => (k, VersionString(version, k))).Where(p => p.Item2 != null).Select(p => (p.k, p.Item2!)).ToList();
        return new PeResources(name, icons.Order().ToList(), strings);
    }

    // The resource tree's entries under one type: (name or id, offset of its subtree).
    private static List<int> Entries(byte[] file, int root, int type)
    {
        int? typeDir = Child(file, root, root, type);
        if (typeDir == null)
        {
            return new List<int>();
        }

        int dir = typeDir.Value;
        int count = U16(file, dir + 12) + U16(file, dir + 14);
        // Named entries and numbered ones are counted together. The mask drops the high bit, which
        // marks a subdirectory, to leave the offset from the root.
        return Enumerable.Range(0, count).Select(i => root + (I32(file, dir + 16 + i * 8 + 4) & 0x7FFFFFFF)).ToList();
    }

    /// <summary>
    /// Finds the entry with a numeric id in one directory, or gives null; a named entry has its
    /// high bit set and so cannot equal the small type ids passed here.
    /// </summary>
    private static int? Child(byte[] file, int root, int dir, int id)
    {
        int count = U16(file, dir + 12) + U16(file, dir + 14);
        for (int i = 0; i < count; i++)
        {
            int entry = dir + 16 + i * 8;
            if (I32(file, entry) == id)
            {
                return root + (I32(file, entry + 4) & 0x7FFFFFFF);
            }
        }

        return null;
    }

    // The data of the first resource of a type: its first name, then its first language.
    private static byte[]? FirstLeaf(byte[] file, int root, int type, Func<int, int> offset)
    {
        List<int> names = Entries(file, root, type);
        if (names.Count == 0)
        {
            return null;
        }

        int languages = names[0];
        // Takes the offset field of the first language entry, just past the 16-byte directory
        // header and the entry's id. The leaf it leads to holds a memory address, then a size,
        // hence the call to offset.
        int leaf = root + (I32(file, languages + 16 + 4) & 0x7FFFFFFF);
        int data = offset(I32(file, leaf));
        return file.AsSpan(data, I32(file, leaf + 4)).ToArray();
    }

    // A string of the version resource: its key in UTF-16, the terminator, padding to four bytes, the value.
    private static string? VersionString(byte[] block, string key)
    {
        // The terminator is part of the search, so a longer key that merely starts with this one
        // does not match.
        byte[] wanted = Encoding.Unicode.GetBytes(key + "\0");
        int at = block.AsSpan().IndexOf(wanted);
        if (at < 0)
        {
            return null;
        }

        // Rounds up to a multiple of four from the start of the block: 30 becomes 32, and 32
        // stays.
        int value = (at + wanted.Length + 3) & ~3;
        int end = value;
        // Steps by whole UTF-16 units, so the zero high byte of a plain letter does not end the
        // value.
        while (end + 1 < block.Length && (block[end] != 0 || block[end + 1] != 0))
        {
            end += 2;
        }

        return Encoding.Unicode.GetString(block, value, end - value);
    }

    private static int I32(byte[] b, int at) => BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at, 4));

    private static int U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(at, 2));
}
