namespace Tidemech.Platform.Input;

/// <summary>
/// Where a recording comes from, so a build can tell whether it would replay the same: the game
/// version that made it, the content hash of what it played (a level file, or every level file
/// for a run that may play any), the preference values the run started from (a replay starts
/// from exactly these), and the assists that were on ("" for none). A recording without one was
/// made before recordings carried it.
/// </summary>
public sealed record RecordingStamp(string GameVersion, string LevelHash)
{
    /// <summary>Every preference the run started with, in ordinal key order; null when the run started from fresh ones.</summary>
    public IReadOnlyList<KeyValuePair<string, int>>? Preferences { get; init; }

    /// <summary>The assists that changed the run, as their settings' own text; "" when none were on.</summary>
    public string Assists { get; init; } = "";

    /// <summary>Whether any assist changed the run.</summary>
    public bool AssistsOn => Assists.Length > 0;
}
