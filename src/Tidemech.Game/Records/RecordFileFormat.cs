using System.Globalization;
using System.Text;
using Tidemech.Platform.Preferences;

namespace Tidemech.Game.Records;

/// <summary>
/// The text form of the records file:
/// <code>
/// tidemech-records 1
/// run level=L model=M left=S kills=K money=P at=UTC assists=0|1 checksum=HEX gen=G rec=CRC [+NAME=CRC]…
/// end COUNT CRC32      (number of run lines, checksum of every byte before this line)
/// </code>
/// One line per level and model, in that order. The files of a run are named from its level,
/// model and generation (<see cref="RecordingName"/>, <see cref="CompanionFileName"/>), never
/// stored as paths, so no line can point outside the replays folder; each file's CRC-32 is on its
/// line. Anything else (a torn write, a flipped bit, a foreign file, two lines for one run) fails
/// to parse.
/// </summary>
internal static class RecordFileFormat
{
    public const string Header = "tidemech-records 1";

    private const string RunWord = "run ";
    private const string EndWord = "end ";

    /// <summary>"level01-model0-7.rec": the recording of a run saved in generation 7.</summary>
    public static string RecordingName(RunKey key, long generation) => Stem(key, generation) + ".rec";

    /// <summary>"level01-model0-7.ghost": its companion "ghost".</summary>
    public static string CompanionFileName(RunKey key, long generation, string name) => Stem(key, generation) + "." + name;

    /// <summary>Whether a file name in the replays folder has the form of a run's file (so it is the store's to clear).</summary>
    public static bool IsRunFileName(string name)
    {
        int dot = name.LastIndexOf('.');
        if (dot <= 0 || !IsCompanionName(name[(dot + 1)..]) && name[(dot + 1)..] != "rec")
        {
            return false;
        }

        string[] parts = name[..dot].Split('-');
        return parts.Length == 3 && parts[0].StartsWith("level", StringComparison.Ordinal) && parts[1].StartsWith("model", StringComparison.Ordinal)
            && Digits(parts[0][5..]) && Digits(parts[1][5..]) && Digits(parts[2]);
    }

    /// <summary>1 to 16 of 'a'–'z', '0'–'9' and '-', not "rec".</summary>
    public static bool IsCompanionName(string name) =>
        name.Length is >= 1 and <= 16 && name != "rec" && name.All(c => c is >= 'a' and <= 'z' or >= '0' and <= '9' or '-');

    public static byte[] Write(IEnumerable<StoredRun> runs)
    {
        var text = new StringBuilder();
        text.Append(Header).Append('\n');
        int count = 0;
        foreach (StoredRun run in runs.OrderBy(r => r.Key.Level).ThenBy(r => r.Key.Model))
        {
            RunResult r = run.Result;
            text.Append(CultureInfo.InvariantCulture,
                $"{RunWord}level={r.Level} model={r.Model} left={r.SecondsLeft} kills={r.Kills} money={r.Money} at={r.CompletedAt.ToUniversalTime():yyyy-MM-ddTHH:mm:ssZ} assists={(r.AssistsOn ? 1 : 0)} checksum={(r.Checksum.Length == 0 ? "-" : r.Checksum)} gen={run.Generation} rec={run.RecordingCrc:x8}");
            foreach (KeyValuePair<string, uint> companion in run.CompanionCrcs.OrderBy(c => c.Key, StringComparer.Ordinal))
            {
                text.Append(CultureInfo.InvariantCulture, $" +{companion.Key}={companion.Value:x8}");
            }

            text.Append('\n');
            count++;
        }

        byte[] body = Encoding.ASCII.GetBytes(text.ToString());
        string end = string.Create(CultureInfo.InvariantCulture, $"{EndWord}{count} {Crc32.Compute(body):x8}\n");
        return body.Concat(Encoding.ASCII.GetBytes(end)).ToArray();
    }

    /// <summary>Parses a whole file; false with a short reason when it is not a complete, intact records file.</summary>
    public static bool TryParse(byte[] contents, out List<StoredRun> runs, out string reason)
    {
        runs = new List<StoredRun>();
        reason = "";
        if (contents.Any(b => b > 126 || (b < 32 && b != (byte)'\n')))
        {
            reason = "it is not a records file (it holds bytes a records file never does)";
            return false;
        }

        string text = Encoding.ASCII.GetString(contents);
        if (!text.StartsWith(Header + "\n", StringComparison.Ordinal))
        {
            reason = $"it does not begin with \"{Header}\"";
            return false;
        }

        int endAt = text.LastIndexOf("\n" + EndWord, StringComparison.Ordinal);
        if (endAt < 0 || !text.EndsWith('\n'))
        {
            reason = "it has no end line (a save was cut short)";
            return false;
        }

        string[] end = text[(endAt + 1 + EndWord.Length)..^1].Split(' ');
        uint crc = Crc32.Compute(contents.AsSpan(0, endAt + 1));
        if (end.Length != 2 || end[1] != crc.ToString("x8", CultureInfo.InvariantCulture))
        {
            reason = "its checksum does not match (it was changed or damaged)";
            return false;
        }

        string[] lines = text[(Header.Length + 1)..(endAt + 1)].Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (end[0] != lines.Length.ToString(CultureInfo.InvariantCulture))
        {
            reason = "its end line counts another number of runs";
            return false;
        }

        foreach (string line in lines)
        {
            StoredRun? run = ParseRun(line, out reason);
            if (run == null)
            {
                return false;
            }

            if (runs.Any(r => r.Key == run.Key))
            {
                reason = $"level {run.Key.Level} with model {run.Key.Model} has two records";
                return false;
            }

            runs.Add(run);
        }

        return true;
    }

    private static StoredRun? ParseRun(string line, out string reason)
    {
        reason = $"a line is not a run: '{(line.Length > 60 ? line[..60] + "…" : line)}'";
        if (!line.StartsWith(RunWord, StringComparison.Ordinal))
        {
            return null;
        }

        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        var companions = new Dictionary<string, uint>(StringComparer.Ordinal);
        foreach (string field in line[RunWord.Length..].Split(' '))
        {
            int eq = field.IndexOf('=');
            if (eq <= 0)
            {
                return null;
            }

            string name = field[..eq], value = field[(eq + 1)..];
            if (name[0] == '+')
            {
                if (!IsCompanionName(name[1..]) || !Hex(value, out uint companionCrc) || !companions.TryAdd(name[1..], companionCrc))
                {
                    return null;
                }
            }
            else if (!fields.TryAdd(name, value))
            {
                return null;
            }
        }

        string[] known = { "level", "model", "left", "kills", "money", "at", "assists", "checksum", "gen", "rec" };
        if (fields.Count != known.Length || known.Any(k => !fields.ContainsKey(k)))
        {
            return null;
        }

        if (!Whole(fields["level"], out int level) || level < 1 || !Whole(fields["model"], out int model) || model < 0
            || !Whole(fields["left"], out int left) || !Whole(fields["kills"], out int kills) || kills < 0 || !Whole(fields["money"], out int money)
            || fields["assists"] is not ("0" or "1") || !long.TryParse(fields["gen"], NumberStyles.None, CultureInfo.InvariantCulture, out long generation)
            || !Hex(fields["rec"], out uint recordingCrc)
            || !DateTime.TryParseExact(fields["at"], "yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out DateTime at))
        {
            return null;
        }

        string checksum = fields["checksum"] == "-" ? "" : fields["checksum"];
        var result = new RunResult(level, model, left, kills, money, at, fields["assists"] == "1", checksum);
        reason = "";
        return new StoredRun(result, generation, recordingCrc, companions);
    }

    private static string Stem(RunKey key, long generation) =>
        string.Create(CultureInfo.InvariantCulture, $"level{key.Level:00}-model{key.Model}-{generation}");

    private static bool Digits(string text) => text.Length is > 0 and <= 18 && text.All(char.IsAsciiDigit);

    private static bool Whole(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    private static bool Hex(string text, out uint value)
    {
        value = 0;
        return text.Length == 8 && uint.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out value);
    }
}
