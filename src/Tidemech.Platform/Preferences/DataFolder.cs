using System.Runtime.InteropServices;

namespace Tidemech.Platform.Preferences;

/// <summary>
/// The per-user folder the game keeps its files in. An explicit path (the --data-dir option) wins,
/// then the TIDEMECH_DATA_DIR environment variable, then the platform's convention:
/// $XDG_DATA_HOME/tidemech (or ~/.local/share/tidemech) on Linux and other Unix systems,
/// %APPDATA%\Tidemech on Windows, ~/Library/Application Support/Tidemech on macOS.
/// Empty values count as unset; a value of blanks only is refused with an
/// <see cref="ArgumentException"/> (it would name a folder nobody meant), as the option refuses
/// one, and so is a root folder or one of the system's own (<see cref="RefusalOf"/>): the game
/// would scatter its files among the system's. The result is always a full path.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "TIDEMECH_DATA_DIR";

    // The system's own folders on Unix systems (Linux and macOS); anything below the virtual
    // ones (processes, devices, the kernel's) too.
    private static readonly string[] UnixSystemFolders =
    {
        "/bin", "/boot", "/dev", "/etc", "/lib", "/lib32", "/lib64", "/proc", "/run", "/sbin", "/sys", "/usr", "/var",
        "/System", "/Library", "/Applications", "/private", "/Volumes", "/cores",
    };

    private static readonly string[] UnixVirtualFolders = { "/proc", "/sys", "/dev" };

    public static string Resolve(string? explicitPath = null)
    {
        string folder = Resolve(explicitPath, Environment.GetEnvironmentVariable, CurrentPlatform(), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));
        string[] windowsFolders = OperatingSystem.IsWindows()
            ? new[] { Environment.SpecialFolder.Windows, Environment.SpecialFolder.System, Environment.SpecialFolder.ProgramFiles, Environment.SpecialFolder.ProgramFilesX86 }
                .Select(Environment.GetFolderPath).Where(p => p.Length > 0).ToArray()
            : Array.Empty<string>();
        string? refusal = RefusalOf(folder, CurrentPlatform(), windowsFolders);
        return refusal == null ? folder : throw new ArgumentException(refusal);
    }

    /// <summary>
    /// Why a full path cannot be the data folder, or null: a root folder (of any drive), one of
    /// the system's own folders, or one below the virtual folders of processes and devices.
    /// </summary>
    /// <param name="windowsFolders">The Windows system's own folders (Windows, System, Program Files).</param>
    public static string? RefusalOf(string folder, DataFolderPlatform platform, IReadOnlyList<string> windowsFolders)
    {
        bool windows = platform == DataFolderPlatform.Windows;
        StringComparison comparison = platform == DataFolderPlatform.Linux ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        string trimmed = windows ? folder.TrimEnd('\\', '/') : folder.TrimEnd('/');
        bool isRoot = trimmed.Length == 0 || (windows && trimmed.Length == 2 && trimmed[1] == ':');
        if (isRoot)
        {
            return $"The data folder cannot be the root folder '{folder}'; give the game a folder of its own with --data-dir.";
        }

        IEnumerable<string> system = windows ? windowsFolders.Select(w => w.TrimEnd('\\', '/')) : UnixSystemFolders;
        bool below = !windows && UnixVirtualFolders.Any(v => trimmed.StartsWith(v + "/", StringComparison.Ordinal));
        if (below || system.Any(s => string.Equals(s, trimmed, comparison)))
        {
            return $"The data folder cannot be the system's folder '{folder}'; give the game a folder of its own with --data-dir.";
        }

        return null;
    }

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

    /// <summary>
    /// The folder <paramref name="name"/> inside the data folder, made when missing and never
    /// followed: a link, file or pipe in its place is set aside under a new name (the warning says
    /// where) and a real folder made instead, so nothing the game writes there lands elsewhere.
    /// Failures throw <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.
    /// </summary>
    public static string Subfolder(string dataFolder, string name, Action<string>? warn = null, Func<DateTime>? clock = null)
    {
        string path = Path.Combine(dataFolder, name);
        FileEntryKind kind = FileEntry.KindOf(path);
        if (kind is not (FileEntryKind.Missing or FileEntryKind.Directory))
        {
            string target = FileEntry.SetAside(path, (clock ?? (() => DateTime.Now))());
            warn?.Invoke($"'{path}' was {FileEntry.Describe(kind)}, not a folder; it was set aside as '{target}' and a folder made in its place.");
        }

        Directory.CreateDirectory(path);
        return path;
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
