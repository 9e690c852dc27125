/*
 * Drives a real mission scene to check that a press which sends two shells to one aim point counts
 * and pays for a single kill. Start builds a one-target level and gets past the briefing; the
 * theory then places the aim by hand, fires, lets simulated time pass and reads the results. The
 * kill count and the aim point live in static fields, so the class belongs to the shared
 * collection, whose tests xUnit runs one after another.
 */
using System.Globalization;
using System.Numerics;
using Tidemech.Content.Levels;
using Tidemech.Content.Scenes;
using Tidemech.Content.Templates;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Preferences;
using Tidemech.Platform.UI;
using Tidemech.Tests.Game.Mission;

namespace Tidemech.Tests.Content.Templates;

/// <summary>
/// The twin-cannon model in the real mission scene: both shells of one press fly to the same aim
/// point, yet the soldier or the damaged target vehicle there counts once, at either frame rate.
/// </summary>
[Collection("Statics")]
public sealed class TwinCannonTests : MissionTestBase
{
    /// <summary>
    /// Stored as the chosen vehicle before boot, so the scene is built with this model.
    /// </summary>
    private const int TwinModel = 1;

    /// <summary>
    /// X stands for the target and is swapped for S or T before parsing. The goal of 5 lies well
    /// above the single kill, so the mission does not complete during the test.
    /// </summary>
    private const string Yard = """
        time: 90
        targets: 5
        message: twin
        soldier-range: 1
        map:
        ...........
        .....X.....
        ...........
        ...........
        ...........
        ...........
        .....P.....
        ...........
        """;

    /// <summary>
    /// Preferences are filled before Boot because the scene reads them while it is built. Two steps
    /// let the briefing appear, and the step after the press lets the mission begin.
    /// </summary>
    private static Host Start(char target, float step)
    {
        LevelDefinition level = LevelParser.Parse(Yard.Replace('X', target), "twin.txt");
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PreferenceKeys.Levelno, 1);
        prefs.SetInt(PreferenceKeys.Vehicle, TwinModel);
        prefs.SetInt(PreferenceKeys.Onetimetutorial, 1);
        prefs.SetInt(PreferenceKeys.Earning, 1000);
        var scenes = new SceneList().Add(SceneNames.Mission, s => MissionScene.Build(s, new[] { level }));
        var (host, _) = TestHosts.Create(scenes, prefs, fixedDelta: step);
        host.Boot(SceneNames.Mission);
        host.Step(2);
        Assert.True(host.Ui.PressButton(host.Scene.FindByName("Start")!.GetBehaviour<Button>()!));
        host.Step();
        return host;
    }

    public static TheoryData<char, float> Cases() => new()
    {
        { 'S', 1f / 30f },
        { 'S', 1f / 60f },
        { 'T', 1f / 30f },
        { 'T', 1f / 60f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void OnePressCountsTheKillOrTheDestroyedTargetOnce(char target, float step)
    {
        Host host = Start(target, step);
        playercontroller1 twin = host.Scene.FindWithTag("Player")!.GetBehaviour<playercontroller1>()!;
        SceneObject aimed;
        int pays;
        if (target == 'S')
        {
            aimed = host.Scene.FindObjectOfType<EnemyRagdoll>()!.Object;
            RayCast.target = aimed.Position + new Vector3(0, 1f, 0);
            pays = 100;
        }
        else
        {
            // Setting healthDown stands in for an earlier hit, so the next one that counts
            // destroys the vehicle.
            carblast vehicle = host.Scene.FindObjectOfType<carblast>()!;
            vehicle.healthDown = true;
            aimed = vehicle.Object;
            RayCast.target = aimed.Position + new Vector3(0, 0.8f, 0);
            pays = 50;
        }

        twin.Fire();
        // The wait covers the flight of both shells, so a double count would already show below.
        host.StepSeconds(0.7 + 1.0);

        Assert.True(aimed.IsDestroyed, string.Create(CultureInfo.InvariantCulture, $"{target} at {step:0.000} s steps still stands"));
        Assert.Equal(1, UImanager.targetacheved);
        // A soldier counted twice would leave 1200 instead of 1100, a vehicle 1100 instead of
        // 1050.
        Assert.Equal(1000 + pays, host.Preferences.GetInt(PreferenceKeys.Earning));

        // The second shell, with nothing left to hit at its aim point, does not linger there.
        host.StepSeconds(1.0);
        Assert.Equal(0, host.Count(ShotTemplates.TwinSecondName + "(Clone)"));
    }
}
