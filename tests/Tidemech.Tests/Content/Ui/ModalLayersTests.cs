using Tidemech.Content.Ui;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.UI;

namespace Tidemech.Tests.Content.Ui;

/// <summary>
/// Of the mission's modal layers that are open at once, one is drawn and takes the input; the
/// others wait, still open, and come back when it closes. Each row opens two that can coincide.
/// </summary>
[Collection("Statics")]
public class ModalLayersTests : IDisposable
{
    public ModalLayersTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    /// <summary>The roots of the layers and a button of each, as the player would press it.</summary>
    private static readonly Dictionary<string, string> ButtonOf = new()
    {
        ["Level Message"] = "Start",
        ["Joystick Tutorial"] = "Ok",
        ["Pause Dialog"] = "Resume",
        ["Controls Help"] = "Controls Close",
        ["Complete Dialog"] = "Next",
        ["Failed Dialog"] = "Retry",
        ["First Mission Hint"] = "",
    };

    public static TheoryData<string, string, string, string> Pairs => new()
    {
        // first open, then open, which one is drawn, and what opens the second
        { "Level Message", "Joystick Tutorial", "Level Message", "" },
        { "Joystick Tutorial", "Pause Dialog", "Pause Dialog", "pause" },
        { "Pause Dialog", "Controls Help", "Controls Help", "controls" },
        { "First Mission Hint", "Pause Dialog", "Pause Dialog", "pause" },
        { "Joystick Tutorial", "Complete Dialog", "Complete Dialog", "complete" },
        { "Joystick Tutorial", "Failed Dialog", "Failed Dialog", "fail" },
        { "Complete Dialog", "Failed Dialog", "Complete Dialog", "fail" },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void OnlyTheTopLayerIsDrawnAndTakesTheInput(string first, string second, string top, string open)
    {
        var (host, _) = SceneProbe.Open(SceneNames.Mission, p => p.SetInt(PreferenceKeys.Levelno, 1));
        UImanager hud = host.Scene.FindObjectOfType<UImanager>()!;
        OpenFirst(host, hud, first);
        Assert.True(host.Find(first).ActiveInHierarchy, first + " is not drawn");
        switch (open)
        {
            case "pause":
                host.Press("Pause Button");
                break;
            case "controls":
                host.Press("Controls");
                break;
            case "complete":
                hud.LevelCompletedialog();
                break;
            case "fail":
                hud.LevelFailed();
                break;
        }

        host.Step();
        string under = top == first ? second : first;
        Assert.Equal(host.Find(top), host.Scene.FindObjectOfType<ModalLayers>()!.Top);
        Assert.True(host.Find(top).ActiveInHierarchy, top + " is not drawn");
        Assert.True(host.Find(under).ActiveSelf, under + " was closed instead of waiting");
        Assert.False(host.Find(under).ActiveInHierarchy, under + " draws with " + top);
        Assert.True(Reachable(host, top) || ButtonOf[top] == "", top + " does not take the input");
        Assert.False(Reachable(host, under), under + " takes the input under " + top);

        // Closing the top one brings the other back.
        if (top == "Pause Dialog" || top == "Controls Help")
        {
            host.Press(top == "Pause Dialog" ? "Resume" : "Controls Close");
            host.Step();
            Assert.True(host.Find(under).ActiveInHierarchy, under + " did not come back");
        }
    }

    private static void OpenFirst(Host host, UImanager hud, string first)
    {
        if (first == "Level Message")
        {
            return;
        }

        host.Press("Start");
        host.Step();
        switch (first)
        {
            case "Pause Dialog":
                host.Press("Pause Button");
                break;
            case "Complete Dialog":
                hud.LevelCompletedialog();
                break;
            case "First Mission Hint":
                host.Ui.PressButton(host.Find("Joystick Tutorial").FindChild("Ok")!.GetBehaviour<Button>()!);
                host.Step();
                host.Ui.PressButton(host.Find("Track Tutorial").FindChild("Ok")!.GetBehaviour<Button>()!);
                host.Step();
                break;
        }

        host.Step();
    }

    // Any of the layer's buttons that a click at its centre reaches.
    private static bool Reachable(Host host, string layer) =>
        host.Find(layer).SelfAndDescendants().Select(o => o.GetBehaviour<Button>()).Any(b => b != null && host.Ui.HitTest(b.Box.Center) == b);
}
