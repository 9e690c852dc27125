namespace Tidemech.Platform.Engine;

/// <summary>
/// The ordered list of scenes. A scene is found by its exact name (case and spaces included) or
/// by its build index, its 0-based position in the list.
/// </summary>
public sealed class SceneList
{
    private readonly List<SceneEntry> _entries = new();

    public SceneList()
    {
    }

    public SceneList(IEnumerable<SceneEntry> entries) => _entries.AddRange(entries);

    public int Count => _entries.Count;

    public IReadOnlyList<SceneEntry> Entries => _entries;

    public SceneList Add(string name, Action<Scene> build)
    {
        _entries.Add(new SceneEntry(name, build));
        return this;
    }

    /// <summary>The build index of the scene with this exact name, or -1.</summary>
    public int IndexOf(string name) => _entries.FindIndex(e => string.Equals(e.Name, name, StringComparison.Ordinal));

    public SceneEntry? At(int index) => index >= 0 && index < _entries.Count ? _entries[index] : null;
}
