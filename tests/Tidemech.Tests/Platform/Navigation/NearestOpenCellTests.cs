using System.Numerics;
using Tidemech.Platform.Navigation;
using static Tidemech.Tests.Platform.Navigation.GridPathfinderTests;

namespace Tidemech.Tests.Platform.Navigation;

public class NearestOpenCellTests
{
    /// <summary>
    /// The point lies at the east edge of a walled-in cell whose only open neighbour is a diagonal
    /// one; the open cell two rings out to the east is nearer in a straight line, and wins.
    /// </summary>
    [Fact]
    public void NearestIsByDistanceNotByRing()
    {
        NavGrid grid = Parse(
            ".....",
            "..##.",
            ".###.",
            ".###.",
            ".....");
        var finder = new GridPathfinder(grid);
        Assert.Equal(2 * 5 + 4, finder.NearestWalkable(new Vector3(2.99f, 0f, 2.5f), 0f, -1, 4));
        Assert.Equal(1 * 5 + 1, finder.NearestWalkable(new Vector3(2.99f, 0f, 2.5f), 0f, -1, 1));
    }
}
