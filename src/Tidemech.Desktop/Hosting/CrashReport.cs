using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Tidemech.Platform.Preferences;

namespace Tidemech.Desktop.Hosting;

/// <summary>
/// A text file describing an error nothing else caught: when it happened, the game's version, the
/// system it ran on, the command line, the last log lines and the exception with its stack. Reports
/// go into a folder of their own inside the data folder, never followed when it is a link (when
/// the data folder cannot be written, into a private folder of this user's in the temporary
/// folder, made with no rights for anyone else and checked to be the user's own before use: never
/// a shared path another user could make first), each under a new name, so none is ever
/// overwritten; only regular files are written or read. A report also leaves a note that the
/// next start reads and removes, so that start mentions it exactly once; a note that is not a
/// regular file is never opened. Writing a report never throws: a crash must not be hidden by a
/// second one.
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
        string? inData = TryFolder(() => DataFolder.Subfolder(dataFolder, FolderName));
        string? path = inData == null ? null : TryWrite(inData, name, contents);
        if (path != null)
        {
            TryWriteNote(inData!, path);
            return path;
        }

        string? fallback = TryFolder(() => PrivateFallbackFolder());
        return fallback == null ? null : TryWrite(fallback, name, contents);
    }

    /// <summary>
    /// This user's own folder for reports the data folder cannot take: "tidemech-UID" in the
    /// temporary folder (on Windows the user's temporary folder itself holds it), made with no
    /// rights for anyone else; anything there that is not such a folder of this user's is refused.
    /// </summary>
    /// <param name="temporary">The temporary folder (default: the system's).</param>
    public static string PrivateFallbackFolder(string? temporary = null)
    {
        temporary ??= Path.GetTempPath();
        if (OperatingSystem.IsWindows())
        {
            return Directory.CreateDirectory(Path.Combine(temporary, "Tidemech", FolderName)).FullName;
        }

        string own = Path.Combine(temporary, "tidemech-" + FileEntry.EffectiveUser().ToString(CultureInfo.InvariantCulture));
        if (FileEntry.KindOf(own) == FileEntryKind.Missing)
        {
            Directory.CreateDirectory(own, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        if (!FileEntry.IsPrivateFolder(own))
        {
            throw new IOException($"'{own}' is not a private folder of this user's");
        }

        string reports = Path.Combine(own, FolderName);
        if (FileEntry.KindOf(reports) == FileEntryKind.Missing)
        {
            Directory.CreateDirectory(reports, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        return FileEntry.KindOf(reports) == FileEntryKind.Directory ? reports : throw new IOException($"'{reports}' is not a folder");
    }

    /// <summary>The report the last run left and nobody has been told about yet; after this call it counts as told.</summary>
    public static string? TakeUnseen(string dataFolder)
    {
        string folder = Path.Combine(dataFolder, FolderName);
        string note = Path.Combine(folder, UnseenNoteName);
        try
        {
            if (FileEntry.KindOf(folder) != FileEntryKind.Directory || FileEntry.KindOf(note) == FileEntryKind.Missing)
            {
                return null;
            }

            string path;
            using (FileStream file = RegularFile.OpenRead(note))
            {
                var buffer = new byte[4096];
                int length = file.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
                path = Encoding.UTF8.GetString(buffer, 0, length).Trim();
            }

            File.Delete(note);
            return path.Length > 0 && File.Exists(path) ? path : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string? TryFolder(Func<string> make)
    {
        try
        {
            return make();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return null;
        }
    }

    private static string? TryWrite(string folder, string name, string contents)
    {
        try
        {
            for (int n = 1; ; n++)
            {
                string path = Path.Combine(folder, (n == 1 ? name : $"{name}-{n}") + ".txt");
                try
                {
                    // A new file only: a report of an earlier crash in the same second is never
                    // replaced, and nothing already under the name is followed or written through.
                    using FileStream stream = RegularFile.CreateNew(path);
                    stream.Write(Encoding.UTF8.GetBytes(contents));
                    stream.Flush(flushToDisk: true);
                    return path;
                }
                catch (IOException) when (FileEntry.KindOf(path) != FileEntryKind.Missing && n < 100)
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
            using FileStream note = RegularFile.Create(Path.Combine(folder, UnseenNoteName));
            note.Write(Encoding.UTF8.GetBytes(reportPath + "\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The report itself is written; only the mention at the next start is lost.
        }
    }

    private static string Quote(string arg) => arg.Length > 0 && !arg.Any(char.IsWhiteSpace) ? arg : "\"" + arg + "\"";
}
