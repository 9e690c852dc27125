namespace Tidemech.Game.Records;

/// <summary>
/// A front end that can play a best run back to the player (a host service): the level cards
/// offer "WATCH BEST RUN" where <see cref="CanWatch"/> says so, and their button calls
/// <see cref="Watch"/>. Watching never touches the player's progress, money or records.
/// </summary>
public interface IBestRunViewer
{
    /// <summary>Whether a best run of <paramref name="key"/> is kept to be watched.</summary>
    bool CanWatch(RunKey key);

    /// <summary>Asks for the best run of <paramref name="key"/> to be played back; it starts before the next frame.</summary>
    void Watch(RunKey key);
}
