using Tidemech.Desktop.Settings;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Input;
using Tidemech.Platform.Rendering;

namespace Tidemech.Desktop.Hosting;

/// <summary>
/// The view and control options a replay plays with: those its recording's stamp carries (the
/// defaults for a recording without them), installed on the replaying host before the front end's
/// panel so the rig, the shake and the map read these and not the player's settings now, which
/// stay as they are. Only what is drawn and never changes play, the dimmed flashes, is still the
/// player's own choice.
/// </summary>
internal sealed class RecordedOptions : IViewOptions, IControlOptions, IFrameService
{
    private readonly RecordingStamp _stamp;
    private readonly Func<bool> _reduceFlashing;

    /// <param name="reduceFlashing">The player's choice of dimmed flashes, read as it changes.</param>
    public RecordedOptions(RecordingStamp? stamp, Func<bool> reduceFlashing)
    {
        _stamp = stamp ?? new RecordingStamp("", "");
        _reduceFlashing = reduceFlashing;
    }

    public float FieldOfView => _stamp.FieldOfView ?? DesktopSettings.DefaultFieldOfView;

    public float ShakeScale => _stamp.ShakeScale;

    public bool KickOnFire => _stamp.KickOnFire;

    public bool ReduceFlashing => _reduceFlashing();

    public bool AimToggles => _stamp.AimToggles;

    public bool MapHeld => _stamp.MapHeld;

    public bool AimAssist => _stamp.AimAssist;

    public void Tick(Host host)
    {
    }
}
