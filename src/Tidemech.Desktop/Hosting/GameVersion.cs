using System.Reflection;

namespace Tidemech.Desktop.Hosting;

/// <summary>
/// The game's name and version. The version is set once for the whole build (the Version
/// property in Directory.Build.props) and read back from this assembly, so --version, the crash
/// report and the release archives' names always agree.
/// </summary>
public static class GameVersion
{
    public const string Name = "Tidemech";

    public static string Number { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameVersion).Assembly.GetName().Version?.ToString(3)
        ?? "0.0.0";

    /// <summary>What --version prints, e.g. "Tidemech 1.0.0".</summary>
    public static string Text => $"{Name} {Number}";
}
