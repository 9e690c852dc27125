using Tidemech.Platform.Input;

namespace Tidemech.Game.Records;

/// <summary>
/// A host service that keeps a file of its own beside each best run (a ghost's pose track): when a
/// completed run becomes the best, <see cref="MissionRecorder"/> asks every such service for its
/// content, and the store saves them with the recording, together.
/// </summary>
public interface IRunCompanionWriter
{
    /// <summary>The companion's name: 1 to 16 lower-case letters, digits or '-'; the file's extension.</summary>
    string CompanionName { get; }

    /// <summary>The content for the run that just ended, or null for none; called on the main thread, once, after its last frame.</summary>
    byte[]? ContentFor(RunResult result, InputRecording recording);
}
