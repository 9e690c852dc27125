using Tidemech.Platform.Input;

namespace Tidemech.Game.Records;

/// <summary>
/// The best run of each level and model, with its recording and any companion files that belong
/// to the same run (a ghost's pose track, say), for whatever replays, races or shows them. A host
/// service (<see cref="RecordStore"/> in the game); see <see cref="RecordStore"/> for what is
/// guaranteed about the files.
/// </summary>
public interface IRunRecords
{
    /// <summary>The best completed run of <paramref name="key"/>, or null when there is none.</summary>
    RunResult? Best(RunKey key);

    /// <summary>Every best run kept, in level then model order.</summary>
    IReadOnlyList<RunResult> All();

    /// <summary>
    /// The recording of the best run of <paramref name="key"/>: false with a message for the
    /// player when there is none or it cannot be read (missing, damaged, not a regular file).
    /// </summary>
    bool TryLoadRecording(RunKey key, out InputRecording? recording, out string problem);

    /// <summary>
    /// The companion <paramref name="name"/> of the best run of <paramref name="key"/>, exactly as
    /// it was saved, or null when it has none (or it was found damaged, with a warning).
    /// </summary>
    byte[]? Companion(RunKey key, string name);

    /// <summary>
    /// Saves <paramref name="content"/> as the companion <paramref name="name"/> of the best run
    /// of <paramref name="key"/>, replacing the one it had; the run's recording and other
    /// companions are written again with it, under new names, so the files on disk always
    /// belong to one run. False when the key has no best run. A save that fails is retried and
    /// shows in <see cref="SaveProblem"/>.
    /// </summary>
    bool SaveCompanion(RunKey key, string name, byte[] content);

    /// <summary>
    /// Offers a completed run: when it beats the kept one (or none is kept) it becomes the best,
    /// with its recording and <paramref name="companions"/> (name → content), saved together.
    /// True when it became the best.
    /// </summary>
    bool Submit(RunResult result, InputRecording recording, IReadOnlyDictionary<string, byte[]>? companions = null);

    /// <summary>Why the records could not be saved, in a few words, while that lasts; null while saving works.</summary>
    string? SaveProblem { get; }
}
