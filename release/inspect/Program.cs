namespace Tidemech.Inspect;

/// <summary>
/// <c>pe FILE</c> prints a Windows program's subsystem, icon sizes and version fields;
/// <c>macho FILE...</c> the macOS version each Mach-O file needs and the highest of them;
/// <c>glibc FILE...</c> the highest glibc version the ELF files need; <c>icns FILE</c> the
/// entries of a macOS icon set, a type and a PNG width a line. Exit 1 when a file is not
/// what it should be, 2 on a bad command line.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 2 || args[0] is not ("pe" or "macho" or "glibc" or "icns") || (args[0] is "pe" or "icns" && args.Length != 2))
        {
            Console.Error.WriteLine("usage: Tidemech.Inspect pe FILE | macho FILE... | glibc FILE... | icns FILE");
            return 2;
        }

        try
        {
            switch (args[0])
            {
                case "pe":
                    PeResources pe = PeResources.Read(File.ReadAllBytes(args[1]));
                    Console.WriteLine("subsystem: " + pe.Subsystem);
                    Console.WriteLine("icons: " + string.Join(' ', pe.IconSizes));
                    foreach ((string key, string value) in pe.VersionStrings)
                    {
                        Console.WriteLine($"{key}: {value}");
                    }

                    break;
                case "macho":
                    Version highest = new(0, 0);
                    foreach (string file in args.Skip(1))
                    {
                        Version needs = MachOVersion.MinimumMacOS(File.ReadAllBytes(file));
                        Console.WriteLine($"minos: {needs} {file}");
                        highest = needs > highest ? needs : highest;
                    }

                    Console.WriteLine($"needs: {highest}");
                    break;
                case "icns":
                    foreach ((string type, int width) in IcnsEntries.Read(File.ReadAllBytes(args[1])))
                    {
                        Console.WriteLine($"{type} {width}");
                    }

                    break;
                default:
                    Version glibc = args.Skip(1).Select(f => ElfVersionNeeds.HighestGlibc(File.ReadAllBytes(f))).Max()!;
                    Console.WriteLine($"needs: {glibc}");
                    break;
            }

            return 0;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            Console.Error.WriteLine($"Tidemech.Inspect: {e.Message}");
            return 1;
        }
    }
}
