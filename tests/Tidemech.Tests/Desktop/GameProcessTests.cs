/*
 * Starts the built game as a child process and steers it through its output, Unix signals and exit
 * status. Each test first reads the launch line, which blocks until the child is really running,
 * and only then sends a signal or starts a second copy. Output is read to its end before waiting
 * for the exit, because a child blocked on a full pipe would never leave. The finally blocks kill
 * a child that a failed check left running, since these runs have no frame limit.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Tidemech.Desktop.Hosting;
using Tidemech.Desktop.Options;
using Tidemech.Game.State;
using Tidemech.Platform.Input;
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
        GameStatics.Reset();
        _data.Dispose();
    }

    [Theory]
    [InlineData("SIGINT", 2)]
    [InlineData("SIGTERM", 15)]
    [InlineData("SIGHUP", 1)]
    public void AStoppedRecordingIsFinishedAndReplaysToItsChecksum(string name, int signal)
    {
        string file = _data.File(name + ".rec");
        using Process game = StartGame("--headless", "--verbose", "--data-dir", _data.Path, "--record", file, "--seed", "7", "--fixed-dt", "0.0166667");
        try
        {
            // The launch line comes before the loop; the next line is logged from inside it.
            Assert.Contains(" started at ", game.StandardOutput.ReadLine() ?? "", StringComparison.Ordinal);
            Assert.NotNull(game.StandardOutput.ReadLine());
            // The call returns 0 when the signal was sent; whether the game handled it shows only
            // in the exit status below.
            Assert.Equal(0, Kill(game.Id, signal));
            string rest = game.StandardOutput.ReadToEnd();
            game.WaitForExit();

            Assert.Equal(0, game.ExitCode);
            // Verbose log lines share the output with the result, so the checksum is taken from
            // the last line.
            string checksum = rest.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
            Assert.Matches("^checksum [0-9a-f]{16}$", checksum);
            InputRecording recording = InputRecording.Load(file);
            Assert.True(recording.IsComplete);
            // A signal that came before the first frame would leave a complete but empty
            // recording, which would prove nothing on replay.
            Assert.True(recording.FrameCount > 0);

            GameStatics.Reset();
            var output = new StringWriter();
            // The replay runs inside the test process and without --verbose, so the checksum is
            // all it prints. No seed or step is passed, as the recording supplies them.
            Assert.Equal(0, new DesktopGame(OptionsParser.Parse(new[] { "--headless", "--replay", file }), _data.Path).Run(output));
            Assert.Equal(checksum, output.ToString().Trim());
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill();
                game.WaitForExit();
            }
        }
    }

    [Fact]
    public void ASecondCopyOnTheSameDataFolderSaysSoAndLeavesWithoutTouchingIt()
    {
        using Process first = StartGame("--headless", "--verbose", "--data-dir", _data.Path, "--fixed-dt", "0.0166667");
        try
        {
            // Once this line has arrived the first copy is up, so the second one cannot win the
            // folder by starting faster.
            Assert.Contains(" started at ", first.StandardOutput.ReadLine() ?? "", StringComparison.Ordinal);
            string[] before = Directory.GetFiles(_data.Path).Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal).ToArray();
            long log = new FileInfo(_data.File("tidemech.log")).Length;

            using Process second = StartGame("--headless", "--data-dir", _data.Path, "--frames", "5");
            string errors = second.StandardError.ReadToEnd();
            second.WaitForExit();

            Assert.Equal(3, second.ExitCode);
            Assert.Contains("another copy of the game is already using the data folder", errors, StringComparison.Ordinal);
            Assert.Equal(before, Directory.GetFiles(_data.Path).Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal).ToArray());
            // Only the second copy was given --frames, so a line with that text would mean it had
            // written its command line to the shared log.
            Assert.DoesNotContain(File.ReadLines(_data.File("tidemech.log")), l => l.Contains("--frames", StringComparison.Ordinal));
            // The first copy is still running and may add lines, so the log may grow; a shorter
            // one would mean the second copy had emptied it.
            Assert.True(new FileInfo(_data.File("tidemech.log")).Length >= log);

            // Ending the first copy with SIGTERM also shows that the refused second start did not
            // disturb it.
            Assert.Equal(0, Kill(first.Id, 15));
            first.StandardOutput.ReadToEnd();
            first.WaitForExit();
            Assert.Equal(0, first.ExitCode);
        }
        finally
        {
            if (!first.HasExited)
            {
                first.Kill();
                first.WaitForExit();
            }
        }
    }

    private static Process StartGame(params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Tidemech.dll");
        Assert.True(File.Exists(dll), "the game was not built next to the tests: " + dll);
        // The dotnet command line sets this variable for its children, and using it keeps the game
        // on the same host as the tests. If it is empty or names no file, dotnet is looked up on
        // the path.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(dll);
        foreach (string arg in args)
        {
            // ArgumentList escapes each entry by itself, so a data folder with spaces stays one
            // argument.
            start.ArgumentList.Add(arg);
        }

        return Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
    }

    /// <summary>
    /// Process.Kill ends a child by force, which leaves it no chance to finish its recording, so
    /// the C library is called directly. This ties these tests to Unix systems.
    /// </summary>
    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
