namespace Tidemech.Platform.Preferences;

/// <summary>
/// The integer key/value store. Keys are exact, case-sensitive strings; a missing key reads 0;
/// a write is visible to every later read at once. <see cref="Flush"/> asks the store to make the
/// writes so far durable (a store without a medium does nothing). <see cref="AddInt"/> saturates:
/// a sum beyond the integer's range stores the nearest bound, so a total can never wrap round to
/// the other sign.
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key);

    void SetInt(string key, int value);

    bool HasKey(string key);

    /// <summary>Writes pending changes to the medium; called at the end of each frame. A store may put it off after a failure.</summary>
    void Flush();

    /// <summary>Writes pending changes to the medium now (on quit).</summary>
    void FlushNow() => Flush();

    /// <summary>Reads the key, adds <paramref name="amount"/> and stores the sum, held at <see cref="int.MaxValue"/> or <see cref="int.MinValue"/>.</summary>
    void AddInt(string key, int amount) => SetInt(key, (int)Math.Clamp((long)GetInt(key) + amount, int.MinValue, int.MaxValue));

    /// <summary>
    /// Why the writes so far cannot be made durable ("the disk is full"), while that lasts; null
    /// when they can (or the store has no medium).
    /// </summary>
    string? SaveProblem => null;

    /// <summary>The keys whose values have not reached the medium, each with the value the medium holds and the one in memory.</summary>
    IReadOnlyList<(string Key, int Saved, int Current)> UnsavedChanges() => Array.Empty<(string, int, int)>();

    /// <summary>All keys and values, for checksums and diagnostics, in ordinal key order.</summary>
    IReadOnlyList<KeyValuePair<string, int>> Snapshot();
}
