/*
 * Checks when submitted triangles are handed over, by counting calls to the flush callback. The
 * count builds up across submissions and starts again after each flush, whether it was reached or
 * forced with Now.
 */
using Tidemech.Desktop.Rendering;

namespace Tidemech.Tests.Desktop.Rendering;

public class RasterHandOffTests
{
    /// <summary>
    /// The 4000 rows need a piece size above 4000 and at most 8000. A submission of 50,000 gives
    /// one flush, not several, and its surplus is not carried over to the next.
    /// </summary>
    [Theory]
    // Pieces submitted, then the flushes expected: one each time the count since the last reaches a piece.
    [InlineData(new[] { 1000, 1000, 1000 }, 0)]
    [InlineData(new[] { RasterHandOff.PieceTriangles }, 1)]
    [InlineData(new[] { 4000, 4000, 4000 }, 1)]
    [InlineData(new[] { 4000, 4000, 4000, 4000 }, 2)]
    [InlineData(new[] { 50_000, 1 }, 1)]
    public void HandsOverOnceAPieceIsLargeEnough(int[] submissions, int expected)
    {
        int flushes = 0;
        var handOff = new RasterHandOff(() => flushes++) { Enabled = true };
        foreach (int triangles in submissions)
        {
            handOff.Submitted(triangles);
        }

        Assert.Equal(expected, flushes);
    }

    [Fact]
    public void HandingOverNowStartsTheNextPieceFromNothing()
    {
        int flushes = 0;
        var handOff = new RasterHandOff(() => flushes++) { Enabled = true };
        handOff.Submitted(RasterHandOff.PieceTriangles - 1);
        handOff.Now();
        // Had the first count survived Now, this would pass the limit and flush a second time.
        handOff.Submitted(RasterHandOff.PieceTriangles - 1);
        Assert.Equal(1, flushes);
    }

    [Fact]
    public void DoesNothingWhileOff()
    {
        int flushes = 0;
        // Enabled is left unset, so this also fixes off as the default.
        var handOff = new RasterHandOff(() => flushes++);
        handOff.Submitted(10 * RasterHandOff.PieceTriangles);
        handOff.Now();
        Assert.Equal(0, flushes);
    }
}
