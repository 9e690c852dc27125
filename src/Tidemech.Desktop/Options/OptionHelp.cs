namespace Tidemech.Desktop.Options;

/// <summary>
/// One row of the options table: how the option is written and what it does. Text between
/// backticks is a literal (a path, a variable); the table in a README shows it as code, --help
/// prints it plain.
/// </summary>
public sealed record OptionHelp(string Syntax, string Meaning)
{
    /// <summary>The option's own name, the first word of its syntax ("--ads" of "--ads on|off|fail").</summary>
    public string Name => Syntax.Split(' ')[0];
}
