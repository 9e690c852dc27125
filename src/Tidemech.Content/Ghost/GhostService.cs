using Tidemech.Game.Records;
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Input;

namespace Tidemech.Content.Ghost;

/// <summary>
/// The ghost's host service: whether the player wants to race it (the "Ghost" option), where the
/// best run's track of a level and model comes from, and the track of the mission now being played,
/// which the mission's <see cref="GhostRecorder"/> fills frame by frame and the records keep beside
/// the run's recording when it becomes the best (it is their <see cref="IRunCompanionWriter"/>).
/// A front end installs it before the first scene; without it a mission records no track and shows
/// no ghost.
/// </summary>
public sealed class GhostService : IFrameService, IRunCompanionWriter
{
    private readonly Func<bool> _shown;
    private readonly Func<int, int, byte[]?> _best;

    /// <param name="shown">Whether the ghost is drawn (read every frame, so the option takes effect at once).</param>
    /// <param name="best">The saved track of the best run of a level (1 and up) and model (0 and up), or null.</param>
    public GhostService(Func<bool> shown, Func<int, int, byte[]?> best)
    {
        _shown = shown;
        _best = best;
    }

    /// <summary>The companion name the track is kept under beside a run's recording.</summary>
    public const string Companion = "ghost";

    string IRunCompanionWriter.CompanionName => Companion;

    public bool Shown => _shown();

    /// <summary>The level and model of the mission being recorded (0 and -1 before the first).</summary>
    public (int Level, int Model) Recording { get; private set; } = (0, -1);

    /// <summary>The track of the mission being played, as far as it has gone.</summary>
    public GhostTrack Track { get; private set; } = new();

    /// <summary>A mission of this level and model begins: its track starts empty.</summary>
    public void Begin(int level, int model)
    {
        Recording = (level, model);
        Track = new GhostTrack();
    }

    /// <summary>The track of the best run of the level and model, or null when there is none or it cannot be read (said in a warning).</summary>
    public GhostTrack? Best(int level, int model, Log log)
    {
        byte[]? bytes = _best(level, model);
        if (bytes == null)
        {
            return null;
        }

        GhostTrack? track = GhostTrack.Decode(bytes, out string problem);
        if (track == null)
        {
            log.Warning($"The ghost of level {level}'s best run is not shown: {problem}.");
        }

        return track is { Count: > 0 } ? track : null;
    }

    /// <summary>The track of the mission just played when it is the run of <paramref name="level"/> and <paramref name="model"/>, as the file keeps it; else null.</summary>
    public byte[]? TrackOf(int level, int model) =>
        Recording == (level, model) && Track.Count > 0 ? Track.Encode() : null;

    /// <summary>The track of the run that just ended, for the records to keep beside its recording.</summary>
    public byte[]? ContentFor(RunResult result, InputRecording recording) => TrackOf(result.Level, result.Model);

    public void Tick(Host host)
    {
    }
}
