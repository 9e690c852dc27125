/*
 * Exercises the pooled visual marks and the sounds of a shot, checking that they are re-used and
 * that firing allocates no managed memory once warm. Shoot produces the marks of one shot; the
 * tests fire it repeatedly while stepping the host, then compare allocation counters or object
 * counts. Warm-up must come before a measurement, since first uses may allocate.
 */
using System.Numerics;
using Tidemech.Content.Sounds;
using Tidemech.Content.Templates;
using Tidemech.Content.Templates.Behaviours;
using Tidemech.Content.Ui;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;

namespace Tidemech.Tests.Content.Templates;

[Collection("Statics")]
public sealed class CombatEffectPoolTests
{
    private static readonly Rgba Glow = new(0.3f, 0.8f, 1f);

    // One shot's marks, as the shell's launch and impact make them.
    private static void Shoot(Scene scene, int i)
    {
        // The remainders vary the muzzle and aim from shot to shot without random numbers; the
        // combination repeats only after 105 shots.
        var muzzle = new Vector3(i % 5, 1.4f, 0);
        var aim = new Vector3(i % 7, 1f, 20f + i % 3);
        CombatEffects.MuzzleFlash(scene, muzzle, Quaternion.Identity, Glow);
        CombatEffects.Tracer(scene, muzzle, aim, Glow);
        CombatEffects.Sparks(scene, aim, -Vector3.UnitZ);
    }

    [Fact]
    public void ABurstOfShotsAfterWarmUpAllocatesNothing()
    {
        var (host, _) = TestHosts.WithScene(_ => { });
        // Firing three times as many shots as there are slots takes the pool round well past its
        // first use of each copy.
        for (int i = 0; i < 3 * CombatEffectPool.Slots; i++)
        {
            Shoot(host.Scene, i);
            host.Step(2);
        }

        // Lets the last warm-up marks fade, so the measured run starts with copies put away and
        // has to bring them back.
        host.Step(60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            // A shot every frame at first, then every third, so copies are both re-used while showing and brought back.
            if (i < 40 || i % 3 == 0)
            {
                Shoot(host.Scene, i);
            }

            host.Step();
        }

        // The counter covers this thread alone, so work on other threads doesn't disturb the exact
        // zero.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void CopiesAreReUsedAndPutAwayOnceFaded()
    {
        var (host, _) = TestHosts.WithScene(_ => { });
        Shoot(host.Scene, 0);
        // Counted after the first shot, so the pool and its copies are already in the number;
        // later shots must add nothing to it.
        int objects = host.Scene.AllObjects().Count();
        for (int i = 1; i < 40; i++)
        {
            Shoot(host.Scene, i);
            host.Step();
        }

        Assert.Equal(objects, host.Scene.AllObjects().Count());
        CombatEffectPool pool = host.Scene.FindObjectOfType<CombatEffectPool>()!;
        Assert.True(pool.Showing > 0);

        // The newest tracer stretches from its muzzle to its aim point, whatever copy it is.
        SceneObject tracer = CombatEffects.Tracer(host.Scene, Vector3.Zero, new Vector3(0, 0, 30f), Glow);
        // A tracer is placed at the middle of its path: from z 0 to z 30 that is 15, with the full
        // length of 30 on its child's Y size.
        Assert.Equal(new Vector3(0, 0, 15f), tracer.Position);
        Assert.Equal(30f, tracer.GetChild(0).GetBehaviour<MeshRenderer>()!.Size.Y, 3);
        Assert.Equal(1f, tracer.GetChild(0).GetBehaviour<MeshRenderer>()!.Fade);

        host.StepSeconds(1.0);
        Assert.Equal(0, pool.Showing);
        // The name is no longer found although the object count below is unchanged: faded copies
        // are hidden, not destroyed.
        Assert.Null(host.Scene.FindByName(CombatEffects.TracerName));
        Assert.Equal(objects, host.Scene.AllObjects().Count());
    }

    [Fact]
    public void AShotsSoundsAllocateNothingAfterWarmUp()
    {
        Host host = RealMission.StartOn("""
            time: 60
            targets: 1
            message: Test
            map:
            ....
            .P..
            ....
            """);
        CombatFeedback feedback = host.Scene.FindObjectOfType<CombatFeedback>()!;
        for (int i = 0; i < 20; i++)
        {
            feedback.ShotLeft();
            host.Step();
        }

        host.StepSeconds(1.0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            // No step is taken inside the measured loop, so only the feedback call is counted and
            // not the rest of the mission's frame.
            feedback.ShotLeft();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the calls really played their sounds, so the zero above doesn't come from
        // doing nothing.
        Assert.Contains(SoundBank.Shared.TracerWhip, feedback.Audio.OneShots);
        Assert.Contains(SoundBank.Shared.Recoil, feedback.Audio.OneShots);
    }
}
