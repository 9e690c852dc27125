using Tidemech.Platform.Navigation;
using static Tidemech.Tests.Platform.Navigation.GridPathfinderTests;

namespace Tidemech.Tests.Platform.Navigation;

public class LineOfSightTests
{
    /// <summary>
    /// The diagonal from (0,0) to (1,1) passes exactly through the corner the four cells share: it
    /// is clear only when both side cells are, as a diagonal step is, either way along it.
    /// </summary>
    [Theory]
    [InlineData("..", "..", true)]
    [InlineData(".#", "..", false)]
    [InlineData("..", "#.", false)]
    [InlineData(".#", "#.", false)]
    public void ALineThroughACornerNeedsBothSideCellsOpen(string row0, string row1, bool clear)
    {
        var finder = new GridPathfinder(Parse(row0, row1));
        Assert.Equal(clear, finder.HasLineOfSight(Centre(0, 0), Centre(1, 1), 0f));
        Assert.Equal(clear, finder.HasLineOfSight(Centre(1, 1), Centre(0, 0), 0f));
    }
}
