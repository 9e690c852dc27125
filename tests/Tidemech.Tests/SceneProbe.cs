using Tidemech.Content.Scenes;
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Preferences;
using Tidemech.Platform.UI;

namespace Tidemech.Tests;

/// <summary>Runs the game's real scene list headless and finds things in the loaded scene by name.</summary>
public static class SceneProbe
{
    /// <summary>A host on the game's scene list with <paramref name="scene"/> loaded and its first frame run.</summary>
    public static (Host Host, CapturingLogSink Log) Open(string scene, Action<IPreferenceStore>? prefs = null, float fixedDelta = 1f / 60f)
    {
        var store = new MemoryPreferenceStore();
        prefs?.Invoke(store);
        var (host, log) = TestHosts.Create(GameSceneList.Create(), store, fixedDelta);
        host.Boot(scene);
        host.Step();
        return (host, log);
    }

    /// <summary>The live object with this exact name, active or not; fails the test when missing.</summary>
    public static SceneObject Find(this Host host, string name) =>
        host.Scene.AllObjects().FirstOrDefault(o => o.Name == name)
        ?? throw new Xunit.Sdk.XunitException($"No object named '{name}' in scene '{host.Scene.CurrentName}'.");

    public static int Count(this Host host, string name) => host.Scene.AllObjects().Count(o => o.Name == name);

    public static Button ButtonNamed(this Host host, string name) =>
        host.Find(name).GetBehaviour<Button>() ?? throw new Xunit.Sdk.XunitException($"'{name}' is not a button.");

    /// <summary>Presses a button through hit testing, as a click would; fails when something else is on top.</summary>
    public static void Press(this Host host, string buttonName)
    {
        Button b = host.ButtonNamed(buttonName);
        Assert.True(host.Ui.PressButton(b), $"'{buttonName}' could not be pressed (hidden or covered).");
    }

    public static bool CanPress(this Host host, string buttonName) =>
        host.Ui.HitTest(host.ButtonNamed(buttonName).Box.Center) == host.ButtonNamed(buttonName);

    /// <summary>Steps until the named scene is loaded; fails when it is not within the frame budget.</summary>
    public static void StepUntilScene(this Host host, string name, int maxFrames = 600)
    {
        Assert.True(host.StepUntil(() => host.Scene.CurrentName == name, maxFrames), $"'{name}' did not load; current scene is '{host.Scene.CurrentName}'.");
    }
}
