/*
 * Plays one short headless game four times over a single temporary data folder: a whole run, a run
 * that throws under CrashGuard, and two further starts. Each step reads what the earlier ones left
 * on disk, so the order of the runs is part of the test. Run and Game build each game from the
 * same Args, which keeps the crashing run comparable with the first one. GameStatics is shared by
 * the whole process, so it is reset before each game and again on disposal.
 */
using Tidemech.Desktop.Hosting;
using Tidemech.Desktop.Options;
using Tidemech.Game.State;
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Preferences;
using Tidemech.Tests.Platform.Preferences;

namespace Tidemech.Tests.Desktop;

/// <summary>
/// An error nothing catches, forced in the middle of a frame of a real headless run (a frame
/// service that changes a saved value, then throws), goes through the same guard the program
/// puts around the game.
/// </summary>
[Collection("Statics")]
public sealed class CrashRunTests : IDisposable
{
    /// <summary>
    /// Must stay below the 60 frames in Args, or the run ends before the fault. The report check
    /// spells out "frame 20", so both change together.
    /// </summary>
    private const int CrashFrame = 20;
    /// <summary>
    /// Has to differ from whatever an ordinary run stores under Earning, or the last preference
    /// check could not tell the two apart.
    /// </summary>
    private const int ValueOfTheBrokenFrame = 424242;

    private static readonly string[] Args = { "--headless", "--frames", "60", "--fixed-dt", "0.05", "--seed", "3", "--scene", SceneNames.MainMenu };

    private readonly TempFolder _data = new();

    public CrashRunTests() => GameStatics.Reset();

    private string PreferenceFile => _data.File(FilePreferenceStore.DefaultFileName);

    public void Dispose()
    {
        GameStatics.Reset();
        _data.Dispose();
    }

    [Fact]
    public void ACrashWritesAReportSaysWhereAndLeavesThePreferencesAsTheLastWholeFrameSavedThem()
    {
        Assert.Equal(0, Run(new CapturingLogSink()));
        // These bytes from an undisturbed run are the baseline for the crashed run, which starts
        // from the same file.
        byte[] saved = File.ReadAllBytes(PreferenceFile);

        var console = new StringWriter();
        var guard = new CrashGuard(_data.Path, console, Args);
        GameStatics.Reset();
        // The guard's own Recent sink watches the game's log, which is how the warning logged just
        // before the throw can appear in the report.
        int exit = guard.Run(() => Game(guard.Recent, host => host.AddService(new FaultAtFrame(CrashFrame))).Run(TextWriter.Null));

        Assert.Equal(CrashGuard.ExitCode, exit);
        string report = Assert.IsType<string>(guard.ReportPath);
        Assert.Equal(Path.Combine(_data.Path, CrashReport.FolderName), Path.GetDirectoryName(report));
        Assert.Contains(report, console.ToString(), StringComparison.Ordinal);

        string text = File.ReadAllText(report);
        Assert.Contains("Version: " + GameVersion.Text, text, StringComparison.Ordinal);
        Assert.Contains("Command line: " + string.Join(' ', Args), text, StringComparison.Ordinal);
        Assert.Contains("System.InvalidOperationException: forced in frame 20", text, StringComparison.Ordinal);
        Assert.Contains(nameof(FaultAtFrame), text, StringComparison.Ordinal);
        Assert.Contains("warning: the frame is about to fail", text, StringComparison.Ordinal);

        // Byte equality shows that the value set in the failing frame stayed in memory and never
        // reached the file.
        Assert.Equal(saved, File.ReadAllBytes(PreferenceFile));
        Assert.NotEqual(ValueOfTheBrokenFrame, FilePreferenceStore.InFolder(_data.Path).GetInt(PreferenceKeys.Earning));

        // The next start mentions the report once, the one after it no more.
        var next = new CapturingLogSink();
        Assert.Equal(0, Run(next));
        Assert.Single(next.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(report, StringComparison.Ordinal));
        var later = new CapturingLogSink();
        Assert.Equal(0, Run(later));
        // Looking for the folder name instead of the full path also catches a mention of any other
        // report.
        Assert.DoesNotContain(later.Lines, l => l.Text.Contains(CrashReport.FolderName, StringComparison.Ordinal));
    }

    private int Run(ILogSink watcher)
    {
        GameStatics.Reset();
        return Game(watcher, null).Run(TextWriter.Null);
    }

    private DesktopGame Game(ILogSink watcher, Action<Host>? ready) =>
        new(OptionsParser.Parse(Args), _data.Path) { LogWatcher = watcher, HostReady = ready };

    private sealed class FaultAtFrame : IFrameService
    {
        private readonly int _frame;
        private int _ticks;

        public FaultAtFrame(int frame) => _frame = frame;

        public void Tick(Host host)
        {
            // The count goes up before the comparison, so with 20 the first 19 ticks return and
            // the twentieth fails.
            if (++_ticks < _frame)
            {
                return;
            }

            // The warning and the changed value must both come before the throw, since the test
            // looks for the first in the report and for the absence of the second on disk.
            host.Log.Warning("the frame is about to fail");
            host.Preferences.SetInt(PreferenceKeys.Earning, ValueOfTheBrokenFrame);
            throw new InvalidOperationException($"forced in frame {_frame}");
        }
    }
}
