namespace Tidemech.Platform.Preferences;

/// <summary>
/// The integer key/value store. Keys are exact, case-sensitive strings; a missing key reads 0;
/// a write is visible to every later read at once. <see cref="Flush"/> asks the store to make the
/// writes so far durable (a store without a medium does nothing).
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key);

    void SetInt(string key, int value);

    bool HasKey(string key);

    /// <summary>Writes pending changes to the medium; called at the end of each frame and on quit.</summary>
    void Flush();

    /// <summary>All keys and values, for checksums and diagnostics, in ordinal key order.</summary>
    IReadOnlyList<KeyValuePair<string, int>> Snapshot();
}
