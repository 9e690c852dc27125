/*
 * Gathers checks of small, mostly pure helpers of the desktop build: sample conversion, a
 * flat-picture test, the Linux display check and the sky gradient. The tests share no state, and
 * each passes its whole input in, even the environment variables.
 */
using Tidemech.Platform.Input;
using Tidemech.Desktop.Audio;
using Tidemech.Desktop.Hosting;
using Tidemech.Desktop.Rendering;
using Tidemech.Platform.Rendering;

namespace Tidemech.Tests.Desktop;

public class SmallPiecesTests
{
    [Fact]
    public void PcmIsScaledTo16BitClampedAndNanIsSilence()
    {
        float[] source = { 0f, 1f, -1f, 0.5f, 3f, -7f, float.NaN };
        var target = new short[source.Length];
        Pcm16.Convert(source, target);
        // The factor is 32767 on both sides, so -1 gives -32767 and not -32768; 0.5 gives 16383.5,
        // which rounds to 16384. A target shorter than the source is refused with an exception.
        Assert.Equal(new short[] { 0, 32767, -32767, 16384, 32767, -32767, 0 }, target);
        Assert.Throws<ArgumentException>(() => Pcm16.Convert(source, new short[2]));
    }

    [Theory]
    [InlineData(new uint[0], true)]
    [InlineData(new uint[] { 5, 5, 5, 5 }, true)]
    [InlineData(new uint[] { 5, 5, 5, 6 }, false)]
    public void APictureOfOneColourIsFlat(uint[] pixels, bool flat) => Assert.Equal(flat, ImageCheck.IsFlat(pixels));

    [Theory]
    [InlineData(null, null, true, DisplayCheck.NoDisplayMessage)]
    [InlineData(":0", null, true, null)]
    [InlineData(":0", "wayland-0", true, null)]
    [InlineData("", "wayland-0", true, DisplayCheck.WaylandOnlyMessage)]
    [InlineData(null, "wayland-0", true, DisplayCheck.WaylandOnlyMessage)]
    [InlineData(null, null, false, null)]
    public void AWindowOnLinuxNeedsAnX11DisplayWhichWaylandGivesThroughXWayland(string? display, string? wayland, bool linux, string? problem)
    {
        // Stands in for the process environment, so the result does not depend on the machine that
        // runs the tests; any other variable reads as unset.
        string? Env(string name) => name == "DISPLAY" ? display : name == "WAYLAND_DISPLAY" ? wayland : null;
        Assert.Equal(problem, DisplayCheck.Problem(Env, linux));
        Assert.Equal(problem == null, DisplayCheck.HasDisplay(Env, linux));
    }

    [Fact]
    public void TheSkyRunsFromGroundThroughHorizonToZenith()
    {
        // Ground, horizon and zenith get different colours, so a mix-up between them cannot pass.
        var sky = new SkyMaterial("s", new Rgba(0, 0, 1), new Rgba(1, 1, 1), new Rgba(0, 1, 0), new Rgba(1, 1, 1));
        Assert.Equal(sky.Horizon, SkyGradient.ColourAt(sky, 0));
        Assert.Equal(sky.Zenith, SkyGradient.ColourAt(sky, 90));
        Assert.Equal(sky.Ground, SkyGradient.ColourAt(sky, -45));

        // Level camera: horizon mid-screen; looking up moves it down the screen, and the row maps back to elevation 0.
        Assert.Equal(360f, SkyGradient.HorizonRow(0, 60, 720), 3);
        // Row numbers grow downwards, so a camera pitched up by 20 degrees puts the horizon below
        // the middle row, 360.
        float row = SkyGradient.HorizonRow(20, 60, 720);
        Assert.True(row > 360f);
        Assert.Equal(0f, SkyGradient.ElevationAtRow(row, 20, 60, 720), 3);
    }
}
