namespace Tidemech.Platform.Preferences;

/// <summary>Why a data folder's lock was not taken.</summary>
public enum DataFolderLockProblem
{
    None,

    /// <summary>Another copy of the game holds it: this one must not start on the folder.</summary>
    HeldByAnotherCopy,

    /// <summary>A link, folder, pipe or device sits where the lock file belongs: nothing can keep copies apart there.</summary>
    NotARegularFile,

    /// <summary>The folder cannot be written at all; nothing can be saved there either.</summary>
    CannotLock,
}
