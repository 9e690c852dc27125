using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;

namespace Tidemech.Platform.Input;

/// <summary>
/// Where a recording comes from, so a build can tell whether it would replay the same: the game
/// version that made it, the content hash of what it played (a level file, or every level file
/// for a run that may play any), the preference values the run started from (a replay starts
/// from exactly these), the assists that were on ("" for none), and the clock of a run recorded
/// in the middle of a longer one (a replay's host starts its time there), the UI's scale, and the
/// front end's view and control options that steer play (<see cref="IViewOptions"/>: the field
/// of view, the share of camera shake, the kick on fire; <see cref="IControlOptions"/>: aim assist,
/// aiming by toggle, the map while held). A replay plays with these, never with the options of the
/// host it runs on, and leaves that host's own options as they are; an entry a recording lacks reads
/// as the option's default. Look sensitivity and inverted look are not here: the recorded look is
/// already after them. A recording without a stamp was made before recordings carried it.
/// </summary>
public sealed record RecordingStamp(string GameVersion, string LevelHash)
{
    /// <summary>Every preference the run started with, in ordinal key order; null when the run started from fresh ones.</summary>
    public IReadOnlyList<KeyValuePair<string, int>>? Preferences { get; init; }

    /// <summary>The assists that changed the run, as their settings' own text; "" when none were on.</summary>
    public string Assists { get; init; } = "";

    /// <summary>The host's game time, real time and time scale before the recording's first frame; null for a run recorded from its host's start.</summary>
    public RecordingClock? Clock { get; init; }

    /// <summary>The UI's scale the run was played at (<see cref="UI.UiSystem.Scale"/>): where the buttons its clicks hit were. 1 unless set.</summary>
    public float UiScale { get; init; } = 1f;

    /// <summary>The normal view's field of view in degrees the run was played with; null for the front end's default.</summary>
    public float? FieldOfView { get; init; }

    /// <summary>The share of camera shake shown (<see cref="IViewOptions.ShakeScale"/>), which moves the camera the robot aims along. 1 unless set.</summary>
    public float ShakeScale { get; init; } = 1f;

    /// <summary>Whether the view jolted up on fire (<see cref="IViewOptions.KickOnFire"/>). True unless set.</summary>
    public bool KickOnFire { get; init; } = true;

    /// <summary>Whether the look slowed over an objective (<see cref="IControlOptions.AimAssist"/>).</summary>
    public bool AimAssist { get; init; }

    /// <summary>Whether aiming toggled at each press (<see cref="IControlOptions.AimToggles"/>).</summary>
    public bool AimToggles { get; init; }

    /// <summary>Whether the map showed only while held (<see cref="IControlOptions.MapHeld"/>).</summary>
    public bool MapHeld { get; init; }

    /// <summary>This stamp with the view and control options <paramref name="host"/>'s services have now (their defaults where it has none).</summary>
    public RecordingStamp WithOptionsOf(Host host)
    {
        IViewOptions? view = host.GetService<IViewOptions>();
        IControlOptions? controls = host.GetService<IControlOptions>();
        return this with
        {
            FieldOfView = view?.FieldOfView,
            ShakeScale = view?.ShakeScale ?? 1f,
            KickOnFire = view?.KickOnFire ?? true,
            AimAssist = controls?.AimAssist ?? false,
            AimToggles = controls?.AimToggles ?? false,
            MapHeld = controls?.MapHeld ?? false,
        };
    }

    /// <summary>Whether <paramref name="other"/> has the same view and control options.</summary>
    public bool SameOptions(RecordingStamp other) =>
        (FieldOfView, ShakeScale, KickOnFire, AimAssist, AimToggles, MapHeld) == (other.FieldOfView, other.ShakeScale, other.KickOnFire, other.AimAssist, other.AimToggles, other.MapHeld);

    /// <summary>Whether any assist changed the run.</summary>
    public bool AssistsOn => Assists.Length > 0;
}
