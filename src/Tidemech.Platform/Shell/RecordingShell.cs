namespace Tidemech.Platform.Shell;

/// <summary>A shell that opens nothing and remembers what it was asked; headless runs and tests use it.</summary>
public sealed class RecordingShell : IShell
{
    private readonly List<string> _opened = new();

    public IReadOnlyList<string> Opened => _opened;

    public bool QuitRequested { get; private set; }

    public bool OpenUrl(string url)
    {
        _opened.Add(url);
        return true;
    }

    public void Quit() => QuitRequested = true;
}
