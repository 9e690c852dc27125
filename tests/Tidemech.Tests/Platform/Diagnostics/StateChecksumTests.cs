/*
 * Checks which changes to a host alter its state checksum, and that equal hosts give equal
 * checksums. Each test builds its hosts through the same fixture, so any difference comes from
 * what the test does afterwards. The table of changes pairs an action with the expected outcome,
 * including changes that the checksum must ignore.
 */
using System.Numerics;
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Engine;

namespace Tidemech.Tests.Platform.Diagnostics;

public class StateChecksumTests
{
    /// <summary>
    /// Puts a at (1, 2, 3), b under it at world (1, 2, 4), and c at the origin, where the table's
    /// tiny moves start from zero.
    /// </summary>
    private static Host Fixture()
    {
        var (host, _) = TestHosts.WithScene(scene =>
        {
            SceneObject a = scene.CreateObject("a");
            a.Tag = "Player";
            a.Position = new Vector3(1, 2, 3);
            SceneObject b = scene.CreateObject("b", a);
            b.LocalPosition = new Vector3(0, 0, 1);
            scene.CreateObject("c");
        });
        host.Preferences.SetInt("Earning", 1000);
        return host;
    }

    /// <summary>
    /// Each row gives a label, a change and whether the checksum must differ. Moving c by 0.001
    /// counts, while 0.0001 and a pure rotation do not. Renaming a and b to "ab" and "" leaves the
    /// joined letters the same, so that row fails if names are hashed without a boundary between
    /// them.
    /// </summary>
    public static TheoryData<string, Action<Host>, bool> Changes => new()
    {
        { "moved 1 mm", h => h.Scene.FindByName("c")!.Position = new Vector3(0.001f, 0, 0), true },
        { "moved a child through its parent", h => h.Scene.FindByName("a")!.Position += new Vector3(0, 0.01f, 0), true },
        { "moved 0.1 mm", h => h.Scene.FindByName("c")!.Position = new Vector3(0.0001f, 0, 0), false },
        { "renamed", h => h.Scene.FindByName("c")!.Name = "d", true },
        { "names shifted between objects", h => { h.Scene.FindByName("a")!.Name = "ab"; h.Scene.FindByName("b")!.Name = ""; }, true },
        { "deactivated", h => h.Scene.FindByName("c")!.SetActive(false), true },
        { "parent deactivated", h => h.Scene.FindByName("a")!.SetActive(false), true },
        { "re-tagged", h => h.Scene.FindByName("c")!.Tag = "Enemy", true },
        { "object added", h => h.Scene.CreateObject("c"), true },
        { "time scale", h => h.Time.TimeScale = 0.5f, true },
        { "preference changed", h => h.Preferences.SetInt("Earning", 1001), true },
        { "preference added", h => h.Preferences.SetInt("Music", 0), true },
        { "rotated only", h => h.Scene.FindByName("c")!.Rotate(0, 90, 0), false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void TracksWhatTheGameCanObserve(string change, Action<Host> apply, bool differs)
    {
        Host host = Fixture();
        ulong before = StateChecksum.Compute(host);
        apply(host);
        // The label is the failure message, which tells the rows apart when the boolean comparison
        // fails.
        Assert.True(differs == (StateChecksum.Compute(host) != before), change);
    }

    [Fact]
    public void TwoHostsOnTheSamePathAgreeAndTimeCounts()
    {
        Host one = Fixture();
        Host two = Fixture();
        Assert.Equal(StateChecksum.ComputeHex(one), StateChecksum.ComputeHex(two));
        Assert.Matches("^[0-9a-f]{16}$", StateChecksum.ComputeHex(one));

        // The fixture has no behaviours, so one extra frame moves only the clock, and that alone
        // must separate the hosts until the second one catches up.
        one.Step();
        Assert.NotEqual(StateChecksum.Compute(one), StateChecksum.Compute(two));
        two.Step();
        Assert.Equal(StateChecksum.Compute(one), StateChecksum.Compute(two));
    }

    [Fact]
    public void FormatsSixteenHexDigits() =>
        Assert.Equal(("000000000000002a", "ffffffffffffffff"), (StateChecksum.Format(42), StateChecksum.Format(ulong.MaxValue)));

    [Fact]
    public void NonFiniteAndFarPositionsDoNotBreakIt()
    {
        Host host = Fixture();
        SceneObject c = host.Scene.FindByName("c")!;
        c.Position = new Vector3(float.NaN, float.PositiveInfinity, 1e30f);
        ulong odd = StateChecksum.Compute(host);
        // Only the sign of the infinity changes, so non-finite coordinates must still be told
        // apart and not collapse into one value.
        c.Position = new Vector3(float.NaN, float.NegativeInfinity, 1e30f);
        Assert.NotEqual(odd, StateChecksum.Compute(host));
    }
}
