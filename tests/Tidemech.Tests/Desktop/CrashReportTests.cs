/*
 * Checks how crash reports are composed, stored and announced at the next start. Write puts a
 * report in the data folder, or in a private folder under the temporary one when that fails, and
 * TakeUnseen hands out the newest path once. Several tests put links, pipes or plain files where a
 * folder or note is expected and check that nothing is read or written through them. The last test
 * crashes a real child process to cover the whole path.
 */
using Tidemech.Desktop.Hosting;
using Tidemech.Platform.Preferences;
using Tidemech.Tests.Platform.Preferences;
using Child = Tidemech.ThreadCrash.Program;

namespace Tidemech.Tests.Desktop;

public sealed class CrashReportTests : IDisposable
{
    /// <summary>
    /// The offset of two hours makes local and UTC time differ: 05:06:07 here is 03:06:07 UTC, so a
    /// mix-up of the two shows in the text.
    /// </summary>
    private static readonly DateTimeOffset When = new(2026, 3, 4, 5, 6, 7, TimeSpan.FromHours(2));

    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Fact]
    public void AReportHoldsTimeVersionSystemCommandLineLogLinesAndTheWholeError()
    {
        // The error is really thrown, because an exception that was only constructed has no stack
        // trace for the report to include.
        Exception error = Thrown(new InvalidOperationException("outer", new FormatException("inner cause")));
        string text = CrashReport.Compose(error, When, new[] { "03:06:06.500 info: loaded", "03:06:07.000 warning: low" }, new[] { "--scene", "Main Menu" });

        Assert.Contains("Time: 2026-03-04 03:06:07 UTC (local 2026-03-04 05:06:07 +02:00)", text, StringComparison.Ordinal);
        Assert.Contains("Version: " + GameVersion.Text, text, StringComparison.Ordinal);
        Assert.Contains("System: " + System.Runtime.InteropServices.RuntimeInformation.OSDescription, text, StringComparison.Ordinal);
        // An argument with a space has to be quoted, or it would read as two.
        Assert.Contains("Command line: --scene \"Main Menu\"", text, StringComparison.Ordinal);
        // Log lines are indented by two spaces and end in a bare \n on every platform.
        Assert.Contains("  03:06:06.500 info: loaded\n  03:06:07.000 warning: low\n", text, StringComparison.Ordinal);
        Assert.Contains("System.InvalidOperationException: outer", text, StringComparison.Ordinal);
        Assert.Contains("System.FormatException: inner cause", text, StringComparison.Ordinal);
        Assert.Contains(nameof(Thrown), text, StringComparison.Ordinal);
    }

    [Fact]
    public void ReportsOfTheSameSecondNeverReplaceEachOther()
    {
        // Both calls get the same time, so a name made from the time alone would be the same for
        // both.
        string first = CrashReport.Write(_data.Path, "one", When)!;
        string second = CrashReport.Write(_data.Path, "two", When)!;

        Assert.NotEqual(first, second);
        Assert.Equal(Path.Combine(_data.Path, CrashReport.FolderName), Path.GetDirectoryName(first));
        Assert.Equal(("one", "two"), (File.ReadAllText(first), File.ReadAllText(second)));
    }

    [Fact]
    public void TheNextStartIsToldOfTheNewestReportOnce()
    {
        Assert.Null(CrashReport.TakeUnseen(_data.Path));
        CrashReport.Write(_data.Path, "one", When);
        string newest = CrashReport.Write(_data.Path, "two", When)!;

        Assert.Equal(newest, CrashReport.TakeUnseen(_data.Path));
        Assert.Null(CrashReport.TakeUnseen(_data.Path));
        // Telling of a report does not remove it; only the announcement is used up.
        Assert.True(File.Exists(newest));
    }

    [Fact]
    public void ADataFolderNothingCanBeWrittenToSendsTheReportToTheTemporaryFolder()
    {
        // A plain file as the parent makes creating the folder fail for any user, which
        // permissions alone would not do for an administrator.
        File.WriteAllText(_data.File("plain-file"), "not a folder");
        string unwritable = Path.Combine(_data.File("plain-file"), "tidemech");

        string? path = CrashReport.Write(unwritable, "report", When);
        try
        {
            Assert.NotNull(path);
            Assert.StartsWith(Path.GetTempPath(), path, StringComparison.Ordinal);
            Assert.Equal(CrashReport.PrivateFallbackFolder(), Path.GetDirectoryName(path));
            // Two steps up from the report is the folder that must be private; the reports folder
            // lies inside it.
            Assert.True(FileEntry.IsPrivateFolder(Path.GetDirectoryName(Path.GetDirectoryName(path))!));
            Assert.Equal("report", File.ReadAllText(path));
            Assert.Null(CrashReport.TakeUnseen(unwritable));
        }
        finally
        {
            // This report went to the real temporary folder, which the fixture does not clean, so
            // the test removes its own file and leaves the folder.
            if (path != null)
            {
                File.Delete(path);
            }
        }
    }

    [Theory]
    [InlineData("symbolic link")]
    [InlineData("folder open to others")]
    [InlineData("file")]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void AFallbackFolderSomeoneElseCouldHaveMadeIsNeverUsed(string what)
    {
        using var elsewhere = new TempFolder();
        // Must be the very name PrivateFallbackFolder uses under the given root; otherwise the
        // prepared entry would not be in its way.
        string own = Path.Combine(_data.Path, "tidemech-" + FileEntry.EffectiveUser());
        switch (what)
        {
            case "symbolic link":
                Directory.CreateSymbolicLink(own, elsewhere.Path);
                break;
            case "folder open to others":
                Directory.CreateDirectory(own);
                // Read, write and enter for owner, group and others.
                File.SetUnixFileMode(own, (UnixFileMode)0b111_111_111);
                break;
            default:
                File.WriteAllText(own, "x");
                break;
        }

        Assert.ThrowsAny<IOException>(() => CrashReport.PrivateFallbackFolder(_data.Path));
        // For the link case this shows that nothing was created in the folder it points to.
        Assert.Empty(Directory.GetFileSystemEntries(elsewhere.Path));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void TheFallbackFolderIsMadeForThisUserAlone()
    {
        string reports = CrashReport.PrivateFallbackFolder(_data.Path);
        string own = Path.GetDirectoryName(reports)!;
        Assert.Equal(Path.Combine(_data.Path, "tidemech-" + FileEntry.EffectiveUser(), CrashReport.FolderName), reports);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(own));
        Assert.True(FileEntry.IsPrivateFolder(own));
        // A second call must accept the folder that the first one made, not only create a new one.
        Assert.Equal(reports, CrashReport.PrivateFallbackFolder(_data.Path));
    }

    [Fact]
    public void AReportsFolderThatIsALinkIsSetAsideAndNeverWrittenThrough()
    {
        using var elsewhere = new TempFolder();
        Directory.CreateSymbolicLink(Path.Combine(_data.Path, CrashReport.FolderName), elsewhere.Path);

        string path = CrashReport.Write(_data.Path, "report", When)!;

        // The report still lands under the usual name, but that name is now a real folder in place
        // of the link.
        Assert.Equal(Path.Combine(_data.Path, CrashReport.FolderName), Path.GetDirectoryName(path));
        Assert.Equal(FileEntryKind.Directory, FileEntry.KindOf(Path.GetDirectoryName(path)!));
        Assert.Empty(Directory.GetFileSystemEntries(elsewhere.Path));
    }

    [Theory]
    [InlineData("named pipe")]
    [InlineData("symbolic link")]
    [InlineData("folder")]
    public async Task AnUnseenNoteThatIsNotAFileIsNeverOpened(string what)
    {
        Directory.CreateDirectory(Path.Combine(_data.Path, CrashReport.FolderName));
        string outside = _data.File("outside.txt");
        // The file holds its own path, so following the link would yield the path of a file that
        // exists and not just unreadable text.
        File.WriteAllText(outside, _data.File("outside.txt"));
        NonRegularEntries.Make(what, Path.Combine(_data.Path, CrashReport.FolderName, CrashReport.UnseenNoteName), outside);

        // Opening a pipe that has no writer can block for good, so the call runs on another thread
        // and 20 seconds turn a hang into a failure.
        string? told = await Task.Run(() => CrashReport.TakeUnseen(_data.Path)).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Null(told);
        Assert.True(File.Exists(outside));
    }

    [Fact]
    public void AnErrorOnAnotherThreadThatEndsTheProcessStillLeavesAReportAndTheSavedPreferences()
    {
        using ChildProcess child = ChildProcess.StartBuilt("Tidemech.ThreadCrash.dll", _data.Path);
        // The errors are read before waiting for the exit, since a child that fills its error pipe
        // could otherwise stall.
        string stderr = child.Errors();
        child.WaitForExit();

        Assert.NotEqual(0, child.ExitCode);
        string report = Assert.Single(Directory.GetFiles(Path.Combine(_data.Path, CrashReport.FolderName), "crash-*.txt"));
        Assert.Contains("A crash report is in " + report, stderr, StringComparison.Ordinal);
        string text = File.ReadAllText(report);
        Assert.Contains("System.InvalidOperationException: " + Child.Failure, text, StringComparison.Ordinal);
        Assert.Contains("warning: " + Child.LastLine, text, StringComparison.Ordinal);
        Assert.Equal(report, CrashReport.TakeUnseen(_data.Path));
        // The value must be on disk although the process ended by an error, so it is read back
        // through a new store.
        Assert.Equal(Child.SavedValue, FilePreferenceStore.InFolder(_data.Path).GetInt(Child.Key));
    }

    /// <summary>
    /// Throws and catches the error to give it a stack trace; this method's name in the trace is
    /// what the report test looks for.
    /// </summary>
    private static Exception Thrown(Exception e)
    {
        try
        {
            throw e;
        }
        catch (Exception caught)
        {
            return caught;
        }
    }
}
