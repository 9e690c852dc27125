using Tidemech.Platform.Engine;
using Tidemech.Platform.Input;
using Tidemech.Platform.Rendering;
using Tidemech.Platform.Shell;

namespace Tidemech.Desktop.Hosting;

/// <summary>
/// The options panel of a best run watched in the window: it never opens (the window's own panel
/// stays the player's), and it passes on the window panel's key labels and the view choices that
/// are only drawn (dimmed flashes). What steers play, the view and control options the run was
/// played with, comes from its recording (<see cref="RecordedOptions"/>, installed before this).
/// </summary>
internal sealed class ReplayOptionsPanel : IOptionsPanel, IFrameService, IViewOptions, IKeyLabels
{
    private readonly IViewOptions _view;
    private readonly IKeyLabels _keys;

    public ReplayOptionsPanel(IViewOptions view, IKeyLabels keys)
    {
        _view = view;
        _keys = keys;
    }

    public bool IsOpen => false;

    public float FieldOfView => _view.FieldOfView;

    public bool ReduceFlashing => _view.ReduceFlashing;

    public int Version => _keys.Version;

    public string? Label(string name) => _keys.Label(name);

    public string? MouseLabel(string name) => _keys.MouseLabel(name);

    public string? PadLabel(string name) => _keys.PadLabel(name);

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
