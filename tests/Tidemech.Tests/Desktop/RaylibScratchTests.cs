/*
 * Exercises RaylibScreenshotDiversion.PrepareScratch against a real temporary data folder. It
 * returns the path of an emptied scratch folder, or null with one warning when something else
 * occupies that name. Warnings arrive through a callback, collected here in a list so that a test
 * can demand none or exactly one.
 */
using Tidemech.Desktop.Rendering;

namespace Tidemech.Tests.Desktop;

/// <summary>The window library's own pictures go to a scratch folder inside the data folder, which no killed run leaves behind.</summary>
public class RaylibScratchTests : IDisposable
{
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("tidemech-scratch-test-");
    private readonly List<string> _warnings = new();

    public void Dispose() => _data.Delete(recursive: true);

    [Fact]
    public void TheScratchFolderLivesInTheDataFolderAndLosesWhatAKilledRunLeft()
    {
        string stale = Path.Combine(_data.FullName, RaylibScreenshotDiversion.ScratchName);
        Directory.CreateDirectory(stale);
        // Stands for a leftover that must be gone before the folder is used again.
        File.WriteAllText(Path.Combine(stale, "screenshot000.png"), "left by a killed run");

        string? scratch = RaylibScreenshotDiversion.PrepareScratch(_data.FullName, _warnings.Add);

        Assert.Equal(stale, scratch);
        Assert.Empty(Directory.GetFiles(stale));
        Assert.Empty(_warnings);
    }

    /// <summary>
    /// Clearing the scratch folder through a link would delete files in the folder it points to, so
    /// a link is refused, as is a plain file.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALinkOrAFileInItsPlaceIsRefusedAndLeftAlone(bool link)
    {
        string elsewhere = Directory.CreateDirectory(Path.Combine(_data.FullName, "elsewhere")).FullName;
        File.WriteAllText(Path.Combine(elsewhere, "screenshot001.png"), "not ours");
        string scratch = Path.Combine(_data.FullName, RaylibScreenshotDiversion.ScratchName);
        if (link)
        {
            Directory.CreateSymbolicLink(scratch, elsewhere);
        }
        else
        {
            File.WriteAllText(scratch, "a file");
        }

        Assert.Null(RaylibScreenshotDiversion.PrepareScratch(_data.FullName, _warnings.Add));
        Assert.Single(_warnings);
        // The picture behind the link has to survive the refusal.
        Assert.True(File.Exists(Path.Combine(elsewhere, "screenshot001.png")));
    }
}
