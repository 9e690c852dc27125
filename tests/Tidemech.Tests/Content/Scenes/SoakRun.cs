using Tidemech.Game.State;
using Tidemech.Platform.Ads;
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.UI;

namespace Tidemech.Tests.Content.Scenes;

/// <summary>
/// Plays the real game headless as a player at the pointer would, over and over: main menu →
/// model selection (with a rewarded video) → level selection → level 1 → play → pause → retry →
/// play → pause → main menu. Mission buttons are found by what they are bound to, so the run does
/// not depend on how the HUD names them.
/// </summary>
internal sealed class SoakRun
{
    public const float Step = 0.1f;
    private const int Patience = 2000;

    private readonly PlayerClicks _clicks = new();

    // Two stretches of play per round stay inside level 1's 90 s, so the round never depends on
    // whether the level has been failed.
    public SoakRun(AdsMode ads = AdsMode.On, float missionSeconds = 30f)
    {
        MissionSeconds = missionSeconds;
        (Host, Log, Presenter) = GameRuns.Create(seed: 5, fixedDelta: Step, ads: ads);
        Presenter.InterstitialCloseAfter = 0.3f;
        Host.InputSource = _clicks;
    }

    public Host Host { get; }

    public CapturingLogSink Log { get; }

    public HeadlessAdPresenter Presenter { get; }

    public float MissionSeconds { get; }

    public int Cycles { get; private set; }

    /// <summary>Boots from build index 0 up to a settled main menu.</summary>
    public void Boot()
    {
        Host.Boot();
        WaitFor(() => Host.Scene.CurrentName == SceneNames.MainMenu, "the main menu after the splashes");
        Settle();
    }

    /// <summary>One full round from the main menu back to a settled main menu; returns the counts seen in the paused mission.</summary>
    public SoakCounts Cycle()
    {
        Click("Play");
        WaitForScene(SceneNames.VehicleSelection);
        Click("Rewarded Video");
        WaitFor(() => Presenter.Open.Count == 0 && _clicks.Idle, "the rewarded video to end");
        Click("Select");
        WaitForScene(SceneNames.LevelSelection);
        Click("1");
        WaitForScene(SceneNames.Mission);

        PlayTheLevel();
        Pause();
        ClickBinding("UImanager.Reply");
        int loads = Host.Scene.LoadCount;
        WaitFor(() => Host.Scene.LoadCount > loads, "the mission to load again");

        PlayTheLevel();
        Pause();
        SoakCounts paused = SoakCounts.Of(Host);
        ClickBinding("UImanager.MainMenu");
        WaitForScene(SceneNames.MainMenu);
        Settle();
        Cycles++;
        return paused;
    }

    // The pause shows an interstitial; the pause dialog is usable once it has closed.
    private void Pause()
    {
        ClickBinding("UImanager.pause");
        WaitFor(() => _clicks.Idle && Presenter.Open.Count == 0, "the pause and its interstitial");
        if (Host.Input.Blocked)
        {
            throw new Xunit.Sdk.XunitException($"Cycle {Cycles + 1}: the input stayed blocked after the interstitial closed.");
        }
    }

    private void PlayTheLevel()
    {
        ClickBinding("LevelHandler.messagedialogOk");
        WaitForIdle();
        DismissIfShown("UImanager.joytutorial");
        DismissIfShown("UImanager.tracktutoria");
        Host.StepSeconds(MissionSeconds);
    }

    // Ads load in real time and the menus fade music in; a few seconds let every timer come round.
    private void Settle() => Host.StepSeconds(3.0);

    private void DismissIfShown(string binding)
    {
        Button? b = Host.Scene.FindObjectsOfType<Button>().FirstOrDefault(x => x.BindingName == binding);
        if (b != null && b.CanPress)
        {
            _clicks.ClickBinding(binding);
            WaitForIdle();
        }
    }

    private void Click(string name)
    {
        _clicks.Click(name);
        WaitForIdle();
    }

    private void ClickBinding(string binding) => _clicks.ClickBinding(binding);

    private void WaitForIdle() => WaitFor(() => _clicks.Idle, "a click");

    private void WaitForScene(string scene) => WaitFor(() => Host.Scene.CurrentName == scene && _clicks.Idle, "scene " + scene);

    private void WaitFor(Func<bool> condition, string what)
    {
        if (!Host.StepUntil(condition, Patience))
        {
            throw new Xunit.Sdk.XunitException($"Cycle {Cycles + 1}: waited in vain for {what}; scene '{Host.Scene.CurrentName}', still to click '{_clicks.Waiting}', ads open {Presenter.Open.Count}, input blocked {Host.Input.Blocked}.");
        }
    }
}
