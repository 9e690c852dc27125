/*
 * Checks how a pad button gets its printed name: the pad's reported name picks a family, the
 * PadGlyphs setting can override it, and the family turns a button's place into a label. The first
 * two theories call PadButtonNames directly. The next tests plug a pad into a ScriptedInput, step
 * a frame so that the source sees it, and read the labels from the help, the hints, the keys page
 * and the options row. The last theory loads the setting from a real file in a temporary folder.
 */
using Raylib_cs;
using Tidemech.Content.Ui;
using Tidemech.Desktop.Input;
using Tidemech.Desktop.Settings;
using Tidemech.Game.State;
using Tidemech.Platform.Diagnostics;

namespace Tidemech.Tests.Desktop.Input;

/// <summary>Pad buttons are named as the pad in use names them, told from its reported name, or as the player chooses.</summary>
public class PadGlyphsTests : IDisposable
{
    /// <summary>
    /// The Guid gives each test instance a path of its own, so cases cannot read each other's
    /// settings file. Nothing is created here.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tidemech-tests-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Only the settings file theory creates the folder, and Directory.Delete throws on a
        // missing one.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    /// <summary>
    /// A name with no known brand, even an empty one, counts as Xbox. A bare "Wireless Controller"
    /// counts as PlayStation, yet "Xbox Wireless Controller" in a later theory gets Xbox labels, so
    /// those two words do not decide alone.
    /// </summary>
    [Theory]
    [InlineData("Xbox Controller", PadFamily.Xbox)]
    [InlineData("Microsoft X-Box 360 pad", PadFamily.Xbox)]
    [InlineData("Logitech Gamepad F310", PadFamily.Xbox)]
    [InlineData("", PadFamily.Xbox)]
    [InlineData("PS4 Controller", PadFamily.PlayStation)]
    [InlineData("Sony Interactive Entertainment DualSense Wireless Controller", PadFamily.PlayStation)]
    [InlineData("Wireless Controller", PadFamily.PlayStation)]
    [InlineData("PLAYSTATION(R)3 Controller", PadFamily.PlayStation)]
    [InlineData("Nintendo Switch Pro Controller", PadFamily.Nintendo)]
    [InlineData("Joy-Con (L/R)", PadFamily.Nintendo)]
    public void TheFamilyIsToldFromThePadsName(string name, PadFamily family) => Assert.Equal(family, PadButtonNames.FamilyOf(name));

    [Theory]
    [InlineData(PadFamily.Xbox, "A B X Y | LB LT RB RT | Back Start")]
    [InlineData(PadFamily.PlayStation, "Cross Circle Square Triangle | L1 L2 R1 R2 | Share Options")]
    [InlineData(PadFamily.Nintendo, "B A Y X | L ZL R ZR | Minus Plus")]
    public void EachFamilyNamesTheSamePlacesItsOwnWay(PadFamily family, string names)
    {
        // Buttons are listed by place, not by letter: down, right, left, up for the face. The down
        // button is A on Xbox but B on Nintendo, so the expected strings start "A B" and "B A".
        GamepadButton[][] groups =
        {
            new[] { GamepadButton.RightFaceDown, GamepadButton.RightFaceRight, GamepadButton.RightFaceLeft, GamepadButton.RightFaceUp },
            new[] { GamepadButton.LeftTrigger1, GamepadButton.LeftTrigger2, GamepadButton.RightTrigger1, GamepadButton.RightTrigger2 },
            new[] { GamepadButton.MiddleLeft, GamepadButton.MiddleRight },
        };
        Assert.Equal(names, string.Join(" | ", groups.Select(g => string.Join(" ", g.Select(b => PadButtonNames.Label(b, family))))));
    }

    /// <summary>
    /// The last two rows set a family that differs from the plugged pad's, and the setting wins: a
    /// PS5 pad under PadGlyphs.Xbox shows RT, not R2.
    /// </summary>
    [Theory]
    [InlineData("Xbox Wireless Controller", PadGlyphs.Auto, "RT", "Y", "D-pad, A", "B or Back")]
    [InlineData("PS5 Controller", PadGlyphs.Auto, "R2", "Triangle", "D-pad, Cross", "Circle or Share")]
    [InlineData("Nintendo Switch Pro Controller", PadGlyphs.Auto, "ZR", "X", "D-pad, B", "A or Minus")]
    [InlineData("PS5 Controller", PadGlyphs.Xbox, "RT", "Y", "D-pad, A", "B or Back")]
    [InlineData("Xbox Controller", PadGlyphs.Nintendo, "ZR", "X", "D-pad, B", "A or Minus")]
    public void TheHelpAndTheHintsNameTheButtonsAsThePadInUseOrTheSettingDoes(string pad, PadGlyphs glyphs, string fire, string transform, string menus, string back)
    {
        var run = new ScriptedInput(settings: new DesktopSettings { PadGlyphs = glyphs });
        // Slot 2 is used so that the labels have to follow the pad in use and not simply the first
        // slot.
        run.Devices.Plug(2, pad);
        run.Step();

        var rows = ControlsHelp.Rows(run.Panel).ToDictionary(r => r.Action, r => r.Gamepad);
        Assert.Equal((fire, transform, menus, back), (rows["Fire"], rows["Robot / dolphin"], rows["Menus"], rows["Back, close a dialog"]));
        Assert.Equal((fire, transform), (ControlHints.FireHint(run.Panel).Pad, ControlHints.TransformHint(run.Panel).Pad));
        Assert.Equal(fire, run.Panel.KeysPage.CellText(KeyBindings.Actions.ToList().IndexOf(KeyAction.Fire), BindingDevice.Gamepad));
    }

    [Fact]
    public void TheOptionsRowStepsThroughTheFamiliesAndAutoShowsThePadsFamily()
    {
        var run = new ScriptedInput();
        run.Devices.Plug(0, "PS4 Controller");
        run.Step();
        DesktopOptionsPanel panel = run.Panel;
        int row = DesktopOptionsPanel.RowOf("Gamepad buttons");
        Assert.Equal(OptionSection.Controls, DesktopOptionsPanel.Rows[row].Section);
        Assert.Equal("Auto (PlayStation)", panel.ValueText(row));

        var seen = new List<string>();
        // Four steps go once round the four values. They start from Auto, so the first gives Xbox
        // and the fourth wraps back to Auto, which reads R2 because a PS4 pad is plugged in.
        for (int i = 0; i < 4; i++)
        {
            panel.Adjust(row, +1);
            seen.Add(panel.ValueText(row) + ":" + panel.PadLabel(KeyNames.Fire));
        }

        Assert.Equal(new[] { "Xbox:RT", "PlayStation:R2", "Nintendo:ZR", "Auto (PlayStation):R2" }, seen);
        // Stepping down from Auto wraps the other way, to Nintendo.
        panel.Adjust(row, -1);
        Assert.Equal(PadGlyphs.Nintendo, run.Settings.PadGlyphs);
    }

    /// <summary>
    /// The stored text goes into the JSON as it stands, so a string needs its own quotes. An
    /// unknown name and an unknown number both load as Auto.
    /// </summary>
    [Theory]
    [InlineData("\"PlayStation\"", PadGlyphs.PlayStation)]
    [InlineData("\"Sega\"", PadGlyphs.Auto)]
    [InlineData("7", PadGlyphs.Auto)]
    public void TheSettingIsKeptInTheSettingsFileAndABadOneIsAuto(string stored, PadGlyphs read)
    {
        Directory.CreateDirectory(_folder);
        string path = Path.Combine(_folder, DesktopSettingsFile.FileName);
        File.WriteAllText(path, "{\"MasterVolume\": 0.5, \"PadGlyphs\": " + stored + "}");
        DesktopSettings settings = new DesktopSettingsFile(path).Load(new Log());
        Assert.Equal(read, settings.PadGlyphs);
    }
}
