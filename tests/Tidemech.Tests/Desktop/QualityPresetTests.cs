/*
 * Tests how a quality preset and the name of the graphics renderer become the profile the game
 * draws with. QualityProfiles.Resolve settles Auto from that name and adapts High for software
 * renderers, while WindowAntiAliasing and AntiAliasingChoice.Resolve decide the multisampling the
 * window opens with, which must agree with the profile when a preset is chosen. The options panel
 * is then checked to show, explain, change and save the same choice, and the settings file to load
 * it. Summary texts are compared word for word, so changing a profile's numbers means changing
 * them here too.
 */
using Tidemech.Desktop.Options;
using Tidemech.Desktop.Rendering;
using Tidemech.Desktop.Settings;
using Tidemech.Platform.Diagnostics;

namespace Tidemech.Tests.Desktop;

public sealed class QualityPresetTests : IDisposable
{
    /// <summary>
    /// The name is unique to the instance, so runs cannot meet in one folder. It is created by the
    /// settings file test alone, which is why Dispose looks before deleting.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tidemech-quality-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    /// <summary>
    /// Under Auto a known software renderer gets Medium, and any other name here, even an empty
    /// one, gets High. A chosen preset stands whatever the renderer: High stays High on llvmpipe.
    /// </summary>
    [Theory]
    [InlineData(QualityPreset.Auto, "llvmpipe (LLVM 15.0.6, 256 bits)", QualityPreset.Medium)]
    [InlineData(QualityPreset.Auto, "SwiftShader Device (Subzero)", QualityPreset.Medium)]
    [InlineData(QualityPreset.Auto, "NVIDIA GeForce RTX 3060/PCIe/SSE2", QualityPreset.High)]
    [InlineData(QualityPreset.Auto, "", QualityPreset.High)]
    [InlineData(QualityPreset.Low, "NVIDIA GeForce RTX 3060/PCIe/SSE2", QualityPreset.Low)]
    [InlineData(QualityPreset.High, "llvmpipe (LLVM 15.0.6, 256 bits)", QualityPreset.High)]
    public void AutoTakesThePresetTheRendererHoldsAndAChosenOneStands(QualityPreset chosen, string renderer, QualityPreset expected)
    {
        Assert.Equal(expected, QualityProfiles.Resolve(chosen, renderer).Preset);
    }

    [Fact]
    public void PresetsRiseInCostAndEachSaysWhatItChanges()
    {
        QualityProfile[] order = { QualityProfiles.Low, QualityProfiles.Medium, QualityProfiles.High };
        for (int i = 1; i < order.Length; i++)
        {
            Assert.True(order[i].DrawDistance > order[i - 1].DrawDistance);
            Assert.True(order[i].ShadowReach > order[i - 1].ShadowReach);
            // Particles may tie where the distances may not, since Medium and High both show 100%.
            Assert.True(order[i].ParticleShare >= order[i - 1].ParticleShare);
        }

        Assert.False(QualityProfiles.Low.Shadows);
        Assert.Equal(AntiAliasing.Off, QualityProfiles.Medium.AntiAliasing);
        Assert.Equal(AntiAliasing.Msaa4x, QualityProfiles.High.AntiAliasing);
        Assert.Equal("No shadows, no anti-aliasing, view 100 m, 35% particles, 3D at most 854x480", QualityProfiles.Low.Summary);
        Assert.Equal("Soft shadows within 45 m, no anti-aliasing, view 220 m, 100% particles, 3D at most 1280x720", QualityProfiles.Medium.Summary);
        // A map size of 0 does not mean no shadows: Medium has Shadows set and draws soft ones
        // within 45 m without a shadow map.
        Assert.Equal(0, QualityProfiles.Medium.ShadowMapSize);
        Assert.Equal("Sun shadows 2048 px over 70 m, 4x anti-aliasing, view 400 m, 100% particles", QualityProfiles.High.Summary);
    }

    /// <summary>
    /// The player's own anti-aliasing setting counts while the preset is Auto. A chosen preset
    /// overrules it both ways: Medium turns a set Msaa4x off, and High turns a set Off into Msaa4x
    /// on a hardware renderer.
    /// </summary>
    [Theory]
    [InlineData(QualityPreset.Auto, AntiAliasing.Auto, "llvmpipe (LLVM 15.0.6, 256 bits)", AntiAliasing.Off)]
    [InlineData(QualityPreset.Auto, AntiAliasing.Auto, "NVIDIA GeForce RTX 3060/PCIe/SSE2", AntiAliasing.Msaa4x)]
    [InlineData(QualityPreset.Auto, AntiAliasing.Off, "NVIDIA GeForce RTX 3060/PCIe/SSE2", AntiAliasing.Off)]
    [InlineData(QualityPreset.Auto, AntiAliasing.Msaa4x, "llvmpipe (LLVM 15.0.6, 256 bits)", AntiAliasing.Msaa4x)]
    [InlineData(QualityPreset.Medium, AntiAliasing.Msaa4x, "NVIDIA GeForce RTX 3060/PCIe/SSE2", AntiAliasing.Off)]
    [InlineData(QualityPreset.High, AntiAliasing.Off, "NVIDIA GeForce RTX 3060/PCIe/SSE2", AntiAliasing.Msaa4x)]
    [InlineData(QualityPreset.High, AntiAliasing.Off, "", AntiAliasing.Msaa4x)]
    // Multisampling costs a software rasteriser a third of the frame: High smooths in a pass there instead.
    [InlineData(QualityPreset.High, AntiAliasing.Msaa4x, "llvmpipe (LLVM 15.0.6, 256 bits)", AntiAliasing.Off)]
    public void TheWindowOpensWithThePresetsAntiAliasingWhenOneIsChosen(QualityPreset preset, AntiAliasing setting, string renderer, AntiAliasing expected)
    {
        AntiAliasing used = AntiAliasingChoice.Resolve(QualityProfiles.WindowAntiAliasing(preset, setting), renderer);
        Assert.Equal(expected, used);
        QualityProfile profile = QualityProfiles.Resolve(preset, renderer);
        if (preset != QualityPreset.Auto)
        {
            // Checked for chosen presets alone, because under Auto the setting may part from the
            // profile, as when Off is set on a renderer that gets High.
            Assert.Equal(profile.AntiAliasing, used);
        }
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", AntiAliasing.Off, true, 1024, "Sun shadows 1024 px over 70 m, smoothed edges, view 400 m, 100% particles")]
    [InlineData("Microsoft Basic Render Driver", AntiAliasing.Off, true, 1024, "Sun shadows 1024 px over 70 m, smoothed edges, view 400 m, 100% particles")]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", AntiAliasing.Msaa4x, false, 2048, "Sun shadows 2048 px over 70 m, 4x anti-aliasing, view 400 m, 100% particles")]
    public void HighKeepsTheSunsShadowsOnASoftwareRendererAndSmoothsEdgesInAPass(string renderer, AntiAliasing antiAliasing, bool smoothed, int mapSize, string summary)
    {
        // On a software renderer High comes back changed but still named High: the shadow map
        // drops from 2048 to 1024 and multisampling gives way to SmoothEdges, while the distances
        // checked below stay the same.
        QualityProfile high = QualityProfiles.Resolve(QualityPreset.High, renderer);
        Assert.Equal(QualityPreset.High, high.Preset);
        Assert.Equal((antiAliasing, smoothed, mapSize, summary), (high.AntiAliasing, high.SmoothEdges, high.ShadowMapSize, high.Summary));
        Assert.Equal(QualityProfiles.High.ShadowReach, high.ShadowReach);
        Assert.Equal(QualityProfiles.High.DrawDistance, high.DrawDistance);
        // Null means the 3D view has no size limit; Low and Medium do carry one.
        Assert.Null(high.ViewCap);
        Assert.False(QualityProfiles.Medium.SmoothEdges, "Medium's picture is left as it was");
    }

    [Fact]
    public void LowAndMediumDifferInWhatThePlayerSeesAndTheOptionsSayHow()
    {
        QualityProfile low = QualityProfiles.Low;
        QualityProfile medium = QualityProfiles.Medium;
        Assert.False(low.Shadows);
        Assert.True(medium.Shadows);
        // With the distances from the summaries this is 100 against 220 / 2 = 110.
        Assert.True(low.DrawDistance <= medium.DrawDistance / 2f, "the fog closes in at under half Medium's reach");
        WindowSize lowCap = low.ViewCap!.Value;
        WindowSize mediumCap = medium.ViewCap!.Value;
        // By the summaries, 854 x 480 is 409,920 pixels and half of 1280 x 720 is 460,800, so Low
        // passes with some room.
        Assert.True(lowCap.Width * lowCap.Height <= mediumCap.Width * mediumCap.Height / 2, "the 3D view at under half Medium's pixels");

        var settings = new DesktopSettings { Quality = QualityPreset.Low };
        var panel = new DesktopOptionsPanel(settings, _ => { });
        int row = DesktopOptionsPanel.RowOf("Quality");
        // Help is built from the setting as it stands at the call, so Low's text has to be kept
        // before the row moves on to Medium.
        string lowHelp = panel.Help(row);
        panel.Adjust(row, +1);
        Assert.Equal(QualityPreset.Medium, settings.Quality);
        Assert.NotEqual(lowHelp, panel.Help(row));
        Assert.Contains("slow machines", lowHelp, StringComparison.Ordinal);
        Assert.StartsWith(medium.Summary, panel.Help(row), StringComparison.Ordinal);
    }

    [Fact]
    public void TheOptionsRowCyclesThePresetsShowsWhatAutoSettledOnAndSaves()
    {
        var settings = new DesktopSettings();
        int saves = 0;
        // The renderer's name is what lets the row show Auto's outcome, here Medium for llvmpipe.
        var panel = new DesktopOptionsPanel(settings, _ => saves++) { RendererName = "llvmpipe" };
        Assert.Equal("Auto (Medium)", panel.ValueText(DesktopOptionsPanel.RowOf("Quality")));

        panel.Adjust(DesktopOptionsPanel.RowOf("Quality"), +1);
        Assert.Equal((QualityPreset.Low, "Low"), (settings.Quality, panel.ValueText(DesktopOptionsPanel.RowOf("Quality"))));
        // Low must be the shared profile itself, not a copy adapted to the software renderer.
        Assert.Same(QualityProfiles.Low, panel.Quality);
        // Two steps back go from Low to Auto and then wrap round to High; with the step forward
        // before them that makes the three saves counted below.
        panel.Adjust(DesktopOptionsPanel.RowOf("Quality"), -1);
        panel.Adjust(DesktopOptionsPanel.RowOf("Quality"), -1);
        Assert.Equal(QualityPreset.High, settings.Quality);
        Assert.Equal(3, saves);
    }

    /// <summary>
    /// A number that is no preset and a missing entry must both load as Auto, without an exception
    /// that would keep the game from starting with its other settings.
    /// </summary>
    [Theory]
    [InlineData("{\"Quality\": \"Low\"}", QualityPreset.Low)]
    [InlineData("{\"Quality\": 42}", QualityPreset.Auto)]
    [InlineData("{}", QualityPreset.Auto)]
    public void TheChoiceIsKeptInTheSettingsFileAndANonsenseValueFallsBackToAuto(string json, QualityPreset expected)
    {
        // WriteAllText does not create folders, so this has to come first.
        Directory.CreateDirectory(_folder);
        string path = Path.Combine(_folder, DesktopSettingsFile.FileName);
        File.WriteAllText(path, json);
        Assert.Equal(expected, new DesktopSettingsFile(path).Load(new Log()).Quality);
    }
}
