/*
 * Checks the colour rules and the theme choice behind the generated ad pictures: contrast,
 * readable ink on each badge, and a fixed theme for each product name.
 */
using Raylib_cs;
using Tidemech.Desktop.Ads;

namespace Tidemech.Tests.Desktop;

public sealed class AdCreativeArtTests
{
    [Theory]
    [InlineData(255, 255, 255, 0, 0, 0, 21f)]
    [InlineData(128, 128, 128, 128, 128, 128, 1f)]
    [InlineData(255, 255, 255, 118, 118, 118, 4.54f)]
    public void ContrastRunsFromOneForTheSameBrightnessToTwentyOneForBlackOnWhite(byte r1, byte g1, byte b1, byte r2, byte g2, byte b2, float expected)
    {
        // Both values are rounded to one decimal, so 4.54 is compared as 4.5.
        Assert.Equal(expected, AdCreativeArt.Contrast(new Color(r1, g1, b1, (byte)255), new Color(r2, g2, b2, (byte)255)), 1);
    }

    [Fact]
    public void EveryThemesBadgeAndCallToActionCarryTheirTextReadably()
    {
        for (int theme = 0; theme < AdCreativeArt.ThemeCount; theme++)
        {
            Color badge = AdCreativeArt.BadgeOfTheme(theme);
            // 4.5 is the usual accessibility minimum for normal-sized text. The theme number in
            // the message tells which badge failed.
            Assert.True(AdCreativeArt.Contrast(badge, AdCreativeArt.InkOn(badge)) >= 4.5f, $"theme {theme}");
        }
    }

    [Fact]
    public void LightBackgroundsGetDarkTextAndDarkOnesWhite()
    {
        // Dark ink may be any near-black shade, while light ink must be exactly white.
        Assert.True(AdCreativeArt.Luminance(AdCreativeArt.InkOn(new Color(250, 200, 40, 255))) < 0.1f);
        Assert.Equal(Color.White, AdCreativeArt.InkOn(new Color(40, 60, 140, 255)));
    }

    /// <summary>
    /// The expected numbers are fixed, so the choice cannot rest on string.GetHashCode, which .NET
    /// seeds anew in each process.
    /// </summary>
    [Theory]
    [InlineData("Gleamwave Sparkling Kelp Tonic", 0)]
    [InlineData("Puffin Pilot Flight School", 5)]
    public void AProductKeepsItsPosterFromRunToRun(string product, int theme)
    {
        Assert.Equal(theme, AdCreativeArt.ThemeOf(product));
    }
}
