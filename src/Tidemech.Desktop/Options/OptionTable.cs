/*
 * Holds the option rows as data and renders them as two texts, aligned columns for the console and
 * a Markdown table. Both renderers walk the same list in order, so a row added, moved or reworded
 * changes both. The console text drops the backticks and wraps long meanings, while the Markdown
 * keeps the backticks and escapes pipes. OptionsParser matches names in its own switch and takes
 * only the console text from here, so a new option needs a row here and a case there.
 */
using System.Text;

namespace Tidemech.Desktop.Options;

/// <summary>
/// Every command-line option with its meaning, in the order shown. This list is the only place
/// an option is described: --help prints it and the README's table is this list as Markdown
/// (a test holds the two together), so the help, the README and the parser cannot drift apart.
/// </summary>
public static class OptionTable
{
    private const int HelpWidth = 100;

    /// <summary>
    /// Limits inside the meanings are plain text: changing OptionsParser.HighestLevel or the sizes
    /// in WindowSize means rewording the row too.
    /// </summary>
    public static IReadOnlyList<OptionHelp> All { get; } = new OptionHelp[]
    {
        new("--data-dir DIR", "where preferences, desktop settings, logs, screenshots and crash reports live (default: the platform's data folder, `$XDG_DATA_HOME/tidemech` on Linux; the `TIDEMECH_DATA_DIR` variable works too)"),
        new("--scene NAME", "start in a named scene instead of the splash, e.g. `CharacterThirdPerson`"),
        new("--level N", "store level N (1-15) before the first scene loads"),
        new("--frames N", "run N frames, then quit"),
        new("--fixed-dt S", "step a fixed S seconds per frame (0 < S <= 1) instead of the wall clock"),
        new("--seed N", "seed of the game's random numbers"),
        new("--screenshot FILE", "save a PNG of the last frame"),
        new("--frame-times FILE", "write each window frame's period start, work start and end (milliseconds) to FILE, to see how evenly frames come"),
        new("--headless", "run the same loop without a window"),
        new("--ads on|off|fail", "simulated ads on (default), off, or every load failing"),
        new("--autoplay", "let the autoplayer play"),
        new("--window WxH", "open the window at W by H pixels (default 1280x720, at least 640x360)"),
        new("--record FILE", "record a run's seed, step and inputs; prints `checksum HEX` at the end"),
        new("--replay FILE", "play a recording back; prints `checksum HEX` at the end"),
        new("--check-image FILE", "tool: exit 0 if the PNG is not one flat colour, 1 otherwise"),
        new("--record-attract FOLDER", "tool: let the autoplayer play the main menu's attract run afresh and write its recording and checksum into FOLDER (the checkout's `src/Tidemech.Content/Attract`)"),
        new("--write-icon FILE", "tool: write the game's icon as a PNG, as a macOS icon set if FILE ends in `.icns`, as a Windows icon if in `.ico`"),
        new("--verbose", "show information lines on the console too (the log file has them all)"),
        new("--version", "print the game's version, its licence and where the third-party notices are"),
        new("--help", "print this table"),
    };

    /// <summary>What --help prints: a usage line, then one row per option, long meanings wrapped.</summary>
    public static string HelpText()
    {
        // The longest syntax, "--record-attract FOLDER", has 23 characters, so meanings start at
        // column 27 and get 100 - 27 = 73 characters a line.
        int column = All.Max(o => o.Syntax.Length) + 4;
        var text = new StringBuilder("Usage: Tidemech [options]\n\nOptions:\n");
        foreach (OptionHelp option in All)
        {
            // The indent already uses two of the column's characters, so the padding is two less;
            // even the longest syntax keeps two spaces before its meaning.
            text.Append("  ").Append(option.Syntax.PadRight(column - 2));
            bool first = true;
            // Backticks go before wrapping, so characters that are not printed do not count
            // towards the width.
            foreach (string line in Wrap(option.Meaning.Replace("`", "", StringComparison.Ordinal), HelpWidth - column))
            {
                text.Append(first ? "" : new string(' ', column)).Append(line).Append('\n');
                first = false;
            }
        }

        return text.ToString().TrimEnd('\n');
    }

    /// <summary>The README's table: the same rows, syntax as code, '|' escaped inside cells.</summary>
    public static string MarkdownTable()
    {
        var text = new StringBuilder("| option | meaning |\n|---|---|\n");
        foreach (OptionHelp option in All)
        {
            text.Append("| `").Append(Cell(option.Syntax)).Append("` | ").Append(Cell(option.Meaning)).Append(" |\n");
        }

        return text.ToString().TrimEnd('\n');
    }

    /// <summary>
    /// An unescaped pipe would end the cell early: "on|off|fail" becomes "on\|off\|fail".
    /// </summary>
    private static string Cell(string text) => text.Replace("|", "\\|", StringComparison.Ordinal);

    private static IEnumerable<string> Wrap(string text, int width)
    {
        var line = new StringBuilder();
        foreach (string word in text.Split(' '))
        {
            // The 1 is the joining space. An empty line is never yielded ahead of a long word, so
            // a word wider than the width stands alone and overruns it.
            if (line.Length > 0 && line.Length + 1 + word.Length > width)
            {
                yield return line.ToString();
                line.Clear();
            }

            line.Append(line.Length > 0 ? " " : "").Append(word);
        }

        // The last line is still in the buffer here; an empty text gives one empty line, so its
        // row still ends in a line break.
        yield return line.ToString();
    }
}
