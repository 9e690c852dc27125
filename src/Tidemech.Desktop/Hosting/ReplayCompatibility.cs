using Tidemech.Content.Levels;
using Tidemech.Platform.Input;

namespace Tidemech.Desktop.Hosting;

/// <summary>
/// Whether this build may replay a recording: one made by another version of the game, or on
/// level files that have changed since, would go astray, so it is refused with a message saying
/// which. A recording from before recordings carried their origin is replayed as it is, with a
/// warning, since nothing can tell; a recording of this build's own making always carries it.
/// </summary>
public static class ReplayCompatibility
{
    /// <summary>The stamp this build writes into a recording of level <paramref name="level"/> (0: a run that may play any).</summary>
    public static RecordingStamp StampFor(int level) => new(GameVersion.Number, LevelHash.Of(Math.Clamp(level, 0, LevelLibrary.Count)));

    /// <summary>Why this build must not replay <paramref name="recording"/>, or null when it may.</summary>
    public static string? Refusal(InputRecording recording, string version)
    {
        if (recording.Stamp is not RecordingStamp stamp)
        {
            return null;
        }

        if (stamp.GameVersion != version)
        {
            return $"recorded with {GameVersion.Name} {stamp.GameVersion}; this is {version}.";
        }

        int level = recording.Level;
        if (level < 0 || level > LevelLibrary.Count)
        {
            return null;
        }

        if (stamp.LevelHash != LevelHash.Of(level))
        {
            return level == 0
                ? "the level files have changed since it was recorded, so it would not play out the same."
                : $"level {level}'s file has changed since it was recorded, so it would not play out the same.";
        }

        return null;
    }

    /// <summary>Why this build must not replay <paramref name="recording"/> (of this version), or null.</summary>
    public static string? Refusal(InputRecording recording) => Refusal(recording, GameVersion.Number);

    /// <summary>The warning for a recording without a stamp, or null when it has one.</summary>
    public static string? Warning(InputRecording recording, string source) =>
        recording.Stamp == null
            ? $"The recording {source} was made before recordings carried the game version and the level files' hash; it is replayed as it is and may not play out the same."
            : null;
}
