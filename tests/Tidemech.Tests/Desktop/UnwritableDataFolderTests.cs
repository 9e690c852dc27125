/*
 * Starts the game with a data path that cannot be created and checks that play goes on while the
 * loss is reported. The constructor writes a plain file into a temporary folder, and Unwritable
 * names a folder below that file. One test inspects the host, its preferences and its log; the
 * other runs the whole game and reads its exit code. Game statics are reset before and after each
 * test.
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
/// A data folder nothing can be written to (here: below a plain file, which stops even a root
/// user) costs the log file and the saves, never the game.
/// </summary>
[Collection("Statics")]
public sealed class UnwritableDataFolderTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public UnwritableDataFolderTests()
    {
        File.WriteAllText(_temp.File("plain-file"), "not a folder");
        GameStatics.Reset();
    }

    private string Unwritable => Path.Combine(_temp.File("plain-file"), "tidemech");

    public void Dispose()
    {
        GameStatics.Reset();
        _temp.Dispose();
    }

    [Fact]
    public void TheGameRunsWithItsProgressInMemoryAndSaysWhatIsLost()
    {
        Host host = GameHostFactory.Create(new DesktopOptions { Seed = 2, Headless = true }, Unwritable, out FileLogSink fileLog);
        var log = new CapturingLogSink();
        host.Log.AddSink(log);
        Assert.False(fileLog.IsOpen);

        host.Boot(SceneNames.MainMenu);
        host.Step(30);
        host.Preferences.SetInt(PreferenceKeys.Earning, 1500);
        host.Preferences.Flush();
        // The second flush meets the same failure, yet the log must hold just one warning about
        // it.
        host.Preferences.Flush();

        var store = Assert.IsType<FilePreferenceStore>(host.Preferences);
        Assert.True(store.IsFailing);
        // The failed writes must not drop the value, which is still read back from memory.
        Assert.Equal(1500, host.Preferences.GetInt(PreferenceKeys.Earning));
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("could not be saved", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        fileLog.Dispose();
    }

    [Fact]
    public void AWholeHeadlessRunFinishesNormally()
    {
        // Sixty frames of 0.05 s make three seconds of game time.
        DesktopOptions options = OptionsParser.Parse(new[] { "--headless", "--frames", "60", "--fixed-dt", "0.05", "--seed", "4" });
        Assert.Equal(0, new DesktopGame(options, Unwritable).Run(TextWriter.Null));
    }
}
