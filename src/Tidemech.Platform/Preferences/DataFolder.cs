using System.Runtime.InteropServices;

namespace Tidemech.Platform.Preferences;

/// <summary>
/// The per-user folder the game keeps its files in. An explicit path (the --data-dir option) wins,
/// then the TIDEMECH_DATA_DIR environment variable, then the platform's convention:
/// $XDG_DATA_HOME/tidemech (or ~/.local/share/tidemech) on Linux and other Unix systems,
/// %APPDATA%\Tidemech on Windows, ~/Library/Application Support/Tidemech on macOS.
/// Empty values count as unset; a value of blanks only is refused with an
/// <see cref="ArgumentException"/> (it would name a folder nobody meant), as the option refuses
/// one. The result is always a full path.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "TIDEMECH_DATA_DIR";

    public static string Resolve(string? explicitPath = null) =>
        Resolve(explicitPath, Environment.GetEnvironmentVariable, CurrentPlatform(), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));

    /// <summary>The same rules with every input given, so each platform can be checked anywhere.</summary>
    public static string Resolve(string? explicitPath, Func<string, string?> environment, DataFolderPlatform platform, string home, string appData)
    {
        if (!string.IsNullOrEmpty(explicitPath))
        {
            return Path.GetFullPath(explicitPath);
        }

        string? fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrEmpty(fromEnvironment) && fromEnvironment.Trim().Length == 0)
        {
            throw new ArgumentException($"The environment variable {EnvironmentVariable} holds only blanks; set it to a folder or unset it.");
        }

        if (!string.IsNullOrEmpty(fromEnvironment))
        {
            return Path.GetFullPath(fromEnvironment);
        }

        switch (platform)
        {
            case DataFolderPlatform.Windows:
                return Path.Combine(string.IsNullOrEmpty(appData) ? home : appData, "Tidemech");
            case DataFolderPlatform.MacOS:
                return Path.Combine(home, "Library", "Application Support", "Tidemech");
            default:
                // The XDG rules ignore a relative XDG_DATA_HOME.
                string? xdg = environment("XDG_DATA_HOME");
                string dataHome = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
                return Path.Combine(dataHome, "tidemech");
        }
    }

    public static DataFolderPlatform CurrentPlatform()
    {
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows))
        {
            return DataFolderPlatform.Windows;
        }

        return RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? DataFolderPlatform.MacOS : DataFolderPlatform.Linux;
    }
}
