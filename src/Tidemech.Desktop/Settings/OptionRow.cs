namespace Tidemech.Desktop.Settings;

/// <summary>
/// One row of the options panel: its section, its name, how it changes, its value as shown, the
/// change one step makes (-1 or +1; a page row's change opens its page) and the help line shown
/// while it has the focus. The panel saves the settings after every change but a page's opening.
/// </summary>
public sealed record OptionRow(
    OptionSection Section,
    string Name,
    OptionChange Kind,
    Func<DesktopOptionsPanel, string> Value,
    Action<DesktopOptionsPanel, int> Change,
    Func<DesktopOptionsPanel, string> Help);
