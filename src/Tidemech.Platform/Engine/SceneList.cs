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

    /// <summary>Adds a scene at the end of the list; see <see cref="SceneEntry"/> for <paramref name="capturesPointer"/> and <paramref name="attractBackdrop"/>.</summary>
    public SceneList Add(string name, Action<Scene> build, bool capturesPointer = false, bool attractBackdrop = false)
    {
        _entries.Add(new SceneEntry(name, build, capturesPointer, attractBackdrop));
        return this;
    }

    /// <summary>The scene with this exact name, or null; allocates nothing, so a front end may ask every frame.</summary>
    public SceneEntry? Find(string name)
    {
        foreach (SceneEntry e in _entries)
        {
            if (string.Equals(e.Name, name, StringComparison.Ordinal))
            {
                return e;
            }
        }

        return null;
    }

    /// <summary>The build index of the scene with this exact name, or -1.</summary>
    public int IndexOf(string name) => _entries.FindIndex(e => string.Equals(e.Name, name, StringComparison.Ordinal));

    public SceneEntry? At(int index) => index >= 0 && index < _entries.Count ? _entries[index] : null;
}
