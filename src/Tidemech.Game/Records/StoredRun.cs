namespace Tidemech.Game.Records;

/// <summary>
/// One best run as the store keeps it: its result, the generation its files were saved under and
/// their CRC-32s, and, while it has not reached the disk, the contents still to write.
/// </summary>
internal sealed class StoredRun
{
    public StoredRun(RunResult result, long generation, uint recordingCrc, Dictionary<string, uint> companionCrcs)
    {
        Result = result;
        Generation = generation;
        RecordingCrc = recordingCrc;
        CompanionCrcs = companionCrcs;
    }

    public RunKey Key => new(Result.Level, Result.Model);

    public RunResult Result { get; set; }

    /// <summary>The generation of the files the records file names (0: none on disk yet).</summary>
    public long Generation { get; set; }

    public uint RecordingCrc { get; set; }

    public Dictionary<string, uint> CompanionCrcs { get; set; }

    /// <summary>The whole run's contents while they are not on disk yet (a new best, or a new companion); null once saved.</summary>
    public RunContents? Unsaved { get; set; }
}
