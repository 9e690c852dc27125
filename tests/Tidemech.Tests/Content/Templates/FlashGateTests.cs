/*
 * Checks the gate that weakens flashes when reduced flashing is asked for, first alone with
 * made-up times and then through real muzzle flashes. A gate remembers earlier flashes, so the
 * order and times of the calls decide each strength. The last test supplies the player's choice as
 * a host service and reads the strength back from the mesh's fade.
 */
using System.Numerics;
using Tidemech.Content.Templates;
using Tidemech.Content.Templates.Behaviours;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;

namespace Tidemech.Tests.Content.Templates;

/// <summary>Reduced flashing: flashes dimmed, and no more than three bright ones in any second of game time.</summary>
public sealed class FlashGateTests
{
    [Theory]
    [InlineData(10)]
    [InlineData(5)]
    [InlineData(3)]
    public void NoSecondHoldsMoreThanThreeBrightFlashesWhateverTheRate(int perSecond)
    {
        var gate = new FlashGate();
        var bright = new List<double>();
        // Four seconds of requests; at 10 a second that is 40 calls, 0.1 s apart.
        for (int i = 0; i < perSecond * 4; i++)
        {
            double now = i / (double)perSecond;
            float strength = gate.Strength(true, now);
            Assert.True(strength <= FlashGate.Dimmed);
            // Anything above Muted counts as bright; even those stay at or below Dimmed.
            if (strength > FlashGate.Muted)
            {
                bright.Add(now);
            }
        }

        Assert.NotEmpty(bright);
        foreach (double start in bright)
        {
            // Windows that start at a bright flash are enough: one holding four could be slid
            // forward to its first flash and still hold them.
            Assert.True(bright.Count(t => t >= start && t < start + 1.0) <= 3, $"from {start}");
        }
    }

    [Fact]
    public void FlashesOfOneInstantShareTheFirstsStrengthAndWithoutTheRequestAllAreFull()
    {
        var gate = new FlashGate();
        // The second call at 1.0 shares the first's strength, 1.1 comes too soon and is muted, and
        // 1.4 is far enough on to be bright again.
        Assert.Equal(
            new[] { FlashGate.Dimmed, FlashGate.Dimmed, FlashGate.Muted, FlashGate.Dimmed },
            new[] { gate.Strength(true, 1.0), gate.Strength(true, 1.0), gate.Strength(true, 1.1), gate.Strength(true, 1.4) });
        Assert.Equal(1f, new FlashGate().Strength(false, 1.0));
        // Only 0.01 s after a bright flash, yet full, because this call does not ask for
        // reduction.
        Assert.Equal(1f, gate.Strength(false, 1.41));
    }

    [Theory]
    [InlineData(false, 1f, 1f)]
    [InlineData(true, FlashGate.Dimmed, FlashGate.Muted)]
    public void TheShotsMuzzleFlashesFollowThePlayersChoice(bool reduce, float first, float soonAfter)
    {
        var (host, _) = TestHosts.WithScene(_ => { });
        host.AddService(new FlashOptions(reduce));
        host.Step();
        SceneObject a = CombatEffects.MuzzleFlash(host.Scene, Vector3.Zero, Quaternion.Identity, Rgba.White);
        // Read before the host steps on, so the value is that of the fresh flash.
        float fadeA = a.GetChild(0).GetBehaviour<MeshRenderer>()!.Fade;
        host.Step(6);
        SceneObject b = CombatEffects.MuzzleFlash(host.Scene, Vector3.Zero, Quaternion.Identity, Rgba.White);
        Assert.Equal((first, soonAfter), (fadeA, b.GetChild(0).GetBehaviour<MeshRenderer>()!.Fade));
    }

    /// <summary>
    /// Carries the player's choice into the host as a service; its Tick has nothing to do.
    /// </summary>
    private sealed class FlashOptions(bool reduce) : IViewOptions, IFrameService
    {
        public float FieldOfView => 70f;

        public bool ReduceFlashing => reduce;

        public void Tick(Host host)
        {
        }
    }
}
