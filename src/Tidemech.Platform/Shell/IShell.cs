namespace Tidemech.Platform.Shell;

/// <summary>The operating system's shell: open an address, quit.</summary>
public interface IShell
{
    /// <summary>Hands an address to the system; returns whether it was handed over.</summary>
    bool OpenUrl(string url);

    void Quit();
}
