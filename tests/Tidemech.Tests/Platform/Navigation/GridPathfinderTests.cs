using System.Numerics;
using Tidemech.Platform.Navigation;

namespace Tidemech.Tests.Platform.Navigation;

public class GridPathfinderTests
{
    // '#' blocked, '.' free; row 0 is y = 0.
    private static NavGrid Parse(params string[] rows)
    {
        int h = rows.Length;
        int w = rows[0].Length;
        var blocked = new bool[w * h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                blocked[y * w + x] = rows[y][x] == '#';
            }
        }

        return NavGrid.FromBlocked(w, h, blocked);
    }

    [Fact]
    public void OpenGridCostIsOctile()
    {
        NavGrid grid = Parse("......", "......", "......", "......");
        var finder = new GridPathfinder(grid);
        var cells = new List<int>();
        Assert.True(finder.FindCells(0, 3 * 6 + 5, 0f, cells, out float cost));
        Assert.Equal(2f + 3f * MathF.Sqrt(2f), cost, 4);
        Assert.Equal(0, cells[0]);
        Assert.Equal(23, cells[^1]);
    }

    [Fact]
    public void DiagonalStepsNeverCutABlockedCorner()
    {
        NavGrid grid = Parse(
            ".#",
            "..");
        var finder = new GridPathfinder(grid);
        var cells = new List<int>();

        // From (0,0) to (1,1) the diagonal passes the blocked (1,0): go round by (0,1).
        Assert.True(finder.FindCells(0, 3, 0f, cells, out float cost));
        Assert.Equal(2f, cost, 4);
        Assert.Equal(new[] { 0, 2, 3 }, cells);
    }

    [Fact]
    public void SeparateRegionsFailWithoutASearch()
    {
        NavGrid grid = Parse(
            "..#..",
            "..#..",
            "..#..");
        var finder = new GridPathfinder(grid);
        var cells = new List<int>();
        Assert.False(finder.FindCells(0, 4, 0f, cells, out _));
        Assert.Empty(cells);
        Assert.Equal(0, finder.LastExpanded);

        finder.UseRegions = false;
        Assert.False(finder.FindCells(0, 4, 0f, cells, out _));
        Assert.Equal(6, finder.LastExpanded);
    }

    [Fact]
    public void RepeatedSearchesGiveTheSameAnswer()
    {
        var rng = new Random(5);
        var blocked = new bool[40 * 40];
        for (int i = 0; i < blocked.Length; i++)
        {
            blocked[i] = rng.NextDouble() < 0.25;
        }

        blocked[0] = false;
        blocked[^1] = false;
        var finder = new GridPathfinder(NavGrid.FromBlocked(40, 40, blocked));
        var cells = new List<int>();
        bool first = finder.FindCells(0, blocked.Length - 1, 0f, cells, out float cost);
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(first, finder.FindCells(0, blocked.Length - 1, 0f, cells, out float again));
            Assert.Equal(cost, again);
        }
    }

    [Fact]
    public void NearestWalkableKeepsToTheRegionAsked()
    {
        NavGrid grid = Parse(
            "....#....",
            "....#....",
            "....#....");
        var finder = new GridPathfinder(grid);
        int leftRegion = finder.RegionOf(0, 0f);

        // The point is on the wall cell (4,1); the nearest free cells are on both sides.
        int any = finder.NearestWalkable(new Vector3(4.9f, 0f, 1.5f), 0f, -1, 10);
        int left = finder.NearestWalkable(new Vector3(4.9f, 0f, 1.5f), 0f, leftRegion, 10);
        Assert.Equal(1 * 9 + 5, any);
        Assert.Equal(1 * 9 + 3, left);
    }
}
