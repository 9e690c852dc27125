namespace Tidemech.Desktop.Hosting;

/// <summary>
/// What <c>--version</c> says about the game's licence: its name, and where the licence and the
/// third-party notices lie. Every build puts both files beside the program; a macOS app bundle
/// keeps them in Contents/Resources, next to Contents/MacOS where the program is.
/// </summary>
public static class LicenceNotice
{
    public const string Licence = "MIT";

    public const string LicenceFile = "LICENSE";

    public const string NoticesFile = "THIRD-PARTY-NOTICES";

    /// <summary>The folder holding the notices: the program's own, else an app bundle's Resources; null when neither does.</summary>
    public static string? Folder(string programFolder)
    {
        string[] folders = { programFolder, Path.Combine(programFolder, "..", "Resources") };
        string? found = folders.FirstOrDefault(f => File.Exists(Path.Combine(f, NoticesFile)));
        return found == null ? null : Path.GetFullPath(found);
    }

    /// <summary>The lines <c>--version</c> prints after the version.</summary>
    public static string Text(string programFolder)
    {
        string? folder = Folder(programFolder);
        if (folder == null)
        {
            return $"Licence: {Licence}. This copy lacks its {LicenceFile} and {NoticesFile} files.";
        }

        return $"Licence: {Licence} ({Path.Combine(folder, LicenceFile)})\nThird-party notices: {Path.Combine(folder, NoticesFile)}";
    }
}
