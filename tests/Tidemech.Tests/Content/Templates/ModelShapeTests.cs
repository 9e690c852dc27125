/*
 * Builds robots, vehicles and buildings into an empty scene and checks the structure other code
 * depends on: child order, joint names, muzzle placement, wheel nodes and outer size. Tests
 * inspect the object tree right after building, mostly without stepping the host. The models are
 * left at the origin and unturned, so world positions can be read as offsets within the model.
 */
using System.Numerics;
using Tidemech.Content.Templates;
using Tidemech.Game.State;
using Tidemech.Platform.Audio;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;

namespace Tidemech.Tests.Content.Templates;

/// <summary>The models' parts the game's behaviours and animations find by index or name.</summary>
public sealed class ModelShapeTests
{
    /// <summary>
    /// The builder needs a shot clip, but no test here plays it, so one short clip serves every
    /// model.
    /// </summary>
    private static readonly AudioClip Silence = new("shot", new float[16]);

    public static TheoryData<int> PlayerModels() => new(Enumerable.Range(0, PlayerModelCatalog.Count));

    [Theory]
    [MemberData(nameof(PlayerModels))]
    public void PlayerModelKeepsTheChildOrderTheMissionRelies(int index)
    {
        var (host, _) = TestHosts.WithScene(_ => { });
        SceneObject player = PlayerModelBuilder.Build(host.Scene, index, Silence, null);

        // The first children are reached by fixed index, so inserting a part ahead of them in the
        // builder breaks this even if all the parts are still there.
        Assert.Equal(Tags.RobotLower, player.GetChild(0).Tag);
        Assert.Equal(Tags.RobotUpper, player.GetChild(1).Tag);
        Assert.Equal("Dolphin", player.GetChild(PlayerModelBuilder.DolphinChild).Name);
        Assert.Equal("TransformModel", player.GetChild(PlayerModelBuilder.TransformChild).Name);
        Assert.Equal("Splash", player.GetChild(PlayerModelBuilder.SplashChild).Name);
        Assert.True(player.GetChild(0).GetChild(0).GetBehaviour<MeshRenderer>()!.CastsBlobShadow);
        // Joints are looked up by name at any depth, so they may move within the tree but not be
        // renamed.
        foreach (string joint in new[] { "LegL", "LegR", "ArmL", "ArmR", "SwingL", "SwingR", "Torso", "Tail" })
        {
            Assert.NotNull(player.FindInTree(joint));
        }
    }

    [Theory]
    [MemberData(nameof(PlayerModels))]
    public void EveryMuzzleSitsJustAheadOfACannonMouth(int index)
    {
        var (host, _) = TestHosts.WithScene(_ => { });
        SceneObject player = PlayerModelBuilder.Build(host.Scene, index, Silence, null);
        var tips = player.SelfAndDescendants().Where(o => o.Name == "CannonTip").Select(o => o.Position).ToList();
        var muzzles = player.SelfAndDescendants().Where(o => o.Name.StartsWith("Muzzle", StringComparison.Ordinal)).ToList();

        Assert.Equal(RobotModels.Styles[index].TwinCannons ? 2 : 1, muzzles.Count);
        // Equal counts, with at least one muzzle already required, also mean that tips is not
        // empty when MinBy runs below.
        Assert.Equal(muzzles.Count, tips.Count);
        foreach (SceneObject muzzle in muzzles)
        {
            // Picking the nearest tip pairs each muzzle of a twin-cannon robot with the cannon on
            // its own side, whatever order the parts were built in.
            Vector3 nearest = tips.MinBy(t => Vector3.Distance(t, muzzle.Position));
            Assert.InRange(Vector3.Distance(nearest, muzzle.Position), 0f, 0.4f);
            // The unturned model faces +Z, so a larger Z means further out of the barrel. The
            // distance check alone would accept a muzzle inside it.
            Assert.True(muzzle.Position.Z > nearest.Z, $"{muzzle.Name} is behind its cannon");
        }
    }

    [Fact]
    public void TheThreeRobotsDifferInBuild()
    {
        // The distinct count equals the full count only when no two styles share a frame.
        Assert.Equal(RobotModels.Styles.Count, RobotModels.Styles.Select(s => s.Frame).Distinct().Count());
    }

    public static TheoryData<string> Vehicles() => new("car0", "car1", "truck", "armoured");

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void VehiclesRollOnUnturnedWheelNodesWithATyre(string kind)
    {
        var (host, _) = TestHosts.WithScene(_ => { });
        SceneObject root = host.Scene.CreateObject(kind);
        switch (kind)
        {
            case "truck":
                VehicleModels.BuildTruck(root, Palette.Enemy);
                break;
            case "armoured":
                VehicleModels.BuildArmoured(root, Palette.Olive);
                break;
            default:
                // The last character selects the car variant: "car1" gives '1' - '0', which is 1.
                VehicleModels.BuildCar(root, Palette.Civilian1, kind[^1] - '0');
                break;
        }

        var wheels = root.Children.Where(c => c.Name == "Wheel").ToList();
        Assert.True(wheels.Count >= 4);
        Assert.All(wheels, w =>
        {
            // The wheel node must start unturned, because the rolling animation's pitch is read
            // from this rotation.
            Assert.Equal(Quaternion.Identity, w.LocalRotation);
            Assert.Equal("Tyre", w.GetChild(0).Name);
            Assert.InRange(w.LocalPosition.Y, 0.3f, 0.5f);
        });
        // Half of the wheels must sit on the negative X side: of six wheels, three.
        Assert.Equal(wheels.Count / 2, wheels.Count(w => w.LocalPosition.X < 0));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void BuildingsOfEachKindStayInsideTheirColliderFootprint(int variant)
    {
        var (host, _) = TestHosts.WithScene(_ => { });
        SceneObject root = host.Scene.CreateObject("Building");
        var footprint = new Vector2(8, 6);
        PropModels.BuildBuilding(root, footprint, variant);

        // Only walls and windows are held to the footprint; parts with other names are not
        // measured.
        foreach (MeshRenderer r in root.SelfAndDescendants().SelectMany(o => o.GetBehaviours<MeshRenderer>()).Where(r => r.Object.Name is "Walls" or "Window"))
        {
            Vector3 at = r.Object.Position;
            // Centre offset plus half the size is the part's outermost reach. For the 8 by 6
            // footprint the limits are 4.2 along X and 3.2 along Z, the 0.2 allowing for trim that
            // stands slightly proud.
            Assert.InRange(MathF.Abs(at.X) + r.Size.X / 2f, 0f, footprint.X / 2f + 0.2f);
            Assert.InRange(MathF.Abs(at.Z) + r.Size.Z / 2f, 0f, footprint.Y / 2f + 0.2f);
            Assert.InRange(at.Y + r.Size.Y / 2f, 0f, PropModels.BuildingHeight(variant) + 0.01f);
        }
    }
}
