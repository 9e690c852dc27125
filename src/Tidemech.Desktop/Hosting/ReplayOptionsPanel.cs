using Tidemech.Platform.Engine;
using Tidemech.Platform.Input;
using Tidemech.Platform.Rendering;
using Tidemech.Platform.Shell;

namespace Tidemech.Desktop.Hosting;

/// <summary>
/// The options panel of a best run watched in the window: it never opens (the window's own panel
/// stays the player's), and it passes on the view, control and key-label choices of the window's
/// panel, which the run was played with, so the replay's scenes are built and behave as the run's.
/// </summary>
internal sealed class ReplayOptionsPanel : IOptionsPanel, IFrameService, IViewOptions, IControlOptions, IKeyLabels
{
    private readonly IViewOptions _view;
    private readonly IControlOptions _controls;
    private readonly IKeyLabels _keys;

    public ReplayOptionsPanel(IViewOptions view, IControlOptions controls, IKeyLabels keys)
    {
        _view = view;
        _controls = controls;
        _keys = keys;
    }

    public bool IsOpen => false;

    public float FieldOfView => _view.FieldOfView;

    public float ShakeScale => _view.ShakeScale;

    public bool KickOnFire => _view.KickOnFire;

    public bool ReduceFlashing => _view.ReduceFlashing;

    public bool AimToggles => _controls.AimToggles;

    public bool MapHeld => _controls.MapHeld;

    public bool AimAssist => _controls.AimAssist;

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
