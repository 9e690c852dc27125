using System.Reflection;
using Tidemech.Content.Templates;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Animation;
using Tidemech.Platform.Engine;
using Tidemech.Platform.UI;
using Tidemech.Tests.Game.Mission;

namespace Tidemech.Tests.Content.Scenes;

/// <summary>
/// The small mission the behaviour tests run on is wired as the real mission scene is: the same
/// references of the mission's behaviours are set, its buttons call handlers the real HUD binds,
/// and the robot's parts sit where the behaviours look for them. A change to the real scene's
/// wiring that the fixture does not follow fails here instead of leaving the behaviour tests
/// testing a mission that no longer exists.
/// </summary>
[Collection("Statics")]
public sealed class MissionFixtureWiringTests : MissionTestBase
{
    [Theory]
    [InlineData(typeof(UImanager))]
    [InlineData(typeof(LevelHandler))]
    [InlineData(typeof(TransformManager))]
    [InlineData(typeof(playercontroller))]
    public void TheMissionsBehavioursHaveTheSameReferencesSet(Type behaviour)
    {
        Host real = RealMission.Start(1);
        var fixture = MissionFixture.Start();

        Assert.Equal(SetReferences(real, behaviour), SetReferences(fixture.Host, behaviour));
    }

    [Fact]
    public void TheTwinFireControlHasTheSameReferencesSet()
    {
        int twin = RobotModels.Styles.ToList().FindIndex(style => style.TwinCannons);
        Host real = RealMission.Start(1, vehicle: twin);
        var fixture = MissionFixture.Start(new MissionSetup { TwinMuzzle = true });

        Assert.Equal(SetReferences(real, typeof(playercontroller1)), SetReferences(fixture.Host, typeof(playercontroller1)));
    }

    [Fact]
    public void EveryFixtureButtonCallsAHandlerTheRealHudBinds()
    {
        Host real = RealMission.Start(1);
        var fixture = MissionFixture.Start();

        HashSet<string> bound = Bindings(real);
        Assert.All(Bindings(fixture.Host), binding => Assert.Contains(binding, bound));
    }

    [Fact]
    public void TheRobotsPartsSitWhereTheBehavioursLookForThem()
    {
        var fixture = MissionFixture.Start();
        SceneObject robot = fixture.Robot;

        Assert.Equal(Tags.RobotLower, robot.GetChild(0).Tag);
        Assert.Equal(Tags.RobotUpper, robot.GetChild(1).Tag);
        Assert.Equal(PlayerModelBuilder.DolphinChild, TransformManager.DolphinChild);
        Assert.Equal(PlayerModelBuilder.TransformChild, TransformManager.TransformChild);
        Assert.Same(fixture.Dolphin, robot.GetChild(PlayerModelBuilder.DolphinChild));
        Assert.Same(fixture.TransformModel, robot.GetChild(PlayerModelBuilder.TransformChild));
        Assert.NotNull(fixture.TransformModel.GetBehaviour<Animator>());
        Assert.Same(fixture.Splash, robot.GetChild(PlayerModelBuilder.SplashChild));
        Assert.NotNull(robot.GetBehaviour<Animator>());
        Assert.NotNull(fixture.Host.Scene.FindWithTag(Tags.MainCamera)!.GetBehaviour<RayCast>());
        Assert.NotNull(fixture.Host.Scene.FindWithTag(Tags.MainCamera)!.GetBehaviour<CameraShake>());
    }

    /// <summary>The public reference fields of the first active behaviour of the type that hold something.</summary>
    private static SortedSet<string> SetReferences(Host host, Type behaviour)
    {
        Behaviour found = host.Scene.FindObjectsOfType<Behaviour>().First(b => b.GetType() == behaviour);
        var set = new SortedSet<string>(StringComparer.Ordinal);
        foreach (FieldInfo field in behaviour.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
        {
            if (!field.FieldType.IsValueType && field.GetValue(found) is { } value && value is not string)
            {
                set.Add(field.Name);
            }
        }

        return set;
    }

    private static HashSet<string> Bindings(Host host) =>
        host.Scene.FindObjectsOfType<Button>().Select(b => b.BindingName).Where(n => !string.IsNullOrEmpty(n)).Select(n => n!).ToHashSet();
}
