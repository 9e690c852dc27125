namespace Tidemech.Platform.Preferences;

/// <summary>What sits at a path, looked at without following a symbolic link.</summary>
public enum FileEntryKind
{
    Missing,
    RegularFile,
    Directory,
    SymbolicLink,

    /// <summary>A named pipe, socket or device: opening one can block or never end.</summary>
    Special,
}
