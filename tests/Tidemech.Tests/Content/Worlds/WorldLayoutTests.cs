/*
 * Builds worlds with WorldLayout.Create and checks the result as plain data, without a host or
 * scene. The layout must repeat for a given seed, its roads must form connected loops, and props
 * and shops must keep their ground. Those rules run on the game's seed and one other seed per
 * kind, while the tests of size, scenery and driving distance pass the kind alone.
 */
using System.Numerics;
using Tidemech.Content.Worlds;

namespace Tidemech.Tests.Content.Worlds;

/// <summary>The generated worlds: the same every run, roads that always go on, and nothing standing where it must not.</summary>
public class WorldLayoutTests
{
    public static TheoryData<WorldKind, ulong> Worlds() => new()
    {
        { WorldKind.Sunset, WorldLayout.GameSeed },
        { WorldKind.Snow, WorldLayout.GameSeed },
        { WorldKind.Town, WorldLayout.GameSeed },
        { WorldKind.Sunset, 7 },
        { WorldKind.Snow, 12345 },
        { WorldKind.Town, 99 },
    };

    [Theory]
    [MemberData(nameof(Worlds))]
    public void TheSameSeedGivesTheSameWorld(WorldKind kind, ulong seed)
    {
        WorldLayout a = WorldLayout.Create(kind, seed);
        WorldLayout b = WorldLayout.Create(kind, seed);
        Assert.Equal(a.Roads.Nodes, b.Roads.Nodes);
        Assert.Equal(a.Roads.Edges, b.Roads.Edges);
        Assert.Equal(a.Props, b.Props);
        Assert.Equal(a.Shops, b.Shops);
        // Guards against a seed that is ignored, which would pass the equalities above.
        Assert.NotEqual(a.Props, WorldLayout.Create(kind, seed + 1).Props);
    }

    [Theory]
    [MemberData(nameof(Worlds))]
    public void TheRoadsAreOneNetworkOfLoopsWithNoDeadEnd(WorldKind kind, ulong seed)
    {
        RoadNetwork roads = WorldLayout.Create(kind, seed).Roads;
        Assert.True(roads.IsConnected(), "Some roads cannot be reached from the others.");
        Assert.True(roads.FewestRoadsAtAJunction() >= 2, "A road ends in a dead end.");
        // The first two checks are not enough: two squares joined by one road are connected and
        // have two roads or more at each junction, yet that road is a bridge.
        Assert.Equal(0, roads.CountBridges());
    }

    [Theory]
    [MemberData(nameof(Worlds))]
    public void NothingStandsOnARoadInWaterOrOnAnotherPropsGround(WorldKind kind, ulong seed)
    {
        WorldLayout world = WorldLayout.Create(kind, seed);
        float clear = world.Roads.Width / 2f;
        foreach (WorldProp p in world.Props)
        {
            Assert.False(world.InWater(p.At, p.Radius), $"{p} stands in water.");
            // Props the player cannot reach are let off the road check only; the water check above
            // covers them too.
            if (p.Reachable(world.Half))
            {
                // The distance is to the centre line, so half the road's width and the prop's own
                // radius must both fit in it.
                Assert.True(world.Roads.DistanceTo(p.At) >= clear + p.Radius, $"{p} stands on a road.");
            }
        }

        foreach (ShopSite s in world.Shops)
        {
            Assert.True(world.Roads.DistanceTo(s.Arrival) < 0.01f, $"{s} is not reached from a road.");
            Assert.True(world.Roads.DistanceTo(s.Building) >= clear + WorldLayout.ShopRadius, $"{s} stands on a road.");
            Assert.DoesNotContain(world.Props, p => Vector2.Distance(p.At, s.Building) < p.Radius + WorldLayout.ShopRadius);
        }

        // Mounds may run into each other; anything else on another prop's ground would stand inside it.
        WorldProp[] solid = world.Props.Where(p => p.Kind is not (WorldPropKind.Dune or WorldPropKind.SnowBank)).ToArray();
        // Sorting props into cells of 40 saves comparing all pairs. Looking one cell to each side
        // finds pairs up to 40 apart, so the test relies on 0.9 times two radii together staying
        // within that.
        var byCell = solid.ToLookup(p => ((int)MathF.Floor(p.At.X / 40f), (int)MathF.Floor(p.At.Y / 40f)));
        foreach (WorldProp p in world.Props)
        {
            // Floor keeps cells even across zero: x = -5 falls in cell -1, where a plain cast
            // would put it in cell 0. It must match the sum used for the lookup.
            var (cx, cz) = ((int)MathF.Floor(p.At.X / 40f), (int)MathF.Floor(p.At.Y / 40f));
            for (int dx = -1; dx <= 1; dx++)
            {
                for (int dz = -1; dz <= 1; dz++)
                {
                    // A tenth of overlap is let through: radii 3 and 2 need 4.5 between centres,
                    // not 5. Mounds are tested as p but are not in the lookup, so they may touch
                    // only each other.
                    Assert.DoesNotContain(byCell[(cx + dx, cz + dz)], o => o != p && Vector2.Distance(o.At, p.At) < (o.Radius + p.Radius) * 0.9f);
                }
            }
        }
    }

    [Theory]
    [InlineData(WorldKind.Sunset)]
    [InlineData(WorldKind.Snow)]
    [InlineData(WorldKind.Town)]
    public void EachWorldIsAKilometreAcrossStartsOnARoadAndHasSceneryPastItsEdgeBeyondTheFog(WorldKind kind)
    {
        WorldLayout world = WorldLayout.Create(kind);
        Assert.True(2f * world.Half >= 1000f);
        Assert.Equal(0f, world.Roads.DistanceTo(Vector2.Zero), 3);
        const float FarthestFog = 400f;
        foreach (Vector2 direction in new[] { Vector2.UnitX, -Vector2.UnitX, Vector2.UnitY, -Vector2.UnitY })
        {
            // The dot product with an axis direction is the prop's distance from the centre along
            // it, so the largest is the scenery's outer end on that side.
            float farthest = world.Props.Max(p => Vector2.Dot(p.At, direction));
            bool sea = kind == WorldKind.Sunset && direction == -Vector2.UnitY;
            // The scenery must reach 240 past the edge, 0.6 of 400. Sunset's side towards negative
            // Y is the sea and is let off.
            Assert.True(sea || farthest >= world.Half + FarthestFog * 0.6f, $"Scenery ends {farthest - world.Half} m past the {direction} edge.");
        }

        Assert.True(world.Shops.Count >= 3, $"Only {world.Shops.Count} shops.");
    }

    /// <summary>
    /// Driving straight on from where each scene puts the car, in any direction, a minute at the
    /// cars' speed never reaches the edge of the square the player can drive in.
    /// </summary>
    [Theory]
    [InlineData(WorldKind.Sunset, 2f)]
    [InlineData(WorldKind.Snow, 2f)]
    [InlineData(WorldKind.Town, 6f)]
    public void AMinuteOfDrivingStraightOnFromTheStartNeverReachesTheEdge(WorldKind kind, float startOffset)
    {
        WorldLayout world = WorldLayout.Create(kind);
        float minute = 60f * Tidemech.Content.Templates.DrivableVehicles.DriveSpeed;
        // The offset is how far from the centre the car starts. Taking it off Half gives the worst
        // case, a car that starts towards the edge it drives at.
        Assert.True(world.Half - startOffset >= minute, $"{kind}: the edge is {world.Half - startOffset:0} m from the start, a minute's drive is {minute:0} m");
    }
}
