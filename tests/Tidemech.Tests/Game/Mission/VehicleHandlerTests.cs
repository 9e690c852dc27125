/*
 * Checks which vehicle and level layout VehicleHandler puts into a scene for the numbers held in
 * preferences. Most tests write those numbers, open a whole game scene through SceneProbe and
 * count the clones that result. Two others build a handler by hand from small templates, which
 * lets them separate the moment of creation from the first frame and call createLevel directly.
 * Vehicles are stored from zero and layouts from one, and a number outside the range places
 * nothing.
 */
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Preferences;

namespace Tidemech.Tests.Game.Mission;

public class VehicleHandlerTests
{
    private static Host OpenGamePlay(int vehicle, int levelno)
    {
        var (host, _) = SceneProbe.Open(SceneNames.GamePlay, p =>
        {
            p.SetInt(PreferenceKeys.Vehicle, vehicle);
            p.SetInt(PreferenceKeys.Levelno, levelno);
        });
        // The layout is placed at the first frame, not on creation, so without this step every
        // layout count would be zero.
        host.Step();
        return host;
    }

    /// <summary>
    /// Both ends of the name must match, so a scene object that merely shares the prefix is not
    /// counted as a placed clone.
    /// </summary>
    private static int Clones(Host host, string prefix) =>
        host.Scene.AllObjects().Count(o => o.Name.StartsWith(prefix, StringComparison.Ordinal) && o.Name.EndsWith("(Clone)", StringComparison.Ordinal));

    /// <summary>
    /// The stored number is a zero-based index: 0 gives Vehicle 1 and 4 gives Vehicle 5, while 5
    /// and -1 fall just outside and place none.
    /// </summary>
    [Theory]
    [InlineData(0, "Vehicle 1(Clone)")]
    [InlineData(4, "Vehicle 5(Clone)")]
    [InlineData(5, null)]
    [InlineData(-1, null)]
    public void PlacesTheStoredVehicleOfItsFive(int vehicle, string? placed)
    {
        Host host = OpenGamePlay(vehicle, 1);
        Assert.Equal(placed == null ? 0 : 1, Clones(host, "Vehicle "));
        if (placed != null)
        {
            Assert.Equal(1, host.Count(placed));
        }
    }

    /// <summary>
    /// Here the stored number equals the layout's own number, so 12 is the last that places one,
    /// and 0, 13 and 15 leave the scene without a layout.
    /// </summary>
    [Theory]
    [InlineData(1, "Layout 1(Clone)")]
    [InlineData(12, "Layout 12(Clone)")]
    [InlineData(13, null)]
    [InlineData(15, null)]
    [InlineData(0, null)]
    public void PlacesTheStoredLayoutOfItsTwelve(int levelno, string? placed)
    {
        Host host = OpenGamePlay(0, levelno);
        Assert.Equal(placed == null ? 0 : 1, Clones(host, "Layout "));
        if (placed != null)
        {
            Assert.Equal(1, host.Count(placed));
        }
    }

    [Fact]
    public void VehicleIsPlacedWhenCreatedAndTheLayoutAtTheFirstFrame()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PreferenceKeys.Vehicle, 2);
        prefs.SetInt(PreferenceKeys.Levelno, 3);
        var layout = new Template("L", _ => { });
        var car = new Template("C", _ => { });
        var (host, _) = TestHosts.Create(new SceneList().Add("Fixture", _ => { }), prefs);
        host.Boot();
        host.Step();

        var handler = new VehicleHandler
        {
            vehicle = new[] { car, car, car, car, car },
            Levels = Enumerable.Repeat(layout, 12).ToArray(),
        };
        host.Scene.CreateObject("Handler").Add(handler);
        // No step has run since the handler was added, so the vehicle must come from the add
        // itself.
        Assert.Equal(1, host.Count("C(Clone)"));
        Assert.Equal(0, host.Count("L(Clone)"));
        host.Step();
        Assert.Equal(1, host.Count("L(Clone)"));
    }

    [Fact]
    public void CreateLevelAddsOneRandomLayoutPerCallFromAllTwelve()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PreferenceKeys.Vehicle, 9); // no vehicle, no stored layout: only createLevel places anything
        var (host, _) = TestHosts.Create(new SceneList().Add("Fixture", scene =>
        {
            scene.CreateObject("Handler").AddBehaviour<VehicleHandler>().Levels =
                Enumerable.Range(1, 12).Select(n => new Template("Layout " + n, _ => { })).ToArray();
        }), prefs);
        host.Boot();
        host.Step();
        VehicleHandler handler = host.Scene.FindObjectOfType<VehicleHandler>()!;
        handler.createLevel();
        handler.createLevel();
        Assert.Equal(2, Clones(host, "Layout "));

        // With the two calls above this makes 402 draws. If all twelve are equally likely, the
        // chance of missing one is about 12 × (11/12)^402, below 1 in 10^14.
        for (int i = 0; i < 400; i++)
        {
            handler.createLevel();
        }

        var names = host.Scene.AllObjects().Where(o => o.Name.StartsWith("Layout ", StringComparison.Ordinal)).Select(o => o.Name).ToHashSet();
        Assert.Equal(Enumerable.Range(1, 12).Select(n => $"Layout {n}(Clone)").ToHashSet(), names);
    }

    /// <summary>
    /// Number 4 gives a vehicle in GamePlay but none in FreeRoam, and 5 gives none in either. Level
    /// 13 keeps layouts out of the GamePlay scene.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    public void FreeRoamAndGamePlayDisagreeOnlyOnVehicleFour(int vehicle)
    {
        var (freeRoam, _) = SceneProbe.Open(SceneNames.FreeRoam, p => p.SetInt(PreferenceKeys.Vehicle, vehicle));
        freeRoam.Step();
        Host gamePlay = OpenGamePlay(vehicle, 13);
        Assert.Equal(0, Clones(freeRoam, "Vehicle "));
        Assert.Equal(vehicle == 4 ? 1 : 0, Clones(gamePlay, "Vehicle "));
        Assert.Equal(0, Clones(gamePlay, "Layout "));
    }
}
