/*
 * Checks that the counter's text follows the frame number and that repeating a number returns the
 * very same string object.
 */
using Tidemech.Desktop.Ui;

namespace Tidemech.Tests.Desktop;

public class FrameRateTextTests
{
    [Fact]
    public void TheCounterReadsItsFramesAndIsMadeAgainOnlyWhenTheyChange()
    {
        var fps = new FrameRateText();
        string sixty = fps.For(60);
        Assert.Equal("60 FPS", sixty);
        Assert.Same(sixty, fps.For(60));
        Assert.Equal("59 FPS", fps.For(59));
        Assert.Equal("0 FPS", fps.For(0));
    }
}
