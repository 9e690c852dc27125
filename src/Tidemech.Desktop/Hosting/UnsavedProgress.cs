using System.Globalization;
using Tidemech.Game.State;
using Tidemech.Platform.Preferences;

namespace Tidemech.Desktop.Hosting;

/// <summary>
/// What the player is told while saving fails: a short notice for the screen, and at the end a
/// line naming every value that never reached the disk, so no progress is lost unsaid.
/// </summary>
internal static class UnsavedProgress
{
    /// <summary>"Progress not saved: the disk is full (FOLDER)" while saving fails, else null.</summary>
    public static string? Notice(IPreferenceStore store, string folder) =>
        store.SaveProblem is string problem ? $"Progress not saved: {problem} ({folder})" : null;

    /// <summary>"Best runs not saved: the disk is full (DIR)" while the records cannot be saved, else null.</summary>
    public static string? RecordsNotice(Tidemech.Game.Records.IRunRecords? records, string folder) =>
        records?.SaveProblem is string problem ? $"Best runs not saved: {problem} ({folder})" : null;

    /// <summary>The notice and what it cost ("Not saved: money 0 → 18300, levels open 1 → 6."), or null when everything is on disk.</summary>
    public static string? Describe(IPreferenceStore store, string folder)
    {
        IReadOnlyList<(string Key, int Saved, int Current)> changes = store.UnsavedChanges();
        if (Notice(store, folder) is not string notice || changes.Count == 0)
        {
            return null;
        }

        return $"{notice}. Not saved: {Changes(changes)}.";
    }

    /// <summary>
    /// At the end of a run nobody is asked about: one more try, then, if values still never
    /// reached the disk, a console line naming them and <see cref="DesktopGame.ProgressNotSaved"/>
    /// as the status (unless the run already failed otherwise).
    /// </summary>
    public static int EndOfRun(IPreferenceStore store, string folder, int exit)
    {
        store.FlushNow();
        if (Describe(store, folder) is not string lost)
        {
            return exit;
        }

        Console.Error.WriteLine(lost);
        return exit == 0 ? DesktopGame.ProgressNotSaved : exit;
    }

    /// <summary>"money 0 → 18300, levels open 1 → 6": the progress keys in the player's words, the rest by their names.</summary>
    public static string Changes(IReadOnlyList<(string Key, int Saved, int Current)> changes) =>
        string.Join(", ", changes.Select(c => string.Create(CultureInfo.InvariantCulture, $"{Words(c.Key)} {c.Saved} → {c.Current}")));

    private static string Words(string key) => key switch
    {
        PreferenceKeys.Earning => "money",
        PreferenceKeys.Unlock => "levels open",
        PreferenceKeys.Levelno => "level",
        PreferenceKeys.Vehicle => "model",
        _ => key,
    };
}
