/*
 * Checks which water volumes count as neighbours of a given one. Each test adds footprints, calls
 * FindNeighbours for the pool, then reads the count and the neighbours kept; Clear empties the set
 * for another round.
 */
using System.Numerics;
using Tidemech.Desktop.Rendering;

namespace Tidemech.Tests.Desktop.Rendering;

public sealed class WaterSeamsTests
{
    // Footprints are centre x, z and half sizes x, z.
    private static readonly Vector4 Pool = new(0, 0, 5, 3);

    /// <summary>
    /// The pool reaches 5 in x and 3 in z. A centre at 8 with half size 3 begins exactly at 5 and
    /// touches; at 8.2 it leaves a gap of 0.2.
    /// </summary>
    [Theory]
    [InlineData(8f, 0f, 3f, 2f, true)]
    [InlineData(0f, -5f, 4f, 2.02f, true)]
    [InlineData(2f, 1f, 1f, 1f, true)]
    [InlineData(8.2f, 0f, 3f, 2f, false)]
    [InlineData(0f, 9f, 5f, 3f, false)]
    public void AVolumeTouchingOrOverlappingIsANeighbourAndOneApartIsNot(float x, float z, float halfX, float halfZ, bool neighbour)
    {
        var seams = new WaterSeams();
        var other = new Vector4(x, z, halfX, halfZ);
        seams.Add(Pool);
        seams.Add(other);

        seams.FindNeighbours(Pool);

        Assert.Equal(neighbour ? 1 : 0, seams.NeighbourCount);
        if (neighbour)
        {
            Assert.Equal(other, seams.Neighbours[0]);
        }
    }

    [Fact]
    public void AVolumeIsNotItsOwnNeighbourAndAtMostFourAreKeptFromAFrameOfAnySize()
    {
        var seams = new WaterSeams();
        seams.Add(Pool);
        for (int i = 0; i < 40; i++)
        {
            // All 40 overlap the pool, so only the limit can hold the count down.
            seams.Add(new Vector4(1 + i * 0.1f, 0, 6, 1));
        }

        seams.FindNeighbours(Pool);
        Assert.Equal(WaterSeams.MaxNeighbours, seams.NeighbourCount);
        Assert.DoesNotContain(Pool, seams.Neighbours);

        seams.Clear();
        seams.Add(Pool);
        seams.FindNeighbours(Pool);
        Assert.Equal(0, seams.NeighbourCount);
    }

    [Fact]
    public void FootprintIsTheCentreAndHalfSizeOnTheGround()
    {
        // Heights are dropped, and the negative x half size comes out positive.
        Assert.Equal(new Vector4(1, 3, 2, 4), WaterSeams.Footprint(new Vector3(1, 9, 3), new Vector3(-2, 0.5f, 4)));
    }
}
