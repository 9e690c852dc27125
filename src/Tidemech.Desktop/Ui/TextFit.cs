namespace Tidemech.Desktop.Ui;

/// <summary>
/// How a text is set in its box: wrapped at spaces to the box's width (explicit line breaks kept),
/// and, when the wrapped lines are still wider or taller than the box (a long word, a narrow box
/// at a large UI scale), set again a step smaller until they fit, never below
/// <see cref="SmallestShare"/> of the size asked for. The painter draws what this sets and the
/// layout tests check with it, each with its own measure of a line's width.
/// </summary>
internal static class TextFit
{
    /// <summary>A line's height over the font size.</summary>
    public const float LineSpacing = 1.15f;

    /// <summary>The least share of the asked size a text is shrunk to; past it the text is set at that size, however it falls.</summary>
    public const float SmallestShare = 0.5f;

    private const float ShrinkStep = 0.92f;

    /// <summary>Sets <paramref name="text"/> into <paramref name="lines"/> and their widths; returns the font size it is set at.</summary>
    public static float Set(string text, float size, float width, float height, Func<string, float, float> measure, List<string> lines, List<float> widths)
    {
        float floor = size * SmallestShare;
        for (float at = size; ; at *= ShrinkStep)
        {
            Wrap(text, at, width, measure, lines, widths);
            if (at * ShrinkStep < floor || Fits(lines.Count, widths, at, width, height))
            {
                return at;
            }
        }
    }

    /// <summary>The height <paramref name="count"/> lines take at a size.</summary>
    public static float Height(int count, float size) => count * size * LineSpacing;

    private static bool Fits(int count, List<float> widths, float size, float width, float height)
    {
        // Half a pixel of slack: box edges fall on fractions of a pixel.
        if (Height(count, size) > height + 0.5f)
        {
            return false;
        }

        foreach (float w in widths)
        {
            if (w > width + 0.5f)
            {
                return false;
            }
        }

        return true;
    }

    private static void Wrap(string text, float size, float width, Func<string, float, float> measure, List<string> lines, List<float> widths)
    {
        lines.Clear();
        widths.Clear();
        foreach (string paragraph in text.Replace("\r", "", StringComparison.Ordinal).Split('\n'))
        {
            string line = "";
            foreach (string word in paragraph.Split(' '))
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && measure(candidate, size) > width)
                {
                    Add(line, size, measure, lines, widths);
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }

            Add(line, size, measure, lines, widths);
        }
    }

    private static void Add(string line, float size, Func<string, float, float> measure, List<string> lines, List<float> widths)
    {
        lines.Add(line);
        widths.Add(measure(line, size));
    }
}
