/*
 * Checks how a wanted anti-aliasing setting and a renderer name resolve to the mode used. Auto is
 * decided by the name, while an explicit setting passes through unchanged.
 */
using Tidemech.Desktop.Rendering;

namespace Tidemech.Tests.Desktop.Rendering;

public class AntiAliasingChoiceTests
{
    /// <summary>
    /// Some graphics card names share words with the software ones: the Radeon entry contains LLVM
    /// and the Intel entry Mesa, so neither word alone may switch Auto off. An empty name counts as
    /// a graphics card.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", AntiAliasing.Off)]
    [InlineData("softpipe", AntiAliasing.Off)]
    [InlineData("Mesa X11 swrast", AntiAliasing.Off)]
    [InlineData("Google SwiftShader", AntiAliasing.Off)]
    [InlineData("Apple Software Renderer", AntiAliasing.Off)]
    [InlineData("Microsoft Basic Render Driver", AntiAliasing.Off)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", AntiAliasing.Msaa4x)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", AntiAliasing.Msaa4x)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", AntiAliasing.Msaa4x)]
    [InlineData("", AntiAliasing.Msaa4x)]
    public void AutoIsOffOnSoftwareRenderersAndMultisampledOnGraphicsCards(string renderer, AntiAliasing expected) =>
        Assert.Equal(expected, AntiAliasingChoice.Resolve(AntiAliasing.Auto, renderer));

    /// <summary>
    /// Each setting is paired with a renderer for which Auto gives the opposite answer.
    /// </summary>
    [Theory]
    [InlineData(AntiAliasing.Off, "NVIDIA GeForce RTX 3060/PCIe/SSE2")]
    [InlineData(AntiAliasing.Msaa4x, "llvmpipe (LLVM 15.0.6, 256 bits)")]
    public void AnExplicitChoiceStandsWhateverTheRenderer(AntiAliasing wanted, string renderer) =>
        Assert.Equal(wanted, AntiAliasingChoice.Resolve(wanted, renderer));
}
