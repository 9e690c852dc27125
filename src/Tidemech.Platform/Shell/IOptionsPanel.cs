namespace Tidemech.Platform.Shell;

/// <summary>
/// The front end's settings screen (window mode, volumes, mouse), registered as a host service by
/// a front end that has one; a menu button opens it with <c>host.GetService&lt;IOptionsPanel&gt;()?.Open()</c>.
/// While it is open the game's input is blocked.
/// </summary>
public interface IOptionsPanel
{
    bool IsOpen { get; }

    void Open();

    void Close();
}
