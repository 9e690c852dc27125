/*
 * Checks that EdgeSpread.Apply moves crowded edge pointers to exactly the places a plain, slow
 * version of the rule gives. A seeded Random builds the points, so a failing row repeats.
 * StepByStep works out the expected places on a clone, then Apply rewrites the points in place and
 * the two arrays are compared. A second test reuses one EdgeSpread for a crowd and then a lone
 * pointer, to show that nothing carries over between calls. Both sides share the constants and
 * EdgeAt, so a change to the layout's rule has to be made in StepByStep too.
 */
using System.Numerics;
using Tidemech.Content.Ui;

namespace Tidemech.Tests.Content.Ui;

public class EdgeSpreadTests
{
    /// <summary>
    /// Points are measured from the middle of a 1280 by 720 view. At zoom 1 the edge lies at 640 -
    /// 64 = 576 across and 360 - 64 = 296 down.
    /// </summary>
    private static readonly Vector2 Half = new(640f, 360f);
    private const float Inset = 64f;
    private const float OnSide = 34f;
    private const float Across = 64f;

    [Theory]
    [InlineData(1, 1, 0f, 1f)]
    [InlineData(12, 2, 0f, 1f)]
    [InlineData(40, 3, 0.2f, 1f)]
    [InlineData(120, 4, 0.1f, 1f)] // more than one edge holds: many walk to and fro
    [InlineData(250, 5, 0.3f, 1f)]
    [InlineData(120, 6, 0.1f, 1.5f)] // a larger interface: the edge further in
    [InlineData(120, 7, 0.1f, 0.75f)]
    [InlineData(120, 8, 0.1f, 0f)] // every pointer at a zoom of its own
    public void PointersLandWhereTheStepByStepRulePutsThem(int count, int seed, float inView, float zoom)
    {
        var random = new Random(seed);
        var points = new Vector2[count];
        var atEdge = new bool[count];
        var zooms = new float[count];
        for (int i = 0; i < count; i++)
        {
            // A zoom of 0 asks for a random one per pointer, from 0.75 to 0.75 + 5 * 0.25 = 2 in
            // quarter steps.
            zooms[i] = zoom > 0f ? zoom : 0.75f + (random.Next(6) * 0.25f);
            Vector2 edge = EdgeAt(zooms[i]);

            // Most in a few bunches, as a crowd behind the view gives, the rest anywhere on the edge.
            points[i] = random.Next(4) == 0 ? Anywhere(random, edge) : Bunch(random, i % 3, edge);
            // The share inView is left off the edge: at 0 the whole crowd takes part, since
            // NextDouble is never below 0.
            atEdge[i] = random.NextDouble() >= inView;
        }

        // This must come before Apply, which overwrites points; run after it, the slow rule would
        // start from moved places.
        Vector2[] expected = StepByStep(points, atEdge, zooms);
        new EdgeSpread(Half, Inset, OnSide, Across).Apply(points, atEdge, zooms);

        Assert.Equal(expected, points);
    }

    [Fact]
    public void ASecondFrameWithFewerPointersForgetsTheFirstFramesPlaces()
    {
        var spread = new EdgeSpread(Half, Inset, OnSide, Across);
        Vector2 edge = EdgeAt(1f);
        var crowd = Enumerable.Repeat(new Vector2(edge.X, 0f), 30).ToArray();
        spread.Apply(crowd, Enumerable.Repeat(true, 30).ToArray(), Enumerable.Repeat(1f, 30).ToArray());

        var alone = new[] { new Vector2(edge.X, 0f) };
        spread.Apply(alone, new[] { true }, new[] { 1f });

        Assert.Equal(new Vector2(edge.X, 0f), alone[0]);
    }

    private static Vector2 EdgeAt(float zoom) => Half - new Vector2(Inset, Inset) * zoom;

    private static Vector2 Anywhere(Random random, Vector2 edge) => random.Next(4) switch
    {
        0 => new Vector2(edge.X, Uniform(random, edge.Y)),
        1 => new Vector2(-edge.X, Uniform(random, edge.Y)),
        2 => new Vector2(Uniform(random, edge.X), edge.Y),
        _ => new Vector2(Uniform(random, edge.X), -edge.Y),
    };

    private static Vector2 Bunch(Random random, int which, Vector2 edge) => which switch
    {
        0 => new Vector2(edge.X, 40f + (float)random.NextDouble() * 5f),
        1 => new Vector2(-100f + (float)random.NextDouble() * 8f, -edge.Y),
        _ => new Vector2(-edge.X, edge.Y),
    };

    private static float Uniform(Random random, float half) => ((float)random.NextDouble() * 2f - 1f) * half;

    // The rule as the pointers' layout states it, every step walked and every earlier pointer
    // looked at.
    private static Vector2[] StepByStep(Vector2[] start, bool[] atEdge, float[] zooms)
    {
        var points = (Vector2[])start.Clone();
        int count = points.Length;
        for (int i = 0; i < count; i++)
        {
            if (!atEdge[i])
            {
                continue;
            }

            Vector2 at = points[i];
            Vector2 edge = EdgeAt(zooms[i]);
            // A corner counts as a side, so the third bunch, which sits in one, spreads up and
            // down rather than across.
            bool side = MathF.Abs(MathF.Abs(at.X) - edge.X) < 1f;
            Vector2 along = side ? Vector2.UnitY : Vector2.UnitX;
            float spacing = side ? OnSide : Across;
            float way = 0f;
            // A full edge may have no free place, so the walk is bounded, and the pointer then
            // stays where its last step left it.
            for (int tries = 0; tries < 2 * count; tries++)
            {
                int crowding = -1;
                for (int j = 0; j < i && crowding < 0; j++)
                {
                    Vector2 d = points[j] - at;
                    // The 0.99 lets neighbours exactly one spacing apart count as clear despite
                    // rounding: on a side, 34 apart passes because the limit is 33.66.
                    if (atEdge[j] && MathF.Abs(d.X) < spacing * 0.99f && MathF.Abs(d.Y) < OnSide * 0.99f)
                    {
                        crowding = j;
                    }
                }

                if (crowding < 0)
                {
                    break;
                }

                // The direction is chosen once, away from the first pointer found in the way, and
                // a tie goes to the positive side. Choosing again at each step could send the
                // pointer back and forth between two neighbours.
                if (way == 0f)
                {
                    way = Vector2.Dot(at - points[crowding], along) >= 0f ? 1f : -1f;
                }

                Vector2 next = Vector2.Clamp(at + along * way * spacing, -edge, edge);
                // The clamp left it in place, so it is at the end of the edge and turns round:
                // from 280 a step of 34 stops at 296, and the next try goes back to 262.
                if (next == at)
                {
                    way = -way;
                    next = Vector2.Clamp(at + along * way * spacing, -edge, edge);
                }

                at = next;
            }

            points[i] = at;
        }

        return points;
    }
}
