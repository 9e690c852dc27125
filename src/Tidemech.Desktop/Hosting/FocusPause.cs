namespace Tidemech.Desktop.Hosting;

/// <summary>
/// The pause that follows the window to the background: it begins when the window loses focus (or
/// is minimised) and ends only once the window is in front again and the player clicks or presses
/// a key; that press ends the pause and does nothing else. The same pause follows the gamepad in use
/// going away in the middle of play (<see cref="PauseFor"/>), with the reason to show.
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
    public void Update(bool background, Func<bool> takePress)
    {
        if (background)
        {
            Paused = true;
        }
        else if (Paused && takePress())
        {
            Paused = false;
            Reason = null;
        }
    }
}
