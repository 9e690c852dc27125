using Tidemech.Desktop.Hosting;

namespace Tidemech.Tests.Desktop;

/// <summary>What the window puts on top when the desktop's overlays and the game's dialogs coincide; the one on top alone takes the input.</summary>
public class OverlayStackTests
{
    [Theory]
    [InlineData(false, false, false, false, Overlay.None)]
    [InlineData(true, false, false, false, Overlay.GameDialog)]
    [InlineData(false, true, false, false, Overlay.FocusPause)] // sent to the background while playing
    [InlineData(true, false, false, true, Overlay.Ad)] // an interstitial over the fail dialog
    [InlineData(true, false, true, false, Overlay.OptionsPanel)] // options from the pause dialog
    [InlineData(false, false, true, true, Overlay.Ad)]
    [InlineData(false, true, true, false, Overlay.OptionsPanel)]
    public void TheTopmostOverlayIsDrawnLast(bool dialog, bool focusPaused, bool panel, bool ad, Overlay top)
    {
        Assert.Equal(top, OverlayStack.Top(dialog, focusPaused, panel, ad));
    }

    [Theory]
    [InlineData(false, false, false, true)] // playing: the PAUSED notice covers the game
    [InlineData(true, false, false, false)] // focus lost on the complete dialog: the dialog stays on top
    [InlineData(false, true, false, false)]
    [InlineData(false, false, true, false)]
    public void LosingFocusPausesOnlyWhatNothingElseCovers(bool dialog, bool panel, bool ad, bool pauses)
    {
        var pause = new FocusPause();
        bool covered = !OverlayStack.FocusPauseMayBegin(dialog, panel, ad);
        pause.Update(background: !covered, () => false);
        Assert.Equal(pauses, pause.Paused);
        Assert.Equal(pauses ? Overlay.FocusPause : dialog ? Overlay.GameDialog : panel ? Overlay.OptionsPanel : ad ? Overlay.Ad : Overlay.None, OverlayStack.Top(dialog, pause.Paused, panel, ad));
    }
}
