/*
 * Runs a small mission with the high-contrast option on, off or switched midway, and reads the
 * colours the HUD ends up with. Start hands the option to the host through ChosenCues, closes the
 * opening message and steps once, so the HUD has been through a frame before a test looks at it.
 * Tests that switch the option set it on the same ChosenCues and step again, as the colours are
 * expected to follow on the next frame. Contrast, Luminance and Linear work out the ratio here,
 * independently of the HUD's code.
 */
using Tidemech.Content.Ui;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;
using Tidemech.Platform.UI;
using Tidemech.Tests.Game.Mission;

namespace Tidemech.Tests.Content.Ui;

/// <summary>The high-contrast HUD: every text at least 7:1 against its opaque plate while on, the game's own colours back when off, play alike.</summary>
[Collection("Statics")]
public sealed class HighContrastHudTests : MissionTestBase
{
    private const string Level = """
        time: 60
        targets: 5
        message: Test
        soldier-range: 2
        map:
        ...........
        ...........
        ===T===C===
        ...........
        .....S.....
        ...........
        .....P.....
        ...........
        """;

    /// <summary>
    /// The cues object is returned along with the host so that a test can flip the option while the
    /// mission runs.
    /// </summary>
    private static (Host Host, HighContrastHud Hud, ChosenCues Cues) Start(bool on)
    {
        var cues = new ChosenCues { HighContrast = on };
        Host host = RealMission.StartOn(Level, service: cues);
        RealMission.Dismiss(host);
        host.Step();
        return (host, host.Scene.FindObjectOfType<HighContrastHud>()!, cues);
    }

    [Theory]
    [InlineData("Health")]
    [InlineData("Timer")]
    [InlineData("Targets")]
    [InlineData("Compass")]
    [InlineData("Compass Bearing")]
    [InlineData("Mission Message")]
    [InlineData("Water Hint Plate")]
    [InlineData("First Mission Hint")]
    public void EveryPlateBehindAHudTextIsTakenIn(string plate)
    {
        (_, HighContrastHud hud, _) = Start(on: false);
        Assert.Contains(hud.Plates, p => p.Object.Name == plate);
    }

    [Fact]
    public void OnEveryTextReachesSevenToOneAgainstItsOpaquePlate()
    {
        (Host host, HighContrastHud hud, _) = Start(on: true);
        host.Step();
        Assert.True(hud.On);
        Assert.All(hud.Plates, p => Assert.Equal(1f, p.Color.A));
        // Texts and plates are paired by index through PlateOf, as several texts may share one
        // plate.
        for (int i = 0; i < hud.Texts.Count; i++)
        {
            Label text = hud.Texts[i];
            // Contrast ignores alpha, so its ratio only holds for what is seen if both text and
            // plate are opaque.
            Assert.Equal(1f, text.Color.A);
            double ratio = Contrast(text.Color, hud.PlateOf(i).Color);
            Assert.True(ratio >= 7.0, $"{text.Object.Name} \"{text.Text}\": {ratio:0.0}:1");
        }
    }

    [Fact]
    public void TodaysColoursAreKeptWhileOffAndComeBackWhenTurnedOff()
    {
        (Host host, HighContrastHud hud, ChosenCues cues) = Start(on: false);
        // ToArray reads the colours now; a lazy Select would run at the final comparison and
        // compare the HUD with itself.
        Rgba[] plates = hud.Plates.Select(p => p.Color).ToArray();
        Rgba[] texts = hud.Texts.Select(t => t.Color).ToArray();
        // The game's own plates are see-through, and some texts are muted, so "on" must change them.
        Assert.Contains(plates, c => c.A < 1f);
        Assert.Contains(texts, c => c != HighContrastHud.Text);

        cues.HighContrast = true;
        host.Step();
        Assert.All(hud.Plates, p => Assert.Equal(HighContrastHud.Plate, p.Color));

        cues.HighContrast = false;
        host.Step();
        // Compared in sequence, so the plates must also keep their order through the switch.
        Assert.Equal(plates, hud.Plates.Select(p => p.Color));
        Assert.Equal(texts, hud.Texts.Select(t => t.Color));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheMarksInViewAreOutlinedDarkOnlyWhenOn(bool on)
    {
        (Host host, _, _) = Start(on);
        host.Step();
        ObjectiveLayer layer = host.Scene.FindObjectOfType<ObjectiveLayer>()!;
        // Marks behind something solid are left out because their rim takes the colour of their
        // kind instead.
        ObjectiveMark[] shown = layer.Marks.Where(m => m.Icon.Object.ActiveSelf && !m.Behind).ToArray();
        // Assert.All passes on an empty list, so without this a scene with no marks would pass.
        Assert.NotEmpty(shown);
        Rgba expected = on ? ObjectiveStyle.DarkRim : ObjectiveStyle.Rim;
        // Only red, green and blue are compared; the rim's alpha is free to differ from the
        // style's.
        Assert.All(shown, m => Assert.Equal((expected.R, expected.G, expected.B), (m.Icon.Border.R, m.Icon.Border.G, m.Icon.Border.B)));
    }

    [Fact]
    public void WhetherItIsOnLeavesTheStateChecksumAlike()
    {
        // Two fresh hosts play the same four seconds, differing only in the option, so a checksum
        // that differs means the option reached the game's state.
        static ulong Run(bool on)
        {
            (Host host, _, _) = Start(on);
            host.StepSeconds(4);
            return Tidemech.Platform.Diagnostics.StateChecksum.Compute(host);
        }

        Assert.Equal(Run(on: false), Run(on: true));
    }

    // The contrast ratio of two colours as the web's accessibility guidelines define it.
    private static double Contrast(Rgba a, Rgba b)
    {
        // Taking the larger luminance on top makes the order of the colours irrelevant. White on
        // black gives 1.05 / 0.05 = 21, the highest ratio there is.
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Rgba c) => (0.2126 * Linear(c.R)) + (0.7152 * Linear(c.G)) + (0.0722 * Linear(c.B));

    /// <summary>
    /// Undoes the sRGB curve for a channel from 0 to 1, with the straight part near black. A
    /// channel of 0.5 comes out at about 0.214, so averaging raw channels would misjudge the
    /// contrast.
    /// </summary>
    private static double Linear(float channel) =>
        channel <= 0.04045 ? channel / 12.92 : Math.Pow((channel + 0.055) / 1.055, 2.4);

    private sealed class ChosenCues : ICueOptions, IFrameService
    {
        public CuePalette Palette { get; set; }

        public bool Captions { get; set; }

        public bool HighContrast { get; set; }

        /// <summary>
        /// Nothing to do each frame: the tests set the options directly.
        /// </summary>
        public void Tick(Host host)
        {
        }
    }
}
