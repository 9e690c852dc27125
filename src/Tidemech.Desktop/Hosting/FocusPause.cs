namespace Tidemech.Desktop.Hosting;

/// <summary>
/// The pause that follows the window to the background: it begins when the window loses focus (or
/// is minimised). Over a running game it ends only once the window is in front again and the
/// player clicks or presses a key; that press ends the pause and does nothing else. Anywhere else
/// (the menus, a game already paused behind a dialog) nothing runs on that needs holding, so the
/// pause ends as the window comes back and the player's first press counts. The same pause
/// follows the gamepad in use going away in the middle of play (<see cref="PauseFor"/>), with the
/// reason to show; that one always waits for a press.
/// </summary>
internal sealed class FocusPause
{
    public bool Paused { get; private set; }

    /// <summary>Why the game paused, when it was not the window going to the background; null otherwise.</summary>
    public string? Reason { get; private set; }

    /// <summary>Pauses for a reason of the game's own, ended like the background pause.</summary>
    public void PauseFor(string reason)
    {
        Paused = true;
        Reason = reason;
    }

    /// <param name="background">Whether the window is in the background now.</param>
    /// <param name="takePress">Takes any press made since the last frame away from the game, saying whether there was one.</param>
    /// <param name="pressEnds">Whether a running game is behind the pause, so that it ends on a press rather than on the window's return.</param>
    public void Update(bool background, Func<bool> takePress, bool pressEnds = true)
    {
        if (background)
        {
            Paused = true;
        }
        else if (Paused && ((!pressEnds && Reason == null) || takePress()))
        {
            Paused = false;
            Reason = null;
        }
    }
}
