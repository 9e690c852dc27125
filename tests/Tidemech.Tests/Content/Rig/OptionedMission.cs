/*
 * Builds a mission host with a caller's frame service in it, for tests of how the mission behaves
 * under front-end options. Start parses the inline level, makes the mission the only scene, and
 * returns the host with the level running.
 */
using Tidemech.Content.Levels;
using Tidemech.Content.Scenes;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Preferences;
using Tidemech.Tests.Game.Mission;

namespace Tidemech.Tests.Content.Rig;

/// <summary>A small open mission started with a front end's options service in place, its opening dialog dismissed.</summary>
internal static class OptionedMission
{
    private const string OpenLevel = """
        time: 60
        targets: 1
        message: Test
        map:
        .....
        ..S..
        .....
        ..P..
        .....
        """;

    public static Host Start(IFrameService options)
    {
        LevelDefinition level = LevelParser.Parse(OpenLevel, "test.txt");
        var scenes = new SceneList().Add(SceneNames.Mission, s => MissionScene.Build(s, new[] { level }));
        var prefs = new MemoryPreferenceStore();
        // Names the level to play; the scene list holds just this one.
        prefs.SetInt(PreferenceKeys.Levelno, 1);
        var (host, _) = TestHosts.Create(scenes, prefs);
        // Registered before Boot, so the service is already present while the mission scene is
        // built.
        host.AddService(options);
        host.Boot(SceneNames.Mission);
        host.Step(2);
        RealMission.Dismiss(host);
        return host;
    }
}
