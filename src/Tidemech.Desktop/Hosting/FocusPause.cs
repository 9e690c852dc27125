namespace Tidemech.Desktop.Hosting;

/// <summary>
/// The pause that follows the window to the background: it begins when the window loses focus (or
/// is minimised) and ends only once the window is in front again and the player clicks or presses
/// a key; that press ends the pause and does nothing else.
/// </summary>
internal sealed class FocusPause
{
    public bool Paused { get; private set; }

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
        }
    }
}
