using Tidemech.Content.Rig;
using Tidemech.Game.Menus;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Preferences;

namespace Tidemech.Tests.Content.Ui;

/// <summary>
/// Every screen, HUD and dialog laid out at each UI scale in the two usual windows: no text or
/// button overlaps another (but a text inside its own button or panel), leaves the window or
/// spills out of its box. A new screen is one more line in <see cref="Screens"/>: the scene it is
/// in, the stored progress it needs and what opens it.
/// </summary>
[Collection("Statics")]
public class ScreenLayoutTests
{
    private static readonly float[] Scales = { 0.75f, 1f, 1.5f, 2f };
    private static readonly (int Width, int Height)[] Windows = { (1280, 720), (1920, 1080) };

    private static readonly Dictionary<string, Screen> All = new Screen[]
    {
        new("splash", SceneNames.Splash),
        new("loading splash", SceneNames.LoadingSplash),
        new("main menu", SceneNames.MainMenu),
        new("main menu: settings", SceneNames.MainMenu, Into: h => Behaviour<MainMenus>(h).Setting()),
        new("main menu: controls", SceneNames.MainMenu, Into: h => Behaviour<MainMenus>(h).controllbtn()),
        new("main menu: quit", SceneNames.MainMenu, Into: h => Behaviour<MainMenus>(h).Quit()),
        new("vehicle selection", SceneNames.VehicleSelection),
        new("level selection, one open", SceneNames.LevelSelection),
        new("level selection, all open", SceneNames.LevelSelection, p => p.SetInt(PreferenceKeys.Unlock, 15)),
        new("level selection: exit", SceneNames.LevelSelection, Into: h => Behaviour<LevelSelection>(h).exit.SetActive(true)),
        new("level selection: locked", SceneNames.LevelSelection, Into: h => Behaviour<LevelSelection>(h).levellockok.SetActive(true)),
        new("environment selection", SceneNames.EnvironmentPicker),
        new("mission briefing", SceneNames.Mission, Level(2)),
        new("mission tutorials", SceneNames.Mission, Level(1), Start),
        new("mission HUD", SceneNames.Mission, Level(2), Start),
        new("mission HUD with the map", SceneNames.Mission, Level(2), h => { Start(h); h.InputSource = new KeyTaps().Tap(KeyNames.Map); h.Step(3); }),
        new("mission pause", SceneNames.Mission, Level(2), h => { Start(h); Behaviour<UImanager>(h).pause(); }),
        new("mission pause: controls", SceneNames.Mission, Level(2), h => { Start(h); Behaviour<UImanager>(h).pause(); h.Step(); h.Press("Controls"); }),
        new("mission complete", SceneNames.Mission, Level(2), h => { Start(h); Behaviour<UImanager>(h).LevelCompletedialog(); h.Step(90); }),
        new("mission low armour", SceneNames.Mission, Level(2), h => { Start(h); LowArmour(h); }),
        new("mission failed", SceneNames.Mission, Level(2), h => { Start(h); Behaviour<UImanager>(h).LevelFailed(); }),
        new("mission civilian hit", SceneNames.Mission, Level(2), h => { Start(h); Behaviour<UImanager>(h).hitcilivianover(); h.Step(90); }),
        new("free roam", SceneNames.FreeRoam),
        new("free roam pause", SceneNames.FreeRoam, Into: h => Behaviour<FreeRoamPause>(h).Pause()),
        new("free drive", SceneNames.GamePlay),
    }.ToDictionary(s => s.Name);

    public static TheoryData<string> Screens() => new(All.Keys);

    [Theory]
    [MemberData(nameof(Screens))]
    public void NoTextOrButtonOverlapsAnotherOrLeavesTheWindowAtAnyScale(string name)
    {
        Screen screen = All[name];
        GameStatics.Reset();
        var (host, _) = SceneProbe.Open(screen.Scene, screen.Progress);
        screen.Into?.Invoke(host);
        host.Step(2);

        var problems = new List<string>();
        foreach (float scale in Scales)
        {
            host.Ui.Scale = scale;
            // A screen that lays itself out again for a new scale does so in its next frame.
            host.Step();
            foreach (var (w, h) in Windows)
            {
                problems.AddRange(ScreenLayout.Problems(host, w, h).Select(p => $"{scale * 100:0}% {w}×{h}: {p}"));
            }
        }

        Assert.True(problems.Count == 0, $"{name}: {problems.Count} problems\n" + string.Join("\n", problems.Take(40)));
    }

    private static Action<IPreferenceStore> Level(int level) => p => p.SetInt(PreferenceKeys.Levelno, level);

    private static void Start(Host host)
    {
        host.Press("Start");
        host.Step(3);
    }

    // Hits until the armour is low but not gone, and the warning shows.
    private static void LowArmour(Host host)
    {
        UImanager hud = Behaviour<UImanager>(host);
        while (hud.PowerBar.FillAmount > 0.2f)
        {
            hud.Damage();
        }

        host.Step(5);
    }

    private static T Behaviour<T>(Host host)
        where T : Behaviour => host.Scene.FindObjectOfType<T>() ?? throw new Xunit.Sdk.XunitException($"No {typeof(T).Name} in '{host.Scene.CurrentName}'.");

    private sealed record Screen(string Name, string Scene, Action<IPreferenceStore>? Progress = null, Action<Host>? Into = null);
}
