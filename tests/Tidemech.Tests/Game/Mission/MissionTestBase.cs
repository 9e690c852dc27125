using Tidemech.Game.State;

namespace Tidemech.Tests.Game.Mission;

/// <summary>Mission tests share the game's statics; each starts and ends with them reset.</summary>
public abstract class MissionTestBase : IDisposable
{
    protected MissionTestBase() => GameStatics.Reset();

    public void Dispose()
    {
        GameStatics.Reset();
        GC.SuppressFinalize(this);
    }
}
