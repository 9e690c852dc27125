using Tidemech.Platform.Engine;
using Tidemech.Platform.Shell;

namespace Tidemech.Desktop.Hosting;

/// <summary>
/// The headless front end's stand-in for the window's options panel: there is nothing to show, so
/// it never opens. It is there so that every scene is built as in a window (a menu lays out its
/// options button when a panel exists), which keeps a recorded run's checksum the same in both
/// front ends.
/// </summary>
internal sealed class HeadlessOptionsPanel : IOptionsPanel, IFrameService
{
    public bool IsOpen => false;

    public void Open()
    {
    }

    public void Close()
    {
    }

    public void Tick(Host host)
    {
    }
}
