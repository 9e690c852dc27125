namespace Tidemech.Platform.Input;

/// <summary>
/// Where a recording comes from, so a build can tell whether it would replay the same: the game
/// version that made it, the content hash of what it played (a level file, or every level file
/// for a run that may play any), the preference values the run started from (a replay starts
/// from exactly these), the assists that were on ("" for none), and the clock of a run recorded
/// in the middle of a longer one (a replay's host starts its time there). A recording without one
/// was made before recordings carried it.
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

    /// <summary>Whether any assist changed the run.</summary>
    public bool AssistsOn => Assists.Length > 0;
}
