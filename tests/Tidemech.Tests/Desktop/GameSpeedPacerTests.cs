/*
 * Asks the pacer about one frame after another and checks which of them step, in short traces and
 * over a long run. The pacer carries its share from call to call, so each answer in play depends
 * on the calls before it.
 */
using Tidemech.Desktop.Hosting;

namespace Tidemech.Tests.Desktop;

/// <summary>The game speed assist steps the game on a share of real frames, each step unchanged, spread evenly.</summary>
public class GameSpeedPacerTests
{
    [Theory]
    [InlineData(100, "1111111111")]
    [InlineData(90, "0111111111")]
    [InlineData(80, "0111101111")]
    [InlineData(60, "0101101011")]
    public void PlayStepsOnTheSpeedsShareOfFramesSpreadEvenly(int speed, string trace)
    {
        var pacer = new GameSpeedPacer();
        string steps = string.Concat(Enumerable.Range(0, trace.Length).Select(_ => pacer.StepThisFrame(speed, playing: true) ? '1' : '0'));
        Assert.Equal(trace, steps);
    }

    [Fact]
    public void OutsidePlayEveryFrameStepsAndTheShareStartsAfresh()
    {
        var pacer = new GameSpeedPacer();
        Assert.False(pacer.StepThisFrame(60, playing: true));
        Assert.True(pacer.StepThisFrame(60, playing: false));
        Assert.True(pacer.StepThisFrame(60, playing: false));
        // At 60 a fresh share begins 0, 1. Had the first false been carried over, this call would
        // already step.
        Assert.False(pacer.StepThisFrame(60, playing: true));
        Assert.True(pacer.StepThisFrame(60, playing: true));

        int steps = Enumerable.Range(0, 6000).Count(_ => pacer.StepThisFrame(70, playing: true));
        Assert.Equal(4200, steps);
    }
}
