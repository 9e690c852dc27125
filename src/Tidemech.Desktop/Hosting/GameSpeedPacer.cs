namespace Tidemech.Desktop.Hosting;

/// <summary>
/// The game speed assist in a window: of the real frames while play runs, it lets through a share
/// equal to the speed (at 60 %, three frames in five) to step the game, each by its own unchanged
/// step. Game time then advances at that share of real time, while every step, and so a recording
/// and its replay, stays exactly what it would be at full speed. At 100 % every frame steps. The
/// share is counted in whole percent, so no rounding drifts over a long run.
/// </summary>
internal sealed class GameSpeedPacer
{
    private int _credit;

    /// <summary>Whether this real frame steps the game: always outside play, else by the speed in percent.</summary>
    public bool StepThisFrame(int speedPercent, bool playing)
    {
        if (!playing || speedPercent >= 100)
        {
            _credit = 0;
            return true;
        }

        _credit += Math.Max(speedPercent, 1);
        if (_credit < 100)
        {
            return false;
        }

        _credit -= 100;
        return true;
    }
}
