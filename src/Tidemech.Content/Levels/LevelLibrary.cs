using System.Globalization;

namespace Tidemech.Content.Levels;

/// <summary>
/// The fifteen mission levels, read from the level files embedded in this assembly
/// (resources "Tidemech.Levels.level01.txt" … "level15.txt"). Each level is parsed once and then
/// served from the cache; safe to use from several threads.
/// </summary>
public sealed class LevelLibrary
{
    public const int Count = 15;

    private static readonly Lazy<LevelLibrary> SharedInstance = new(() => new LevelLibrary());

    private readonly LevelDefinition?[] _cache = new LevelDefinition?[Count];
    private readonly object _gate = new();

    /// <summary>The library the game uses.</summary>
    public static LevelLibrary Shared => SharedInstance.Value;

    /// <summary>The file name of level <paramref name="number"/> (1-based), e.g. "level03.txt".</summary>
    public static string FileNameOf(int number)
    {
        CheckNumber(number);
        return "level" + number.ToString("00", CultureInfo.InvariantCulture) + ".txt";
    }

    /// <summary>The raw text of level <paramref name="number"/> as embedded.</summary>
    public static string ReadText(int number)
    {
        string file = FileNameOf(number);
        using var stream = typeof(LevelLibrary).Assembly.GetManifestResourceStream("Tidemech.Levels." + file)
            ?? throw new InvalidOperationException("level file " + file + " is not embedded in the build");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Level <paramref name="number"/> (1 to <see cref="Count"/>).</summary>
    /// <exception cref="LevelFormatException">the embedded file is malformed.</exception>
    public LevelDefinition Get(int number)
    {
        CheckNumber(number);
        lock (_gate)
        {
            return _cache[number - 1] ??= LevelParser.Parse(ReadText(number), FileNameOf(number));
        }
    }

    /// <summary>All levels in order.</summary>
    public IReadOnlyList<LevelDefinition> All() => Enumerable.Range(1, Count).Select(Get).ToArray();

    private static void CheckNumber(int number)
    {
        if (number < 1 || number > Count)
        {
            throw new ArgumentOutOfRangeException(nameof(number), number, "levels are numbered 1 to " + Count);
        }
    }
}
