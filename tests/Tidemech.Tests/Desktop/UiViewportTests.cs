/*
 * Checks how the 1280x720 reference space is scaled and centred in a window, and how points and
 * boxes map between the two.
 */
using System.Numerics;
using Tidemech.Desktop.Ui;
using Tidemech.Platform.UI;

namespace Tidemech.Tests.Desktop;

public class UiViewportTests
{
    /// <summary>
    /// Scale is the smaller of w/1280 and h/720, and the leftover is split evenly: 2560x1080 gives
    /// min(2, 1.5) = 1.5, a width of 1920, and 640 / 2 = 320 on each side.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 0f, 0f)]
    [InlineData(1920, 1080, 1.5f, 0f, 0f)]
    [InlineData(1280, 800, 1f, 0f, 40f)]
    [InlineData(2560, 1080, 1.5f, 320f, 0f)]
    [InlineData(640, 720, 0.5f, 0f, 180f)]
    public void ReferenceSpaceFitsUniformlyAndCentred(int w, int h, float scale, float ox, float oy)
    {
        UiViewport v = UiViewport.For(w, h);
        Assert.Equal(scale, v.Scale, 4);
        Assert.Equal(ox, v.OffsetX, 3);
        Assert.Equal(oy, v.OffsetY, 3);
    }

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    [InlineData(1000, 1000)]
    public void PointerPositionsRoundTrip(int w, int h)
    {
        UiViewport v = UiViewport.For(w, h);
        var p = new Vector2(1100, 650);
        Vector2 back = v.ToReference(v.ToScreen(p));
        Assert.True(Vector2.Distance(p, back) < 1e-3f);
    }

    [Fact]
    public void AFullScreenBoxCoversTheLetterboxAndOthersDoNot()
    {
        UiViewport v = UiViewport.For(1280, 800);
        Assert.Equal((0f, 0f, 1280f, 800f), v.ToScreen(UiBox.Reference));
        // At scale 1 with 40 pixel bars, y 20 becomes 60, while the full reference box above
        // stretches over the bars too.
        Assert.Equal((10f, 60f, 100f, 50f), v.ToScreen(new UiBox(10, 20, 100, 50)));
    }

    [Fact]
    public void AZeroSizedWindowDoesNotDivideByZero()
    {
        UiViewport v = UiViewport.For(0, 0);
        Assert.True(float.IsFinite(v.ToReference(Vector2.Zero).X));
    }
}
