using System.Globalization;

namespace Tidemech.Platform.UI;

/// <summary>
/// The text of whole numbers as labels show them (invariant digits), made once for the numbers a
/// display counts through (0 to <see cref="Cached"/> - 1), so a timer or counter that changes every
/// second allocates nothing; other numbers are formatted each time.
/// </summary>
public static class NumberText
{
    public const int Cached = 1000;

    private static readonly string[] Texts = Make();

    public static string Of(int value) =>
        (uint)value < Cached ? Texts[value] : value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Makes the texts now (a scene calls this while it loads) rather than on first use.</summary>
    public static void Prepare() => _ = Texts.Length;

    private static string[] Make()
    {
        var texts = new string[Cached];
        for (int i = 0; i < Cached; i++)
        {
            texts[i] = i.ToString(CultureInfo.InvariantCulture);
        }

        return texts;
    }
}
