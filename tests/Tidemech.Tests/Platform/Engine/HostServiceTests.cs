/*
 * Checks service lookup on a host that is never booted: a service is found by assignable type in
 * installation order, a missing one gives null, and neither lookup allocates.
 */
using Tidemech.Platform.Engine;

namespace Tidemech.Tests.Platform.Engine;

public class HostServiceTests
{
    private class Ticker : IFrameService
    {
        public void Tick(Host host)
        {
        }
    }

    private sealed class LoudTicker : Ticker
    {
    }

    private sealed class Other : IFrameService
    {
        public void Tick(Host host)
        {
        }
    }

    [Fact]
    public void AServiceIsTheFirstInstalledOfItsTypeOrNoneAndAskingAllocatesNothing()
    {
        var host = new Host(new HostOptions { Scenes = new SceneList().Add("Empty", _ => { }) });
        Assert.Null(host.GetService<Ticker>());

        var other = new Other();
        var loud = new LoudTicker();
        var plain = new Ticker();
        host.AddService(other);
        host.AddService(loud);
        host.AddService(plain);

        // LoudTicker derives from Ticker and was installed before the plain one, so it wins
        // although a service of exactly the requested type exists.
        Assert.Same(loud, host.GetService<Ticker>());
        Assert.Same(other, host.GetService<Other>());
        Assert.Null(host.GetService<IDisposable>());

        // A behaviour may ask every frame, also for a service that is not there (a camera shake asks for the view options).
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Both lookups have already run once above, so first-call costs stay out of the
        // measurement, which covers a hit and a miss.
        for (int i = 0; i < 100; i++)
        {
            host.GetService<IDisposable>();
            host.GetService<Ticker>();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
