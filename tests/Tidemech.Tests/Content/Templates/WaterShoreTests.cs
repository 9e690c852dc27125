/*
 * Checks how a water rectangle's four sides are split into open shore and seams with neighbouring
 * water, and which ground the deep bed and the beach then cover. The tests build a WaterShore from
 * hand-made rectangles, or from a parsed lake, and probe its boxes with single points through
 * Covers. Vector2 holds ground coordinates here, so its Y is the world's z.
 */
using System.Numerics;
using Tidemech.Content.Levels;
using Tidemech.Content.Templates;

namespace Tidemech.Tests.Content.Templates;

public sealed class WaterShoreTests
{
    // A 10 x 6 pool centred on the origin: x from -5 to 5, z from -3 to 3. Sides: 0 low x, 1 high x, 2 low z, 3 high z.
    private static readonly LevelRect Pool = Water(Vector2.Zero, new Vector2(10, 6));
    /// <summary>
    /// Shallows are 2 wide along x and 1 along z, so a mix-up of the two axes changes the results.
    /// </summary>
    private static readonly Vector2 Inset = new(2f, 1f);

    private static LevelRect Water(Vector2 centre, Vector2 size) =>
        new(LevelTerrain.Water, 0, 0, 1, 1, new Vector3(centre.X, 0, centre.Y), size);

    /// <summary>
    /// The last value is the side expected to be a seam, or -1 for none. The first neighbour spans
    /// x from 5 to 11 and so shares the pool's edge at 5; the gap case starts at 5.5, and the
    /// corner case shares just the point (5, 3).
    /// </summary>
    public static TheoryData<string, LevelRect, int> Neighbours => new()
    {
        { "touching along the high x side", Water(new Vector2(8, 0), new Vector2(6, 4)), 1 },
        { "touching along the low x side", Water(new Vector2(-7, 2), new Vector2(4, 4)), 0 },
        { "touching along part of the low z side", Water(new Vector2(-3, -5), new Vector2(4, 4)), 2 },
        { "touching along the high z side", Water(new Vector2(0, 5), new Vector2(10, 4)), 3 },
        { "a gap away", Water(new Vector2(8.5f, 0), new Vector2(6, 4)), -1 },
        { "meeting only at a corner", Water(new Vector2(7, 5), new Vector2(4, 4)), -1 },
        { "itself", Pool, -1 },
    };

    [Theory]
    [MemberData(nameof(Neighbours))]
    public void ASideHasASeamOnlyWhereAnotherWaterRectangleRunsAlongIt(string _, LevelRect other, int seamSide)
    {
        // The pool is in its own list, as it is when a level's whole water list is passed, so Of
        // must not take it for a neighbour.
        WaterShore shore = WaterShore.Of(Pool, new[] { Pool, other });
        for (int side = 0; side < 4; side++)
        {
            // With seamSide at -1 the comparison is true for each side, so all four must be shore.
            Assert.Equal(side != seamSide, shore.IsAllShore(side));
        }
    }

    /// <summary>
    /// The comparison is strict: a point exactly on a box's edge is not covered, so the probes keep
    /// clear of edges.
    /// </summary>
    private static bool Covers(List<(Vector2 Centre, Vector2 Size)> boxes, Vector2 point) =>
        boxes.Exists(b => MathF.Abs(point.X - b.Centre.X) < b.Size.X / 2f && MathF.Abs(point.Y - b.Centre.Y) < b.Size.Y / 2f);

    /// <summary>
    /// Columns are the point, whether the deep bed covers it and whether the beach does. The inset
    /// alone leaves x from -3 to 3 and z from -2 to 2. The seam carries the bed on to x = 5, which
    /// is why (4.5, 0) is deep while (4.5, 2.8) is not.
    /// </summary>
    public static TheoryData<string, Vector2, bool, bool> Points => new()
    {
        { "the middle", new Vector2(0, 0), true, false },
        { "the shallows along the low x shore", new Vector2(-4.5f, 0), false, false },
        { "the seam's stretch of the high x side, inside", new Vector2(4.5f, 0), true, false },
        { "the high x side beyond the seam's stretch, inside", new Vector2(4.5f, 2.8f), false, false },
        { "beyond the low x shore", new Vector2(-5.5f, 0), false, true },
        { "beyond the outer corner", new Vector2(-5.5f, -3.5f), false, true },
        { "beyond the high x side along the seam", new Vector2(5.5f, 0), false, false },
        { "beyond the high x side past the seam", new Vector2(5.5f, 2.8f), false, true },
        { "far out", new Vector2(-7f, 0), false, false },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void TheDeepBedReachesTheSeamsAndTheBeachLinesOnlyTheShore(string _, Vector2 point, bool deep, bool beach)
    {
        // The neighbour runs along the high x side from z = -2 to 2 (its own extent, so its inset ends at -1 and 1).
        WaterShore shore = WaterShore.Of(Pool, new[] { Pool, Water(new Vector2(8, 0), new Vector2(6, 4)) });
        // With a beach 1.2 wide the strip past the low x side ends at -6.2, so -5.5 is on it and
        // -7 is outside.
        Assert.Equal(deep, Covers(shore.Deep(Inset), point));
        Assert.Equal(beach, Covers(shore.Beach(1.2f), point));
    }

    [Fact]
    public void ALonePoolsBeachCirclesItAndItsDeepBedKeepsInFromEverySide()
    {
        WaterShore shore = WaterShore.Alone(new Vector2(10, 6));
        // One box is expected, with the inset taken from both ends of each axis: 10 - 2 × 2 = 6
        // and 6 - 2 × 1 = 4.
        Assert.Equal(new[] { (Vector2.Zero, new Vector2(6, 4)) }, shore.Deep(Inset));
        // Each probe lies 0.6 outside an edge, inside the 1.2 wide beach; the last one checks that
        // a corner is filled too.
        foreach (Vector2 p in new[] { new Vector2(-5.6f, 0), new Vector2(5.6f, 0), new Vector2(0, -3.6f), new Vector2(0, 3.6f), new Vector2(5.6f, 3.6f) })
        {
            Assert.True(Covers(shore.Beach(1.2f), p), $"{p} is on the beach");
        }

        Assert.False(Covers(shore.Beach(1.2f), Vector2.Zero));
    }

    /// <summary>
    /// The parser must cut the L into two rectangles that share one edge, and each of them has to
    /// see the other across it.
    /// </summary>
    [Fact]
    public void AnLShapedLakesTwoVolumesEachHaveOneSeam()
    {
        LevelDefinition level = LevelParser.Parse(LakeWaterTests.LShapedLake, "lake.txt");
        LevelRect[] water = level.RectanglesOf(LevelTerrain.Water).ToArray();
        Assert.Equal(2, water.Length);
        Assert.All(water, r => Assert.Equal(1, Enumerable.Range(0, 4).Count(side => !WaterShore.Of(r, water).IsAllShore(side))));
    }
}
