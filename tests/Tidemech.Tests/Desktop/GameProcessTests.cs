/*
 * Starts the built program as child processes and follows them through their output, signals and
 * exit statuses. Runs meant to be stopped have no --frames, so they go on until a signal ends
 * them, and --verbose makes them print a launch line that a test waits for before it acts on them.
 * The children work on the test's own temporary data folder, where the test then looks for what
 * they did or did not write. Only the replay in the signal test runs inside the test process.
 */
using System.Runtime.InteropServices;
using Tidemech.Desktop.Hosting;
using Tidemech.Desktop.Options;
using Tidemech.Game.State;
using Tidemech.Platform.Input;
using Tidemech.Platform.Preferences;
using Tidemech.Tests.Platform.Preferences;

namespace Tidemech.Tests.Desktop;

/// <summary>
/// The real program in its own process. An open-ended headless run that records, stopped from
/// outside by a signal, finishes the normal way (status 0, the checksum printed, the recording
/// complete) and the recording replays to that checksum. A second copy on a data folder in use
/// says so and leaves with status 3, writing nothing there.
/// </summary>
[Collection("Statics")]
public sealed class GameProcessTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose()
    {
        // The in-process replay leaves static game state behind, which would otherwise reach the
        // next test in the collection.
        GameStatics.Reset();
        _data.Dispose();
    }

    [SkippableTheory]
    [InlineData("SIGINT", 2)]
    [InlineData("SIGTERM", 15)]
    [InlineData("SIGHUP", 1)]
    public void AStoppedRecordingIsFinishedAndReplaysToItsChecksum(string name, int signal)
    {
        string file = _data.File(name + ".rec");
        Skip.If(name == "SIGINT" && SignalIgnored(signal), "SIGINT is ignored by this test run, and so by the game it starts (as a shell's background job has it)");
        using ChildProcess game = StartGame("--headless", "--verbose", "--data-dir", _data.Path, "--record", file, "--seed", "7", "--fixed-dt", "0.0166667");
        // The launch line comes before the loop; the next line is logged from inside it.
        Assert.Contains(" started at ", game.ReadLine() ?? "", StringComparison.Ordinal);
        // Waiting for this second line means the signal finds the loop running, so the recording
        // has frames to count below.
        Assert.NotNull(game.ReadLine());
        Assert.Equal(0, Kill(game.Id, signal));
        // Output is read to its end before the wait, since a child blocked on a full pipe would
        // never exit.
        string rest = game.ReadToEnd();

        Assert.Equal(0, game.WaitForExit());
        // Log lines can come before the checksum, so only the last non-empty line is taken.
        string checksum = rest.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
        Assert.Matches("^checksum [0-9a-f]{16}$", checksum);
        InputRecording recording = InputRecording.Load(file);
        Assert.True(recording.IsComplete);
        Assert.True(recording.FrameCount > 0);

        GameStatics.Reset();
        var output = new StringWriter();
        Assert.Equal(0, new DesktopGame(OptionsParser.Parse(new[] { "--headless", "--replay", file }), _data.Path).Run(output));
        Assert.Equal(checksum, output.ToString().Trim());
    }

    [Fact]
    public void ASecondCopyOnTheSameDataFolderSaysSoAndLeavesWithoutTouchingIt()
    {
        using ChildProcess first = StartGame("--headless", "--verbose", "--data-dir", _data.Path, "--fixed-dt", "0.0166667");
        Assert.Contains(" started at ", first.ReadLine() ?? "", StringComparison.Ordinal);
        // Listed once the first copy has started, so that its own files are already counted;
        // sorted because GetFiles promises no order.
        string[] before = Directory.GetFiles(_data.Path).Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal).ToArray();
        long log = new FileInfo(_data.File("tidemech.log")).Length;

        using ChildProcess second = StartGame("--headless", "--data-dir", _data.Path, "--frames", "5");
        string errors = second.Errors();

        Assert.Equal(3, second.WaitForExit());
        Assert.Contains("another copy of the game is already using the data folder", errors, StringComparison.Ordinal);
        Assert.Equal(before, Directory.GetFiles(_data.Path).Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal).ToArray());
        // The first copy is still running and may add to the log, so its length is only required
        // not to shrink. The second copy's launch is looked for by --frames, an argument the first
        // was not given.
        Assert.DoesNotContain(File.ReadLines(_data.File("tidemech.log")), l => l.Contains("--frames", StringComparison.Ordinal));
        Assert.True(new FileInfo(_data.File("tidemech.log")).Length >= log);

        Assert.Equal(0, Kill(first.Id, 15));
        first.ReadToEnd();
        Assert.Equal(0, first.WaitForExit());
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("symbolic link")]
    [InlineData("named pipe")]
    public void ALockFileThatIsNotAFileStopsTheStartAndNothingIsWritten(string what)
    {
        using var elsewhere = new TempFolder();
        string outside = elsewhere.File("outside.txt");
        File.WriteAllText(outside, "kept");
        // The entry takes the lock's name before the game starts; the outside file is read again
        // at the end, to show that nothing was written through to it.
        NonRegularEntries.Make(what, _data.File("tidemech.lock"), outside);

        using ChildProcess game = StartGame("--headless", "--data-dir", _data.Path, "--frames", "5");
        string errors = game.Errors();

        Assert.Equal(3, game.WaitForExit());
        Assert.Contains("not the game's lock file", errors, StringComparison.Ordinal);
        Assert.False(File.Exists(_data.File("preferences.txt")));
        Assert.Equal("kept", File.ReadAllText(outside));
    }

    [Fact]
    public void AFolderRemovedUnderACopyLetsASecondStartWhileTheFirstNeverSavesThere()
    {
        using ChildProcess first = StartGame("--headless", "--verbose", "--autoplay", "--data-dir", _data.Path, "--scene", "CharacterThirdPerson", "--level", "1", "--fixed-dt", "0.05", "--seed", "3");
        Assert.Contains(" started at ", first.ReadLine() ?? "", StringComparison.Ordinal);
        // Unix lets a folder be deleted while a process has files open in it, so the first copy
        // runs on while the second starts afresh at the same path.
        Directory.Delete(_data.Path, recursive: true);

        using ChildProcess second = StartGame("--headless", "--data-dir", _data.Path, "--level", "7", "--frames", "30", "--fixed-dt", "0.05");
        Assert.Equal(0, second.WaitForExit());
        // Read while the first copy still runs, so the comparison at the end shows that its exit
        // did not overwrite the level 7 saved by the second.
        byte[] saved = File.ReadAllBytes(_data.File("preferences.txt"));
        Assert.Equal(7, FilePreferenceStore.InFolder(_data.Path).GetInt(PreferenceKeys.Levelno));

        Assert.Equal(0, Kill(first.Id, 15));
        first.ReadToEnd();
        Assert.Equal(DesktopGame.ProgressNotSaved, first.WaitForExit());
        Assert.Contains("the data folder was removed or replaced while the game ran", first.Errors(), StringComparison.Ordinal);
        Assert.Equal(saved, File.ReadAllBytes(_data.File("preferences.txt")));
    }

    private static ChildProcess StartGame(params string[] args) => ChildProcess.StartBuilt("Tidemech.dll", args);

    // A signal this process ignores is ignored by the children it starts too (the runtime keeps it so).
    private static bool SignalIgnored(int signal)
    {
        // SigIgn is a hexadecimal mask in which signal n has bit n - 1, so SIGINT, number 2, is
        // ignored when the mask has 0x2 set. If the line is absent the answer is false.
        string? line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line != null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (signal - 1))) != 0;
    }

    /// <summary>
    /// Returns 0 when the signal was sent, which the tests assert first, as waiting for a child
    /// that never got it would not end.
    /// </summary>
    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
