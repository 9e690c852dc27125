/*
 * Keeps integer preferences in one dictionary shared by reads, writes and snapshots, so values
 * last only as long as the instance.
 */
namespace Tidemech.Platform.Preferences;

/// <summary>A store held in memory only; tests use it. Flushing does nothing.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);

    public int GetInt(string key) => _values.TryGetValue(key, out int value) ? value : 0;

    public void SetInt(string key, int value) => _values[key] = value;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void Flush()
    {
    }

    /// <summary>
    /// Builds a new sorted list on each call, so later writes leave a returned snapshot unchanged.
    /// </summary>
    public IReadOnlyList<KeyValuePair<string, int>> Snapshot() =>
        _values.OrderBy(p => p.Key, StringComparer.Ordinal).ToList();
}
