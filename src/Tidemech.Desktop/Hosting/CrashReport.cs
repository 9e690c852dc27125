using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Tidemech.Desktop.Hosting;

/// <summary>
/// A text file describing an error nothing else caught: when it happened, the game's version, the
/// system it ran on, the command line, the last log lines and the exception with its stack. Reports
/// go into a folder of their own inside the data folder (into the temporary folder when the data
/// folder cannot be written), each under a new name, so none is ever overwritten. A report also
/// leaves a note that the next start reads and removes, so that start mentions it exactly once.
/// Writing a report never throws: a crash must not be hidden by a second one.
/// </summary>
public static class CrashReport
{
    public const string FolderName = "crash-reports";

    /// <summary>The note naming the newest report the player has not been told about.</summary>
    public const string UnseenNoteName = "unseen.txt";

    public static string Compose(Exception error, DateTimeOffset time, IReadOnlyList<string> lastLogLines, IReadOnlyList<string> commandLine)
    {
        var text = new StringBuilder();
        text.Append(GameVersion.Name).Append(" crash report\n\n");
        text.Append("Time: ").Append(time.ToUniversalTime().ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture))
            .Append(" (local ").Append(time.ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture)).Append(")\n");
        text.Append("Version: ").Append(GameVersion.Text).Append('\n');
        text.Append("System: ").Append(RuntimeInformation.OSDescription).Append(' ').Append(RuntimeInformation.OSArchitecture)
            .Append(", ").Append(RuntimeInformation.FrameworkDescription).Append(' ').Append(RuntimeInformation.ProcessArchitecture).Append('\n');
        text.Append("Command line: ").Append(commandLine.Count == 0 ? "(no options)" : string.Join(' ', commandLine.Select(Quote))).Append("\n\n");
        text.Append("Last log lines (oldest first):\n");
        if (lastLogLines.Count == 0)
        {
            text.Append("  (none)\n");
        }

        foreach (string line in lastLogLines)
        {
            text.Append("  ").Append(line).Append('\n');
        }

        text.Append("\nError:\n").Append(error).Append('\n');
        return text.ToString();
    }

    /// <summary>Writes the report; returns its path, or null when no folder at all could take it.</summary>
    public static string? Write(string dataFolder, string contents, DateTimeOffset time)
    {
        string name = "crash-" + time.ToUniversalTime().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string inData = Path.Combine(dataFolder, FolderName);
        string? path = TryWrite(inData, name, contents);
        if (path != null)
        {
            TryWriteNote(inData, path);
            return path;
        }

        return TryWrite(Path.Combine(Path.GetTempPath(), "tidemech-" + FolderName), name, contents);
    }

    /// <summary>The report the last run left and nobody has been told about yet; after this call it counts as told.</summary>
    public static string? TakeUnseen(string dataFolder)
    {
        string note = Path.Combine(dataFolder, FolderName, UnseenNoteName);
        try
        {
            if (!File.Exists(note))
            {
                return null;
            }

            string path = File.ReadAllText(note).Trim();
            File.Delete(note);
            return path.Length > 0 && File.Exists(path) ? path : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string? TryWrite(string folder, string name, string contents)
    {
        try
        {
            Directory.CreateDirectory(folder);
            for (int n = 1; ; n++)
            {
                string path = Path.Combine(folder, (n == 1 ? name : $"{name}-{n}") + ".txt");
                try
                {
                    // CreateNew: a report of an earlier crash in the same second is never replaced.
                    using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
                    stream.Write(Encoding.UTF8.GetBytes(contents));
                    stream.Flush(flushToDisk: true);
                    return path;
                }
                catch (IOException) when (File.Exists(path) && n < 100)
                {
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return null;
        }
    }

    private static void TryWriteNote(string folder, string reportPath)
    {
        try
        {
            File.WriteAllText(Path.Combine(folder, UnseenNoteName), reportPath + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The report itself is written; only the mention at the next start is lost.
        }
    }

    private static string Quote(string arg) => arg.Length > 0 && !arg.Any(char.IsWhiteSpace) ? arg : "\"" + arg + "\"";
}
