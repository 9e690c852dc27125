namespace Tidemech.Desktop.Settings;

/// <summary>The options panel's sections, in the order of its tabs; a section without rows is not shown.</summary>
public enum OptionSection
{
    Display,
    Graphics,
    Audio,
    Controls,
    Keys,
    Accessibility,
}
