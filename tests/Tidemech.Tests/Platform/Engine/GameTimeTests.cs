/*
 * Checks the host's clock: how a real frame time becomes the unscaled and the game delta, which
 * time scales are accepted, how exactly time adds up, and how one clock takes over from another.
 */
using Tidemech.Platform.Engine;

namespace Tidemech.Tests.Platform.Engine;

public class GameTimeTests
{
    /// <summary>
    /// Clamping to 0 through 0.1 comes before scaling. A real 5 s at scale 2 becomes 0.1 unscaled
    /// and then 0.2 game time, so the game delta may exceed the cap. NaN and negative times count
    /// as 0.
    /// </summary>
    [Theory]
    [InlineData(0.016f, 1f, 0.016f, 0.016f)]
    [InlineData(0.1f, 1f, 0.1f, 0.1f)]
    [InlineData(5f, 1f, 0.1f, 0.1f)]
    [InlineData(5f, 2f, 0.1f, 0.2f)]
    [InlineData(0.05f, 0f, 0.05f, 0f)]
    [InlineData(-1f, 1f, 0f, 0f)]
    [InlineData(float.NaN, 1f, 0f, 0f)]
    [InlineData(float.PositiveInfinity, 0.5f, 0.1f, 0.05f)]
    public void TheUnscaledDeltaIsClampedAndTheGameDeltaScaled(float real, float scale, float unscaled, float game)
    {
        var (host, _) = TestHosts.Create();
        host.Time.TimeScale = scale;
        host.RunFrame(real);
        Assert.Equal(unscaled, host.Time.UnscaledDeltaTime, 6);
        Assert.Equal(game, host.Time.DeltaTime, 6);
        Assert.Equal(game, host.Time.Now, 6);
    }

    [Theory]
    [InlineData(-2f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(3f, 3f)]
    public void ATimeScaleIsNeverNegative(float set, float read)
    {
        var time = new GameTime { TimeScale = set };
        Assert.Equal(read, time.TimeScale);
    }

    [Fact]
    public void TimeAccumulatesWithoutFloatDriftOverAnHour()
    {
        var (host, _) = TestHosts.Create();
        const int frames = 60 * 60 * 60;
        host.Step(frames);
        // Multiplies the rounded float step in double, so the rounding of 1f/60f is on both sides
        // and only accumulation error over 216,000 frames is measured.
        double expected = frames * (double)(1f / 60f);
        Assert.True(Math.Abs(host.Time.Now - expected) < 1e-6, $"{host.Time.Now} vs {expected}");
        Assert.Equal(frames, host.Time.FrameCount);
    }

    [Fact]
    public void AHostContinuedFromAnotherHostsClockCountsExactlyAsThatHostDid()
    {
        var (first, _) = TestHosts.Create();
        first.Step(1000);
        first.Time.TimeScale = 0.5f;
        var (second, _) = TestHosts.Create();
        second.Time.ContinueFrom(first.Time.Now, first.Time.UnscaledNow, first.Time.TimeScale);
        first.Step(7);
        second.Step(7);
        Assert.Equal(first.Time.Now, second.Time.Now);
        Assert.Equal(first.Time.UnscaledNow, second.Time.UnscaledNow);
        // The second clock has run frames by now, and from then on taking over another time is
        // refused.
        Assert.Throws<InvalidOperationException>(() => second.Time.ContinueFrom(0, 0, 1f));
    }
}
