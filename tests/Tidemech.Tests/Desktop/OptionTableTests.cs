/*
 * Checks that the option list, the parser, the help text and the README table agree. The names in
 * OptionTable.All drive a theory that sends each option through OptionsParser.Parse, with a value
 * from Samples where there is one, and looks for it in OptionsParser.Usage. A separate fact holds
 * Samples and the list to each other, so a new option that takes a value fails by name until it
 * gets a sample. The README is read from the repository root, which is found from the test's
 * output folder.
 */
using Tidemech.Desktop.Options;

namespace Tidemech.Tests.Desktop;

/// <summary>The options list is the one source of --help and the README's table, and it names exactly what the parser reads.</summary>
public sealed class OptionTableTests
{
    // A value each option accepts, so every listed option can be put through the parser.
    private static readonly Dictionary<string, string[]> Samples = new()
    {
        ["--data-dir"] = new[] { "/tmp/x" },
        ["--scene"] = new[] { "MainMenu" },
        ["--level"] = new[] { "3" },
        ["--frames"] = new[] { "10" },
        ["--fixed-dt"] = new[] { "0.02" },
        ["--seed"] = new[] { "9" },
        ["--screenshot"] = new[] { "a.png" },
        ["--frame-times"] = new[] { "times.txt" },
        ["--ads"] = new[] { "off" },
        ["--window"] = new[] { "800x600" },
        ["--record"] = new[] { "r.rec" },
        ["--replay"] = new[] { "r.rec" },
        ["--check-image"] = new[] { "a.png" },
        ["--write-icon"] = new[] { "icon.png" },
        ["--record-attract"] = new[] { "attract" },
    };

    public static TheoryData<string> Names() => new(OptionTable.All.Select(o => o.Name));

    [Fact]
    public void TheReadmeShowsTheListAsItsTable()
    {
        // The table is compared ordinally with \n line ends, so a checkout with \r\n would fail
        // without this replacement.
        string readme = File.ReadAllText(Path.Combine(RepositoryRoot(), "README.md")).Replace("\r\n", "\n", StringComparison.Ordinal);
        string table = OptionTable.MarkdownTable();
        Assert.True(readme.Contains(table, StringComparison.Ordinal), "README.md's options table differs from the list; paste this in its place:\n\n" + table);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void EveryListedOptionIsReadByTheParserAndShownByHelp(string name)
    {
        // An option without a sample is passed alone, as a flag: --level becomes { "--level", "3"
        // }, while --verbose stays { "--verbose" }.
        string[] args = Samples.TryGetValue(name, out string[]? value) ? value.Prepend(name).ToArray() : new[] { name };
        DesktopOptions parsed = OptionsParser.Parse(args);
        // A sample has to differ from the option's default or this fails even when parsing works;
        // --ads therefore uses off, because on is the default.
        Assert.NotEqual(new DesktopOptions(), parsed);
        Assert.Contains("\n  " + name, OptionsParser.Usage, StringComparison.Ordinal);
    }

    [Fact]
    public void EveryOptionWithAValueHasASampleAndNoSampleIsStale()
    {
        // A new option with a value needs a sample, so the theory above can put it through the parser.
        string[] listed = OptionTable.All.Select(o => o.Name).ToArray();
        Assert.Empty(Samples.Keys.Except(listed));
        // A space in Syntax marks an option that takes a value, and those are the ones that need a
        // sample.
        Assert.All(OptionTable.All.Where(o => o.Syntax.Contains(' ')), o => Assert.True(Samples.ContainsKey(o.Name), o.Name + " needs a sample value"));
    }

    [Fact]
    public void HelpTextKeepsEveryLineShortAndShowsCodeWithoutBackticks()
    {
        string help = OptionsParser.Usage;
        Assert.StartsWith("Usage: Tidemech [options]", help, StringComparison.Ordinal);
        Assert.DoesNotContain("`", help, StringComparison.Ordinal);
        Assert.All(help.Split('\n'), line => Assert.True(line.Length <= 100, line));
        Assert.Contains("$XDG_DATA_HOME/tidemech", help, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--version")]
    [InlineData("--help")]
    [InlineData("-h")]
    public void VersionAndHelpAreFlags(string flag)
    {
        DesktopOptions o = OptionsParser.Parse(new[] { flag });
        Assert.True(flag == "--version" ? o.Version : o.Help);
        Assert.Throws<OptionsError>(() => OptionsParser.Parse(new[] { flag + "=1" }));
    }

    private static string RepositoryRoot()
    {
        // Walks up from the output folder until a folder holds Tidemech.sln; Parent is null above
        // the drive's root, which ends the loop and leads to the exception.
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Tidemech.sln")))
            {
                return d.FullName;
            }
        }

        throw new DirectoryNotFoundException("No Tidemech.sln above " + AppContext.BaseDirectory);
    }
}
