/*
 * Runs StoredProgressRepair over damaged preference values and checks what it changes, what it
 * only warns about and what it leaves silent. Three tests call Apply directly on an in-memory
 * store, and the first of them goes on to boot the mission with the result. The last goes through
 * the desktop host with real preference and log files, so it also covers that the repaired numbers
 * reach the disk.
 */
using Tidemech.Content.Levels;
using Tidemech.Content.Scenes;
using Tidemech.Content.Templates;
using Tidemech.Desktop.Hosting;
using Tidemech.Desktop.Options;
using Tidemech.Game.State;
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Preferences;
using Tidemech.Tests.Game.Mission;
using Tidemech.Tests.Platform.Preferences;

namespace Tidemech.Tests.Game.State;

/// <summary>Stored level numbers and player models the game does not have are repaired before the mission indexes with them.</summary>
[Collection("Statics")]
public sealed class StoredProgressRepairTests : MissionTestBase
{
    /// <summary>
    /// Levels 1 to 15 and player models 0 to 2 are kept; anything else becomes level 1 or model 0,
    /// with one warning for each value replaced. So 16 with model 0 gives level 1 and one warning,
    /// and 999 with 1000 gives 1 and 0 and two warnings. The unlock count of 5 must come through
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(999, 1, 1, 1, 1)]
    [InlineData(0, 2, 1, 2, 1)]
    [InlineData(-3, 0, 1, 0, 1)]
    [InlineData(16, 0, 1, 0, 1)]
    [InlineData(4, -1, 4, 0, 1)]
    [InlineData(4, 3, 4, 0, 1)]
    [InlineData(4, 1000, 4, 0, 1)]
    [InlineData(999, 1000, 1, 0, 2)]
    [InlineData(int.MinValue, int.MaxValue, 1, 0, 2)]
    [InlineData(1, 0, 1, 0, 0)]
    [InlineData(15, 2, 15, 2, 0)]
    [InlineData(7, 1, 7, 1, 0)]
    public void OutOfRangeValuesAreRepairedWithAWarningAndTheMissionBuilds(int level, int vehicle, int repairedLevel, int repairedVehicle, int warnings)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PreferenceKeys.Levelno, level);
        prefs.SetInt(PreferenceKeys.Vehicle, vehicle);
        prefs.SetInt(PreferenceKeys.Unlock, 5);
        var (host, log) = TestHosts.Create(GameSceneList.Create(), prefs);

        StoredProgressRepair.Apply(prefs, host.Log, startsInMission: true, LevelLibrary.Count, PlayerModelCatalog.Count);

        Assert.Equal((repairedLevel, repairedVehicle, 5), (prefs.GetInt(PreferenceKeys.Levelno), prefs.GetInt(PreferenceKeys.Vehicle), prefs.GetInt(PreferenceKeys.Unlock)));
        Assert.Equal(warnings, log.Lines.Count(l => l.Level == LogLevel.Warning));
        if (level != repairedLevel)
        {
            // The space after the number stops a longer number with the same leading digits from
            // matching.
            Assert.Contains(log.Lines, l => l.Text.Contains($"level number {level} ", StringComparison.Ordinal));
        }

        if (vehicle != repairedVehicle)
        {
            Assert.Contains(log.Lines, l => l.Text.Contains($"player model {vehicle} ", StringComparison.Ordinal));
        }

        // Boots with the repaired store, so a number the mission cannot index with would show up
        // as an error line or a missing player.
        host.Boot(SceneNames.Mission);
        host.Step(3);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        Assert.NotNull(host.Scene.FindWithTag(Tags.Player));
        Assert.True(repairedVehicle < PlayerModelCatalog.Count);
    }

    /// <summary>
    /// Only negative values are reported, one warning each, and even those stay as stored. Large
    /// values pass silently: int.MaxValue earnings with 16 open levels gives no warning.
    /// </summary>
    [Theory]
    [InlineData(-5, 3, 1)]
    [InlineData(1000, -1, 1)]
    [InlineData(int.MinValue, int.MinValue, 2)]
    [InlineData(0, 0, 0)]
    [InlineData(int.MaxValue, 16, 0)]
    public void ANegativeMoneyTotalOrOpenLevelCountIsNamedAndKept(int earning, int unlock, int warnings)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PreferenceKeys.Earning, earning);
        prefs.SetInt(PreferenceKeys.Unlock, unlock);
        var log = new Log();
        var lines = new CapturingLogSink();
        log.AddSink(lines);

        StoredProgressRepair.Apply(prefs, log, startsInMission: false, LevelLibrary.Count, PlayerModelCatalog.Count);

        Assert.Equal(warnings, lines.Lines.Count(l => l.Level == LogLevel.Warning));
        Assert.Equal((earning, unlock), (prefs.GetInt(PreferenceKeys.Earning), prefs.GetInt(PreferenceKeys.Unlock)));
        // Comparing two booleans checks both directions: the message must appear for a negative
        // value and must be absent otherwise.
        Assert.Equal(earning < 0, lines.Texts.Any(t => t.Contains($"\"earning\" is {earning}", StringComparison.Ordinal)));
        Assert.Equal(unlock < 0, lines.Texts.Any(t => t.Contains($"\"unlock\" is {unlock}", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void ANeverStoredLevelIsOnlyFilledInWhenTheRunStartsInTheMission(bool startsInMission, bool expectKey)
    {
        var prefs = new MemoryPreferenceStore();
        var log = new Log();
        var lines = new CapturingLogSink();
        log.AddSink(lines);

        StoredProgressRepair.Apply(prefs, log, startsInMission, LevelLibrary.Count, PlayerModelCatalog.Count);

        // A missing key also reads as 0, so HasKey is what shows whether something was written.
        // Filling in level 1 for a key that was never stored is not a repair and logs nothing.
        Assert.Equal(expectKey, prefs.HasKey(PreferenceKeys.Levelno));
        Assert.Equal(expectKey ? 1 : 0, prefs.GetInt(PreferenceKeys.Levelno));
        Assert.Empty(lines.Lines);
    }

    [Fact]
    public void TheDesktopRepairsADamagedButReadableFileAndStartsTheMission()
    {
        using var data = new TempFolder();
        var file = new FilePreferenceStore(data.File(FilePreferenceStore.DefaultFileName));
        file.SetInt(PreferenceKeys.Levelno, 999);
        file.SetInt(PreferenceKeys.Vehicle, -1);
        file.SetInt(PreferenceKeys.Earning, 4321);
        // The values must be on disk before the host is created, since the host opens its own
        // store from the folder.
        file.Flush();

        Host host = GameHostFactory.Create(new DesktopOptions { Scene = SceneNames.Mission, Seed = 3, Headless = true }, data.Path, out FileLogSink fileLog);
        var log = new CapturingLogSink();
        // This sink joins after Create and sees only later lines, so the repair warnings are
        // looked for in the log file instead.
        host.Log.AddSink(log);
        host.Boot(SceneNames.Mission);
        host.Step(3);
        host.Preferences.Flush();
        // The log file is closed before its text is read back, and the preferences were flushed so
        // that the reopened store sees the repaired values.
        fileLog.Dispose();

        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        string written = File.ReadAllText(data.File(GameHostFactory.LogFileName));
        Assert.Contains("level number 999", written, StringComparison.Ordinal);
        Assert.Contains("player model -1", written, StringComparison.Ordinal);
        var reopened = new FilePreferenceStore(data.File(FilePreferenceStore.DefaultFileName));
        // Level 999 became 1 and model -1 became 0, while the valid earnings of 4321 survived.
        Assert.Equal((1, 0, 4321), (reopened.GetInt(PreferenceKeys.Levelno), reopened.GetInt(PreferenceKeys.Vehicle), reopened.GetInt(PreferenceKeys.Earning)));
        // The file could be read, so its values are repaired in place and no file with .bad- in
        // its name may appear.
        Assert.DoesNotContain(data.Names(), n => n.Contains(".bad-", StringComparison.Ordinal));
    }
}
