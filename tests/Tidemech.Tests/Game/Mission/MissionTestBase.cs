namespace Tidemech.Tests.Game.Mission;

/// <summary>Mission tests share the game's statics; each starts and ends with them reset.</summary>
public abstract class MissionTestBase : IDisposable
{
    protected MissionTestBase() => MissionFixture.ResetStatics();

    public void Dispose()
    {
        MissionFixture.ResetStatics();
        GC.SuppressFinalize(this);
    }
}
