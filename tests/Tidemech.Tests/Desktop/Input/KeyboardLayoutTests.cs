/*
 * Checks that a binding belongs to a key's place on the keyboard while the text shown for it
 * follows the player's layout. The facts build a ScriptedInput, which boots a host and runs one
 * frame, then read names back through the options panel, the help and the keys page. Keys are
 * given as KeyboardKey places, so KeyboardKey.W under the Azerty table is the key that types Z.
 * The closing theory calls X11KeyboardLayout.SymbolText directly and needs no host.
 */
using Raylib_cs;
using Tidemech.Content.Ui;
using Tidemech.Desktop.Input;
using Tidemech.Desktop.Settings;
using Tidemech.Game.State;

namespace Tidemech.Tests.Desktop.Input;

/// <summary>Keys are bound by their place on the keyboard and named as the player's layout names them.</summary>
public class KeyboardLayoutTests
{
    // A French keyboard's letters where they differ from a US one's, and the key right of L.
    private static readonly KeyboardLayout Azerty = new(new Dictionary<KeyboardKey, string>
    {
        [KeyboardKey.Q] = "A",
        [KeyboardKey.W] = "Z",
        [KeyboardKey.A] = "Q",
        [KeyboardKey.Z] = "W",
        [KeyboardKey.S] = "S",
        [KeyboardKey.D] = "D",
        [KeyboardKey.M] = ",",
        [KeyboardKey.Semicolon] = "M",
    });

    [Fact]
    public void TheWalkClusterStaysInPlaceAndIsNamedAsTheLayoutNamesIt()
    {
        var run = new ScriptedInput(layout: Azerty);
        Assert.Equal("Z Q S D", ControlsHelp.DriveKeys(run.Panel));
        Assert.Equal(("A", "Z"), (run.Panel.Label(KeyNames.Transform), run.Panel.KeysPage.CellText(0, BindingDevice.Keyboard)));

        // The key at W's place, which types Z here, walks forward.
        run.Devices.Key(KeyboardKey.W);
        // Key only marks the key as down; the source samples it during the next host step, so Move
        // is read after this.
        run.Step();
        Assert.True(run.Input.Move.Y > 0.9f);
        Assert.Equal("A", ControlHints.TransformHint(run.Panel).Keys);
    }

    [Fact]
    public void RebindingKeepsThePlaceAndSaysTheLayoutsName()
    {
        var run = new ScriptedInput(layout: Azerty);
        run.Panel.Open();
        run.Panel.OpenKeysPage();
        KeyBindingsPage page = run.Panel.KeysPage;
        page.Activate(KeyBindings.Actions.ToList().IndexOf(KeyAction.Map));
        run.Step();
        run.Devices.Key(KeyboardKey.Semicolon);
        run.Step();

        Assert.Equal(KeyboardKey.Semicolon, run.Settings.Keys[KeyAction.Map]);
        Assert.Equal("Map: M", page.Message);
        page.Activate(KeyBindings.Actions.ToList().IndexOf(KeyAction.Transform));
        // Assign answers the waiting cell without a frame. W still belongs to Walk forward, so it
        // is refused, and the refusal calls it Z.
        page.Assign(KeyboardKey.W);
        Assert.Equal("Z is already Walk forward; choose another key.", page.Message);
    }

    [Fact]
    public void WhereTheLayoutCannotBeToldTheUsNamesStandAndTheKeysPageSaysSo()
    {
        var run = new ScriptedInput();
        Assert.Equal("W A S D", ControlsHelp.DriveKeys(run.Panel));
        Assert.Equal(KeyBindingsPage.UsNamesNote, run.Panel.KeysPage.Line);

        var told = new ScriptedInput(layout: Azerty);
        Assert.Equal("", told.Panel.KeysPage.Line);
    }

    [Fact]
    public void TheKeysPageReadsTheLayoutAgainWhenItOpens()
    {
        var run = new ScriptedInput();
        run.Devices.Layout = Azerty;
        // A frame with the new layout in place leaves the label at W, because a step alone does
        // not read the layout again.
        run.Step();
        Assert.Equal("W", run.Panel.Label(KeyNames.WalkForward));

        run.Panel.Open();
        run.Panel.OpenKeysPage();
        run.Step();
        Assert.Equal("Z", run.Panel.Label(KeyNames.WalkForward));
    }

    /// <summary>
    /// Expected null means the symbol gives no name and the US one stands. 0x7a is z and gives Z;
    /// 0x01000171 is 0x01000000 plus the code point U+0171, whose capital is Ű.
    /// </summary>
    [Theory]
    [InlineData(0x7a, "Z")]
    [InlineData(0x3b, ";")]
    [InlineData(0xe9, "É")]
    [InlineData(0xb2, "²")]
    [InlineData(0xdf, "ß")]
    [InlineData(0xfe52, "^")]
    [InlineData(0x01000171, "Ű")]
    [InlineData(0x010001b0, null)]
    [InlineData(0x6c6, null)]
    [InlineData(0x01000416, null)]
    [InlineData(0xff0d, null)]
    [InlineData(0x20, null)]
    [InlineData(0, null)]
    public void AnXSymbolReadsAsItsCapitalOrTheUsName(long symbol, string? text) => Assert.Equal(text, X11KeyboardLayout.SymbolText((nuint)symbol));
}
