/*
 * Checks that the main menu's settings offer "More Options" when the host has an options panel
 * service and leave it out when it has none. FakePanel plays the panel and records its openings.
 */
using Tidemech.Content.Scenes;
using Tidemech.Game.State;
using Tidemech.Platform.Input;
using Tidemech.Platform.Shell;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Preferences;

namespace Tidemech.Tests.Content.Scenes;

public class MainMenuOptionsButtonTests
{
    [Fact]
    public void MoreOptionsOpensTheFrontEndsPanelAndLeavesTheDialogAsItWas()
    {
        var (host, _) = TestHosts.Create(GameSceneList.Create(), new MemoryPreferenceStore());
        // The panel is added before Boot so that it is already registered when the menu scene is
        // built.
        var panel = new FakePanel();
        host.AddService(panel);
        host.Boot(SceneNames.MainMenu);
        host.Step();

        host.Press("Settings");
        Assert.True(host.CanPress("Setting Back"));
        host.Press("More Options");

        // Opened counts calls, so a button bound twice would give 2 and fail, which IsOpen alone
        // would not show.
        Assert.Equal(1, panel.Opened);
        Assert.True(host.Find("SettingDialog").ActiveSelf);
    }

    [Fact]
    public void WithoutAPanelThereIsNoButtonAndBackStaysPressable()
    {
        var (host, _) = SceneProbe.Open(SceneNames.MainMenu);
        host.Press("Settings");

        Assert.Equal(0, host.Count("More Options"));
        Assert.True(host.CanPress("Setting Back"));
    }

    private sealed class FakePanel : IOptionsPanel, IFrameService
    {
        public int Opened { get; private set; }

        public bool IsOpen { get; private set; }

        public void Open()
        {
            Opened++;
            IsOpen = true;
        }

        public void Close() => IsOpen = false;

        public void Tick(Host host)
        {
        }
    }
}
