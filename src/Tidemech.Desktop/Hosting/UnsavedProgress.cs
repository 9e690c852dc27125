using System.Globalization;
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

    /// <summary>The notice and what it cost ("Not saved: earning 0 → 18300, unlock 1 → 6."), or null when everything is on disk.</summary>
    public static string? Describe(IPreferenceStore store, string folder)
    {
        IReadOnlyList<(string Key, int Saved, int Current)> changes = store.UnsavedChanges();
        if (Notice(store, folder) is not string notice || changes.Count == 0)
        {
            return null;
        }

        return $"{notice}. Not saved: {Changes(changes)}.";
    }

    /// <summary>"earning 0 → 18300, unlock 1 → 6".</summary>
    public static string Changes(IReadOnlyList<(string Key, int Saved, int Current)> changes) =>
        string.Join(", ", changes.Select(c => string.Create(CultureInfo.InvariantCulture, $"{c.Key} {c.Saved} → {c.Current}")));
}
