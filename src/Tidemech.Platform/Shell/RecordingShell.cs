namespace Tidemech.Platform.Shell;

/// <summary>A shell that opens nothing and remembers what it was asked; headless runs and tests use it.</summary>
public sealed class RecordingShell : IShell
{
    private readonly List<string> _opened = new();
    private readonly Queue<string> _failed = new();

    public IReadOnlyList<string> Opened => _opened;

    public bool QuitRequested { get; private set; }

    /// <summary>Makes every address fail to open, as on a machine with no browser or mail program.</summary>
    public bool OpensNothing { get; set; }

    public bool OpenUrl(string url)
    {
        _opened.Add(url);
        if (OpensNothing)
        {
            _failed.Enqueue(url);
        }

        return !OpensNothing;
    }

    public string? TakeFailedOpen() => _failed.Count > 0 ? _failed.Dequeue() : null;

    public void Quit() => QuitRequested = true;
}
