/*
 * Launches the host twice over one temporary data folder, then reads the log file back to check
 * that each launch added its own start line. The sink is disposed before the next launch, so both
 * runs append to the same file in turn and the final read sees all of it. The wording for an empty
 * argument list is checked on LaunchLine alone, without a host.
 */
using Tidemech.Desktop.Hosting;
using Tidemech.Desktop.Options;
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Engine;
using Tidemech.Tests.Platform.Preferences;

namespace Tidemech.Tests.Desktop;

public sealed class LaunchLogTests
{
    [Fact]
    public void EachLaunchBeginsTheLogWithItsVersionTimeAndOptions()
    {
        using var data = new TempFolder();
        // The space in "a folder" is what makes the second start line quote that value.
        string[][] launches = { new[] { "--headless", "--seed", "4" }, new[] { "--headless", "--data-dir", "a folder" } };
        foreach (string[] args in launches)
        {
            // DataDir is cleared so the temporary folder is used, while the raw arguments still go
            // to the log as typed.
            Host host = GameHostFactory.Create(OptionsParser.Parse(args) with { DataDir = null }, data.Path, out FileLogSink fileLog, arguments: args);
            host.Log.Info("played");
            fileLog.Dispose();
        }

        string[] lines = File.ReadAllLines(data.File(GameHostFactory.LogFileName));
        string[] starts = lines.Where(l => l.Contains(" started at ", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, starts.Length);
        Assert.StartsWith(starts[0], lines[0], StringComparison.Ordinal);
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z info: Tidemech \S+ started at \d{4}-\d\d-\d\d \d\d:\d\d:\d\d UTC with options: --headless --seed 4$", starts[0]);
        Assert.EndsWith("with options: --headless --data-dir 'a folder'", starts[1], StringComparison.Ordinal);
        Assert.Equal(2, lines.Count(l => l.EndsWith(" info: played", StringComparison.Ordinal)));
    }

    [Fact]
    public void ALaunchWithoutOptionsSaysSo() =>
        Assert.EndsWith("with options: (none)", GameHostFactory.LaunchLine(Array.Empty<string>(), DateTime.UnixEpoch), StringComparison.Ordinal);
}
