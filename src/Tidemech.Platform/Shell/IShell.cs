namespace Tidemech.Platform.Shell;

/// <summary>The operating system's shell: open an address, quit.</summary>
public interface IShell
{
    /// <summary>Hands an address to the system; returns whether it was handed over.</summary>
    bool OpenUrl(string url);

    /// <summary>
    /// An address that turned out not to open (refused, no opener, or the opener reported a
    /// failure) since the last call, oldest first; null when there is none. Whoever offered the
    /// address tells the player, since the caller of <see cref="OpenUrl"/> is not told.
    /// </summary>
    string? TakeFailedOpen() => null;

    void Quit();
}
