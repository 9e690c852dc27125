/*
 * Checks the scenery around the library's levels. One test starts the real mission for a level
 * number and measures each scenery mesh against the fence, which lies half the world size from the
 * origin on each axis. The other works on the level definitions alone and compares the sides
 * chosen for sea and town with where the level's largest water lies.
 */
using System.Numerics;
using Tidemech.Content.Levels;
using Tidemech.Content.Templates;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;

namespace Tidemech.Tests.Content.Templates;

/// <summary>Each level's scenery past its fence: drawn only, all of it out of reach, and on the side the level's water lies.</summary>
[Collection("Statics")]
public class LevelSceneryTests
{
    /// <summary>
    /// Level numbers start at 1, so the test takes number - 1 as the index into the library.
    /// </summary>
    public static TheoryData<int> Levels()
    {
        var levels = new TheoryData<int>();
        for (int n = 1; n <= 15; n++)
        {
            levels.Add(n);
        }

        return levels;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void SceneryIsOnlyDrawnAndStandsPastTheFenceAllRound(int number)
    {
        Host host = RealMission.Start(number);
        LevelDefinition level = LevelLibrary.Shared.All()[number - 1];
        Vector2 half = level.WorldSize / 2f;
        SceneObject[] scenery = host.Scene.AllObjects().Where(o => o.Name.StartsWith("Scenery", StringComparison.Ordinal)).ToArray();
        Assert.NotEmpty(scenery);
        // Farthest mesh centre past the fence on each side, in the order +Z, -Z, +X, -X. Note that
        // half.Y is the half size along Z.
        var reach = new float[4];
        foreach (SceneObject o in scenery)
        {
            Assert.Empty(o.Children);
            Assert.All(o.Behaviours, b => Assert.IsType<MeshRenderer>(b));
            foreach (MeshRenderer r in o.GetBehaviours<MeshRenderer>())
            {
                Assert.True(r.IsStatic);
                Vector3 at = o.TransformPoint(r.Offset);
                Vector3 extent = r.Size / 2f;
                bool ground = r.Shape == MeshShape.Plane;
                // A mesh is outside when its near edge clears at least one fence line: with half.X
                // at 50, a mesh 10 wide centred at X 56 begins at 51 and passes. Planes may run
                // under the level, so they only have to lie low.
                bool outside = at.X - extent.X > half.X || at.X + extent.X < -half.X || at.Z - extent.Z > half.Y || at.Z + extent.Z < -half.Y;
                Assert.True(ground ? at.Y < 0.01f : outside, $"{o.Name}: a {r.Shape} at {at} stands inside the fence.");
                reach[0] = MathF.Max(reach[0], at.Z - half.Y);
                reach[1] = MathF.Max(reach[1], -at.Z - half.Y);
                reach[2] = MathF.Max(reach[2], at.X - half.X);
                reach[3] = MathF.Max(reach[3], -at.X - half.X);
            }
        }

        // Every way out there is something to see up to the fog (the sea's plane counts on its side).
        Assert.All(reach, r => Assert.True(r > 200f, $"Scenery ends {r} m past the fence."));
    }

    [Fact]
    public void TheSeaLiesOnTheSideOfTheLevelsWaterAndTheTownAwayFromIt()
    {
        foreach (LevelDefinition level in LevelLibrary.Shared.All())
        {
            (int sea, int town) = LevelScenery.Sides(level);
            // A negative sea means the level has none, and then the town may be on any side.
            Assert.True(sea < 0 || sea != town, level.FileName);
            if (sea >= 0)
            {
                LevelRect widest = level.RectanglesOf(LevelTerrain.Water).MaxBy(w => w.Size.X * w.Size.Y)!;
                Vector3 c = widest.Center;
                Vector2 half = level.WorldSize / 2f;
                // Sides 0 and 1 are +Z and -Z, 2 and 3 are +X and -X, so even sides want a
                // positive coordinate. For side 3 the water's centre must have X at or below 0; a
                // centre in the middle passes for either side.
                float along = sea < 2 ? c.Z / half.Y : c.X / half.X;
                Assert.True(sea % 2 == 0 ? along >= 0f : along <= 0f, $"{level.FileName}: the sea is on side {sea}, the water at {c}.");
            }
        }
    }
}
