/*
 * Checks what a build must carry to be complete: the licence and third-party notices found from
 * the program's folder, and the UI font held by the program itself. The first test looks at the
 * real output folder of the test run, while the version text is tested against a made-up
 * application bundle in a temp folder. The last table fixes the pixel size at which glyphs are
 * rasterised.
 */
using Tidemech.Desktop.Hosting;
using Tidemech.Desktop.Ui;
using Tidemech.Tests.Platform.Preferences;

namespace Tidemech.Tests.Desktop;

/// <summary>What every build carries with it: the licence and notices beside the program, the UI font inside it.</summary>
public sealed class ShippedFilesTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void TheBuildPutsTheLicenceAndNoticesBesideTheProgram()
    {
        string? folder = LicenceNotice.Folder(AppContext.BaseDirectory);
        Assert.NotNull(folder);
        Assert.StartsWith("MIT License", File.ReadAllText(Path.Combine(folder, LicenceNotice.LicenceFile)), StringComparison.Ordinal);
        string notices = File.ReadAllText(Path.Combine(folder, LicenceNotice.NoticesFile));
        // Each name must appear in the notices with this exact spelling and case, so rewording an
        // entry there fails the build's test.
        foreach (string part in new[] { ".NET runtime", "Raylib-cs", "raylib", "GLFW", "miniaudio", "DejaVu Sans Bold", "Bitstream Vera" })
        {
            Assert.Contains(part, notices, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("../Resources", true)]
    [InlineData("elsewhere", false)]
    public void VersionNamesTheNoticesBesideTheProgramOrInTheBundlesResources(string noticesAt, bool found)
    {
        string program = _temp.File("Tidemech.app/Contents/MacOS");
        // GetFullPath folds the ".." away, so "../Resources" becomes Contents/Resources and
        // matches the path the version text prints; "elsewhere" exists too, but is not a place
        // that gets searched.
        string notices = Path.GetFullPath(Path.Combine(program, noticesAt));
        Directory.CreateDirectory(program);
        Directory.CreateDirectory(notices);
        File.WriteAllText(Path.Combine(notices, LicenceNotice.NoticesFile), "notices");

        string text = LicenceNotice.Text(program);
        Assert.StartsWith("Licence: MIT", text, StringComparison.Ordinal);
        Assert.Equal(found, text.Contains("Third-party notices: " + Path.Combine(notices, LicenceNotice.NoticesFile), StringComparison.Ordinal));
        Assert.Equal(!found, text.Contains("lacks", StringComparison.Ordinal));
    }

    [Fact]
    public void TheProgramCarriesItsUiFont()
    {
        byte[]? font = FontSet.BundledFile();
        Assert.NotNull(font);
        // A TrueType file begins with its version, 1.0 as a 16.16 number.
        Assert.Equal(new byte[] { 0, 1, 0, 0 }, font[..4]);
    }

    /// <summary>
    /// The size grows by 72 per unit of scale, so 1.5 gives 108 and 2 gives 144, where it stops. A
    /// scale below 1, or NaN, falls back to the base size.
    /// </summary>
    [Theory]
    [InlineData(1f, FontSet.BaseSize)]
    [InlineData(1.5f, 108)]
    [InlineData(2f, 144)]
    [InlineData(3f, 144)]
    [InlineData(0.5f, FontSet.BaseSize)]
    [InlineData(float.NaN, FontSet.BaseSize)]
    public void GlyphsAreRasterisedAtTheDisplaysScaleUpToTwice(float scale, int size) => Assert.Equal(size, FontSet.RasterSize(scale));
}
