using Tidemech.Platform.Navigation;
using static Tidemech.Tests.Platform.Navigation.GridPathfinderTests;

namespace Tidemech.Tests.Platform.Navigation;

public class RegionLabelsTests
{
    /// <summary>
    /// Asked for more radii than it keeps labels for, twice round, a finder tells whether the two
    /// sides of a wall with a narrow gap are one region as a finder made for each radius does:
    /// labels made over for another radius are never read for the old one.
    /// </summary>
    [Fact]
    public void MoreRadiiThanKeptAreLabelledAgain()
    {
        NavGrid grid = Parse(
            "..........",
            "####.#####",
            "..........");
        grid.LowerClearance(1 * 10 + 4, 0.3f);
        float[] radii = { 0f, 0.1f, 0.2f, 0.4f, 0.5f, 0.6f };
        Assert.True(radii.Length > GridPathfinder.RegionRadii);
        var finder = new GridPathfinder(grid);
        var joined = new List<bool>();
        for (int round = 0; round < 2; round++)
        {
            foreach (float radius in radii)
            {
                var fresh = new GridPathfinder(grid);
                bool expected = fresh.RegionOf(0, radius) == fresh.RegionOf(2 * 10, radius);
                Assert.Equal(expected, finder.RegionOf(0, radius) == finder.RegionOf(2 * 10, radius));
                joined.Add(expected);
            }
        }

        Assert.Contains(true, joined);
        Assert.Contains(false, joined);
    }
}
