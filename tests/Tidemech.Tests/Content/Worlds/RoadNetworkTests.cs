/*
 * Feeds RoadNetwork eight fixed junctions with different sets of roads and compares its answers
 * with ones worked out by hand. No world is generated, so a failure here points at the network's
 * own sums.
 */
using System.Numerics;
using Tidemech.Content.Worlds;

namespace Tidemech.Tests.Content.Worlds;

/// <summary>The road network's checks on small hand-made networks, where the answer is plain to see.</summary>
public class RoadNetworkTests
{
    // Junctions 0-3 make a square; 4-7 a second square to its right.
    private static readonly Vector2[] TwoSquares =
    {
        new(0, 0), new(10, 0), new(10, 10), new(0, 10),
        new(20, 0), new(30, 0), new(30, 10), new(20, 10),
    };

    private static readonly RoadEdge[] FirstSquare = { new(0, 1), new(1, 2), new(2, 3), new(3, 0) };
    private static readonly RoadEdge[] SecondSquare = { new(4, 5), new(5, 6), new(6, 7), new(7, 4) };

    /// <summary>
    /// The numbers are the fewest roads at a junction and the count of bridges, roads whose loss
    /// splits the network. With one joining road, only 1-4 is a bridge. The spur 1-4-5-6-7 adds
    /// four, and junction 7 has a single road, so the fewest is 1.
    /// </summary>
    public static TheoryData<string, RoadEdge[], bool, int, int> Networks() => new()
    {
        { "two squares joined by two roads", FirstSquare.Concat(SecondSquare).Append(new(1, 4)).Append(new(2, 7)).ToArray(), true, 2, 0 },
        { "two squares joined by one road", FirstSquare.Concat(SecondSquare).Append(new(1, 4)).ToArray(), true, 2, 1 },
        { "two squares apart", FirstSquare.Concat(SecondSquare).ToArray(), false, 2, 0 },
        { "a square with a spur", FirstSquare.Concat(new RoadEdge[] { new(1, 4), new(4, 5), new(5, 6), new(6, 7) }).ToArray(), true, 1, 4 },
    };

    [Theory]
    [MemberData(nameof(Networks))]
    public void ConnectionDeadEndsAndBridgesAreFound(string network, RoadEdge[] edges, bool connected, int fewest, int bridges)
    {
        var roads = new RoadNetwork(TwoSquares, edges, 8f);
        Assert.True(connected == roads.IsConnected(), network);
        Assert.Equal(fewest, roads.FewestRoadsAtAJunction());
        Assert.Equal(bridges, roads.CountBridges());
    }

    [Theory]
    [InlineData(5f, 5f, 5f)]
    [InlineData(-3f, 0f, 3f)]
    [InlineData(10f, 14f, 4f)]
    public void DistanceIsToTheNearestRoadsCentreLine(float x, float z, float expected)
    {
        var roads = new RoadNetwork(TwoSquares, FirstSquare, 8f);
        // The width of 8 is not subtracted. Roads end at their junctions: (10, 14) is 4 from the
        // corner (10, 10), though it lies on the line through 1-2 drawn further.
        Assert.Equal(expected, roads.DistanceTo(new Vector2(x, z)), 4);
    }
}
