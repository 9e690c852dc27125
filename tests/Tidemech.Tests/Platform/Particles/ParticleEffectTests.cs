/*
 * Checks particle effects and timed destruction by stepping a host with a fixed time step and
 * comparing counts and positions with hand-worked values. An effect is configured while its scene
 * is built and then started either by Play or by its object becoming active. From there host steps
 * emit, move and expire particles. Game time drives all of this, so a time scale of 0 must hold
 * everything in place.
 */
using System.Numerics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Particles;
using Tidemech.Platform.Rendering;

namespace Tidemech.Tests.Platform.Particles;

public class ParticleEffectTests
{
    private static (Host Host, ParticleEffect Effect) Effect(Action<ParticleEffect> setUp, bool active = true)
    {
        ParticleEffect fx = null!;
        var (host, _) = TestHosts.WithScene(scene =>
        {
            SceneObject o = scene.CreateObject("Dust");
            o.Position = new Vector3(1f, 2f, 3f);
            fx = o.AddBehaviour<ParticleEffect>();
            setUp(fx);
            // Comes after setUp, so an effect built inactive has its settings before it is first
            // shown.
            o.SetActive(active);
        }, fixedDelta: 0.05f);
        return (host, fx);
    }

    /// <summary>
    /// A lifetime of 0.5 s is 10 steps: all 12 particles are there after 9 and gone after the
    /// tenth. The duration of 0.2 s ends after 4, which gives a spell where the effect no longer
    /// plays but is still alive.
    /// </summary>
    [Fact]
    public void ABurstLivesItsLifetimeThenIsGone()
    {
        var (host, fx) = Effect(f =>
        {
            f.PlayOnActivate = false;
            f.Burst = 12;
            f.Lifetime = 0.5f;
            f.Duration = 0.2f;
        });
        Assert.Equal(0, fx.LiveCount);
        fx.Play();
        Assert.Equal(12, fx.LiveCount);
        Assert.All(fx.Particles.ToArray(), p => Assert.Equal(new Vector3(1f, 2f, 3f), p.Position));

        host.Step(9);
        Assert.Equal(12, fx.LiveCount);
        Assert.False(fx.IsPlaying);
        Assert.True(fx.IsAlive);
        host.Step();
        Assert.Equal(0, fx.LiveCount);
        Assert.False(fx.IsAlive);
    }

    [Fact]
    public void ParticlesMoveFadeAndShrinkAlongTheirLife()
    {
        var (host, fx) = Effect(f =>
        {
            f.PlayOnActivate = false;
            f.Burst = 20;
            f.Lifetime = 1f;
            f.SpreadAngle = 20f;
            f.StartSpeed = 4f;
            f.StartSize = 1f;
            f.EndSize = 0f;
            f.StartColor = Rgba.White;
            f.EndColor = Rgba.Black;
            f.GravityFactor = 1f;
        });
        fx.Play();
        // Ten steps are 0.5 s, half the lifetime of 1 s, so size and colour stand midway between
        // their start and end values.
        host.Step(10);
        foreach (Particle p in fx.Particles)
        {
            Assert.Equal(0.5f, p.Size, 3);
            Assert.Equal(0.5f, p.Color.R, 3);

            // Thrown forward (+z) inside a 20-degree cone, then pulled down by gravity.
            Assert.InRange(p.Position.Z - 3f, 1.8f, 2.01f);
            // The bound is the height a particle at the cone's upper edge would reach without
            // gravity, about 2.35.
            Assert.True(p.Position.Y < 2f + (2f * MathF.Sin(10f * MathF.PI / 180f)));
        }
    }

    /// <summary>
    /// Ten loops of one second overlap, as particles live 1.5 s. The rate alone keeps about 20 *
    /// 1.5 = 30 alive, and the storage sized at the start must hold these and the bursts without
    /// growing.
    /// </summary>
    [Fact]
    public void RateEmitsOverTheDurationAndLoopingKeepsTheArrayItsSize()
    {
        var (host, fx) = Effect(f =>
        {
            f.Burst = 5;
            f.Rate = 20f;
            f.Duration = 1f;
            f.Lifetime = 1.5f;
            f.Looping = true;
        });
        Assert.True(fx.IsPlaying);
        int capacity = fx.Capacity;
        host.StepSeconds(10.0);
        Assert.True(fx.IsPlaying);
        Assert.Equal(capacity, fx.Capacity);
        Assert.InRange(fx.LiveCount, 20, capacity);
    }

    [Fact]
    public void RateEmissionStopsAfterTheDurationWhenNotLooping()
    {
        var (host, fx) = Effect(f =>
        {
            f.PlayOnActivate = false;
            f.Burst = 0;
            f.Rate = 10f;
            f.Duration = 1f;
            f.Lifetime = 5f;
        });
        fx.Play();
        host.StepSeconds(2.0);
        // One second at 10 per second gives 10 particles, and a lifetime of 5 s keeps them all
        // countable at 2 s. Rounding may cost the last one.
        Assert.InRange(fx.LiveCount, 9, 10);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void PlaysOnActivationClearsOnDeactivationAndFreezesAtTimeScaleZero()
    {
        var (host, fx) = Effect(f =>
        {
            f.Burst = 8;
            f.Lifetime = 0.3f;
        }, active: false);
        Assert.False(fx.IsPlaying);
        fx.Object.SetActive(true);
        Assert.True(fx.IsPlaying);
        Assert.Equal(8, fx.LiveCount);
        // Playing through activation is not counted in PlayCount.
        Assert.Equal(0, fx.PlayCount);

        host.Time.TimeScale = 0f;
        // Twenty steps would be a full second, over three times the lifetime, if time were
        // running.
        host.Step(20);
        Assert.Equal(8, fx.LiveCount);
        host.Time.TimeScale = 1f;

        fx.Object.SetActive(false);
        Assert.Equal(0, fx.LiveCount);
        Assert.False(fx.IsPlaying);
    }

    /// <summary>
    /// With 0.1 s steps the lifetime of 0.5 s is 5 steps. The 20 steps at time scale 0 must not
    /// count towards it, so the object survives 4 more and goes on the fifth.
    /// </summary>
    [Fact]
    public void AutoDestroyRemovesItsObjectAfterItsLifetimeOfGameTime()
    {
        SceneObject blast = null!;
        var (host, _) = TestHosts.WithScene(scene =>
        {
            blast = scene.CreateObject("Blast");
            blast.AddBehaviour<AutoDestroy>().Lifetime = 0.5f;
        }, fixedDelta: 0.1f);
        host.Time.TimeScale = 0f;
        host.Step(20);
        Assert.False(blast.IsDestroyed);
        host.Time.TimeScale = 1f;
        host.Step(4);
        Assert.False(blast.IsDestroyed);
        host.Step();
        Assert.True(blast.IsDestroyed);
    }

    [Fact]
    public void AnEffectBuiltInactiveIsSizedByItsBuildSoShowingItAllocatesNothing()
    {
        var (host, fx) = Effect(f =>
        {
            f.Burst = 30;
            f.Rate = 20f;
            f.Lifetime = 0.5f;
        }, active: false);
        // Room for the whole burst has to exist while the effect is still inactive, since growing
        // on activation would allocate.
        Assert.True(fx.Capacity >= 30);
        // Lets the host do a step before the reading, so that allocations of that step stay out of
        // the measurement.
        host.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        fx.Object.SetActive(true);
        host.Step(5);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Five steps are 0.25 s, half the lifetime, so the full burst is still alive; this shows
        // the effect really ran while nothing was allocated.
        Assert.True(fx.LiveCount >= 30);
    }
}
