using System.Globalization;
using Tidemech.Game.State;
using Tidemech.Platform.Ads;
using Tidemech.Platform.Diagnostics;
using Xunit.Abstractions;

namespace Tidemech.Tests.Content.Scenes;

/// <summary>
/// Long runs of the real game: every count that a leak would raise comes back to the same value
/// at the same point of every round, and nothing logs an error.
/// </summary>
[Collection("Statics")]
public sealed class SoakTests : IDisposable
{
    private const string HoursVariable = "TIDEMECH_SOAK_HOURS";

    private readonly ITestOutputHelper _output;

    public SoakTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => GameStatics.Reset();

    /// <summary>With ads serving, and with every ad load failing (which must never hold up a scene).</summary>
    [Theory]
    [InlineData(AdsMode.On)]
    [InlineData(AdsMode.Fail)]
    public void RoundAfterRoundNothingPilesUp(AdsMode ads) => Soak(ads, cycles: 40, gameHours: 0);

    /// <summary>Runs for TIDEMECH_SOAK_HOURS hours of game time (e.g. 8); does nothing when it is unset.</summary>
    [Fact]
    public void LongSoakWhenAsked()
    {
        string? text = Environment.GetEnvironmentVariable(HoursVariable);
        if (string.IsNullOrWhiteSpace(text))
        {
            _output.WriteLine($"{HoursVariable} is not set; the long soak did not run.");
            return;
        }

        Assert.True(double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double hours) && hours > 0,
            $"{HoursVariable}='{text}' is not a positive number of hours.");
        Soak(AdsMode.On, cycles: int.MaxValue, gameHours: hours);
    }

    private void Soak(AdsMode ads, int cycles, double gameHours)
    {
        var run = new SoakRun(ads);
        run.Boot();
        SoakCounts pausedBaseline = run.Cycle();
        SoakCounts menuBaseline = SoakCounts.Of(run.Host);
        int linesPerCycle = -1;
        int linesBefore = run.Log.Lines.Count;
        Assert.False(menuBaseline.InputBlocked);
        _output.WriteLine($"baseline in the paused mission: {pausedBaseline}");
        _output.WriteLine($"baseline in the main menu: {menuBaseline}");

        double limitSeconds = gameHours * 3600.0;
        for (int i = 1; i < cycles && (gameHours <= 0 || run.Host.Time.UnscaledNow < limitSeconds); i++)
        {
            SoakCounts paused = run.Cycle();
            SoakCounts menu = SoakCounts.Of(run.Host);
            Assert.Equal(pausedBaseline, paused);
            Assert.Equal(menuBaseline, menu);

            int lines = run.Log.Lines.Count - linesBefore;
            linesBefore = run.Log.Lines.Count;
            if (linesPerCycle < 0)
            {
                linesPerCycle = lines;
            }

            Assert.True(lines <= linesPerCycle, $"cycle {run.Cycles} wrote {lines} log lines, the one before {linesPerCycle}");
            string[] errors = run.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray();
            Assert.True(errors.Length == 0, $"cycle {run.Cycles}: {string.Join(" | ", errors)}");
            if (run.Cycles % 100 == 0)
            {
                _output.WriteLine($"{run.Cycles} rounds, {run.Host.Time.UnscaledNow / 3600.0:0.00} h");
            }

            // The capturing sink is the test's own memory; keep it from growing over hours.
            if (run.Log.Lines.Count > 100_000)
            {
                run.Log.Clear();
                linesBefore = 0;
            }
        }

        _output.WriteLine($"{run.Cycles} rounds, {run.Host.Time.FrameCount} frames, {run.Host.Time.UnscaledNow:0} s, {run.Presenter.Presented.Count} ads shown");
        Assert.DoesNotContain(run.Log.Lines, l => l.Level == LogLevel.Error);
        if (ads == AdsMode.On)
        {
            Assert.True(run.Presenter.Presented.Count >= run.Cycles * 2, "the pauses and rewarded videos showed ads");
        }
        else
        {
            Assert.Empty(run.Presenter.Presented);
        }
    }
}
