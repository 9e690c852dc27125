namespace Tidemech.Desktop.Hosting;

/// <summary>
/// Which of the things that can cover the screen is on top, drawn last and alone taking the input:
/// an ad over the options panel over the PAUSED notice over the game's own dialog. The game's
/// dialogs settle among themselves which one shows; the notice of a window sent to the background
/// is never put over any of the others, since each of them already holds the game still.
/// </summary>
internal static class OverlayStack
{
    public static Overlay Top(bool gameDialog, bool focusPaused, bool panelOpen, bool adShowing) =>
        adShowing ? Overlay.Ad
        : panelOpen ? Overlay.OptionsPanel
        : focusPaused ? Overlay.FocusPause
        : gameDialog ? Overlay.GameDialog
        : Overlay.None;

    /// <summary>Whether sending the window to the background pauses the game behind the PAUSED notice: only while nothing else covers it.</summary>
    public static bool FocusPauseMayBegin(bool gameDialog, bool panelOpen, bool adShowing) => !gameDialog && !panelOpen && !adShowing;
}
