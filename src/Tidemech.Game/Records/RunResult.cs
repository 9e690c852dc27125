using System.Globalization;

namespace Tidemech.Game.Records;

/// <summary>
/// How one completed mission went: the level and model, the seconds left on its timer (as the
/// HUD showed them), the kills, the money it earned, when it ended (UTC), whether assists were
/// on, and the state checksum its last frame left (see <see cref="Platform.Diagnostics.StateChecksum.ComputeScene"/>),
/// which its replay must reach.
/// </summary>
public readonly record struct RunResult(int Level, int Model, int SecondsLeft, int Kills, int Money, DateTime CompletedAt, bool AssistsOn = false, string Checksum = "")
{
    /// <summary>Whether this run beats <paramref name="other"/>: more time left; on a tie more kills, then more money. An equal run does not beat the one already kept.</summary>
    public bool Beats(RunResult other) =>
        SecondsLeft != other.SecondsLeft ? SecondsLeft > other.SecondsLeft
        : Kills != other.Kills ? Kills > other.Kills
        : Money > other.Money;

    /// <summary>"3 January 2027", the date shown beside a record.</summary>
    public string DateText => CompletedAt.ToString("d MMMM yyyy", CultureInfo.InvariantCulture);
}
