using Tidemech.Desktop.Options;
using Tidemech.Desktop.Rendering;

namespace Tidemech.Tests.Desktop.Rendering;

public sealed class ViewResolutionTests
{
    [Theory]
    // Within the cap, or no cap: the window's own resolution.
    [InlineData(1280, 720, 1280, 720, 1280, 720)]
    [InlineData(1024, 768, 1280, 720, 1024, 768)]
    [InlineData(3840, 2160, 0, 0, 3840, 2160)]
    // Just past it (up to half as many pixels again) the stretch would cost more than the pixels it saves.
    [InlineData(1366, 768, 1280, 720, 1366, 768)]
    [InlineData(1440, 900, 1280, 720, 1440, 900)]
    [InlineData(1024, 600, 854, 480, 1024, 600)]
    // Further above it: the window's shape at about the cap's pixel count.
    [InlineData(1600, 900, 1280, 720, 1280, 720)]
    [InlineData(1920, 1080, 1280, 720, 1280, 720)]
    [InlineData(2560, 1440, 1280, 720, 1280, 720)]
    [InlineData(1920, 1200, 1280, 720, 1214, 759)]
    [InlineData(2560, 1080, 1280, 720, 1478, 624)]
    [InlineData(1920, 1080, 854, 480, 854, 480)]
    // A window the system reports as empty (minimised) still gets a drawable size.
    [InlineData(0, 0, 1280, 720, 1, 1)]
    public void TheViewKeepsTheWindowsShapeWithinTheCapsPixels(int width, int height, int capWidth, int capHeight, int expectedWidth, int expectedHeight)
    {
        // A cap width of 0 in the rows means no cap, since attributes cannot hold a WindowSize.
        WindowSize? cap = capWidth > 0 ? new WindowSize(capWidth, capHeight) : null;
        WindowSize view = ViewResolution.For(width, height, cap);
        Assert.Equal(new WindowSize(expectedWidth, expectedHeight), view);
    }

    [Theory]
    [InlineData(QualityPreset.Auto, "llvmpipe (LLVM 15.0.6, 256 bits)", 1280, 720)]
    [InlineData(QualityPreset.Medium, "NVIDIA GeForce RTX 3060/PCIe/SSE2", 1280, 720)]
    [InlineData(QualityPreset.Low, "llvmpipe (LLVM 15.0.6, 256 bits)", 854, 480)]
    [InlineData(QualityPreset.Auto, "NVIDIA GeForce RTX 3060/PCIe/SSE2", 1920, 1080)]
    [InlineData(QualityPreset.High, "llvmpipe (LLVM 15.0.6, 256 bits)", 1920, 1080)]
    public void AFullHdWindowDrawsTheViewAtThePresetsResolution(QualityPreset preset, string renderer, int expectedWidth, int expectedHeight)
    {
        QualityProfile profile = QualityProfiles.Resolve(preset, renderer);
        Assert.Equal(new WindowSize(expectedWidth, expectedHeight), ViewResolution.For(1920, 1080, profile.ViewCap));
    }
}
