using Tidemech.Game.State;

namespace Tidemech.Desktop.Hosting;

/// <summary>
/// The shared statics (<see cref="GameStatics"/>) of a game run beside the player's, such as the
/// attract reel or a watched best run: kept here while the player's game runs, and put in place
/// only around the second game's own work (<see cref="Enter"/>, until what it returns is
/// disposed), so neither game sees the other's. Swapping copies a few fields and allocates nothing.
/// </summary>
internal sealed class SecondGameStatics
{
    private GameStatics.Saved _own = GameStatics.Launch;

    /// <summary>Back to the launch values, what a second game that has not started yet sees.</summary>
    public void Forget() => _own = GameStatics.Launch;

    /// <summary>Puts the second game's statics in place, keeping the player's game's until the swap is disposed.</summary>
    public Swap Enter()
    {
        GameStatics.Saved game = GameStatics.Capture();
        GameStatics.Restore(_own);
        return new Swap(this, game);
    }

    /// <summary>The second game's statics in place; disposing keeps them and puts the player's game's back.</summary>
    public readonly struct Swap : IDisposable
    {
        private readonly SecondGameStatics _owner;
        private readonly GameStatics.Saved _game;

        internal Swap(SecondGameStatics owner, GameStatics.Saved game)
        {
            _owner = owner;
            _game = game;
        }

        public void Dispose()
        {
            _owner._own = GameStatics.Capture();
            GameStatics.Restore(_game);
        }
    }
}
