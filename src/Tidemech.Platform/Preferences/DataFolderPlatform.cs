namespace Tidemech.Platform.Preferences;

/// <summary>The operating-system families whose data-folder conventions differ.</summary>
public enum DataFolderPlatform
{
    Linux,
    Windows,
    MacOS,
}
