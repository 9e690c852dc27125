namespace Tidemech.Desktop.Hosting;

/// <summary>What covers the game's screen, from nothing up to a full-screen ad.</summary>
public enum Overlay
{
    /// <summary>Nothing: the screen itself takes the input.</summary>
    None,
    /// <summary>One of the game's own dialogs (the briefing, pause, an outcome, a menu's).</summary>
    GameDialog,
    /// <summary>The PAUSED notice of a window sent to the background while the game ran.</summary>
    FocusPause,
    /// <summary>The desktop's options panel.</summary>
    OptionsPanel,
    /// <summary>An interstitial or a rewarded video.</summary>
    Ad,
}
