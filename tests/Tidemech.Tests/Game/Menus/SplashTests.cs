/*
 * Checks the two splash behaviours and the scene-changing button on small scene lists built here,
 * so the game's own content plays no part. The order in which scenes are added gives them their
 * build indexes, counted from 0, and Boot without a name starts the first. In each case a
 * behaviour asks for a load in one step and the new scene is current after the next, so the tests
 * look at HasPendingLoad first and at CurrentName a step later.
 */
using System.Collections;
using Tidemech.Game.Menus;
using Tidemech.Platform.Engine;
using Tidemech.Platform.UI;

namespace Tidemech.Tests.Game.Menus;

public class SplashTests
{
    private static SceneList BarScenes() => new SceneList()
        .Add("Bar", scene =>
        {
            FillImage bar = scene.CreateObject("Bar").AddBehaviour<FillImage>();
            bar.FillAmount = 0f;
            scene.CreateObject("Splash").AddBehaviour<splash>().bar = bar;
        })
        .Add("MainMenu", _ => { });

    /// <summary>
    /// The bar grows by a fixed 0.03 per frame, whatever the frame lasts: 33 frames give 0.99, and
    /// the 34th gives 1.02, the first value above 1. Two frame rates are tried because growth by
    /// elapsed time would reach the end on different frames.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    public void LoadingBarAsksForTheMainMenuOnItsThirtyFourthFrameWhateverTheFrameRate(float delta)
    {
        var (host, _) = TestHosts.Create(BarScenes(), fixedDelta: delta);
        host.Boot();
        host.Step(33);
        FillImage bar = host.Scene.FindByName("Bar")!.GetBehaviour<FillImage>()!;
        // Adding 0.03 repeatedly in floats is not exact, so the sum is compared to three decimals.
        Assert.Equal(0.99f, bar.FillAmount, 3);
        Assert.False(host.Scene.HasPendingLoad);

        host.Step();
        Assert.True(bar.FillAmount > 1f);
        Assert.True(host.Scene.HasPendingLoad);
        host.Step();
        Assert.Equal("MainMenu", host.Scene.CurrentName);
    }

    /// <summary>
    /// "Second" must stay the second entry, since SplashHandler loads by build index 1 and not by
    /// name.
    /// </summary>
    private static SceneList TimedScenes() => new SceneList()
        .Add("Timed", scene => scene.CreateObject("Splash").AddBehaviour<SplashHandler>())
        .Add("Second", _ => { });

    [Fact]
    public void TimedSplashLoadsBuildIndexOneAfterTwoSecondsOfGameTime()
    {
        var (host, _) = TestHosts.Create(TimedScenes());
        host.Boot();
        host.Step(); // starts at frame 1; the wait ends 120 frames (2 s) later
        host.Step(119);
        Assert.Equal("Timed", host.Scene.CurrentName);
        Assert.False(host.Scene.HasPendingLoad);
        host.Step();
        Assert.True(host.Scene.HasPendingLoad);
        host.Step();
        Assert.Equal("Second", host.Scene.CurrentName);
        Assert.Equal(1, host.Scene.CurrentBuildIndex);
    }

    [Fact]
    public void TimedSplashIsFrozenAtTimeScaleZero()
    {
        var (host, _) = TestHosts.Create(TimedScenes());
        host.Time.TimeScale = 0f;
        host.Boot();
        // At 60 frames a second this is ten seconds, five times the splash's wait, so a wait
        // measured in real time would have ended.
        host.Step(600);
        Assert.Equal("Timed", host.Scene.CurrentName);

        host.Time.TimeScale = 1f;
        host.StepSeconds(2.0);
        host.Step();
        Assert.Equal("Second", host.Scene.CurrentName);
    }

    [Fact]
    public void TimedRoutineWaitsOnAWaitObjectAndCannotBeRestarted()
    {
        var (host, _) = TestHosts.Create(TimedScenes());
        host.Boot();
        host.Step();
        // This is a second, separate run of the routine, stepped by hand; the one the scene
        // started is left alone.
        IEnumerator routine = host.Scene.FindObjectOfType<SplashHandler>()!.go();
        Assert.True(routine.MoveNext());
        Assert.Equal(2f, Assert.IsType<Wait>(routine.Current).Seconds);
        // Enumerators made by C# iterator methods do not support Reset, so a new run needs a new
        // call of go.
        Assert.Throws<NotSupportedException>(() => routine.Reset());
    }

    /// <summary>
    /// The test starts in "Second", at index 1, so index 0 leads back and index 2 leads on, and
    /// both are real changes of scene.
    /// </summary>
    [Theory]
    [InlineData(0, "First")]
    [InlineData(2, "Third")]
    public void ChangeSceneLoadsTheSceneAtTheButtonsBuildIndex(int index, string expected)
    {
        var scenes = new SceneList()
            .Add("First", _ => { })
            .Add("Second", scene =>
            {
                SceneObject obj = scene.CreateObject("Change");
                SceneChange change = obj.AddBehaviour<SceneChange>();
                obj.AddBehaviour<Button>().Bind(() => change.ChangeScene(index));
            })
            .Add("Third", _ => { });
        var (host, _) = TestHosts.Create(scenes);
        host.Boot("Second");
        host.Step();
        host.Press("Change");
        host.Step();
        Assert.Equal(expected, host.Scene.CurrentName);
        Assert.Equal(index, host.Scene.CurrentBuildIndex);
    }

    [Fact]
    public void ChangeSceneToAMissingIndexLeavesTheSceneRunningWithAnError()
    {
        // The list holds one scene, so index 5 lies outside it. The outcome must be an error in
        // the log, with no exception and no change of scene.
        var (host, log) = TestHosts.Create(new SceneList().Add("Only", scene => scene.CreateObject("Change").AddBehaviour<SceneChange>()));
        host.Boot();
        host.Step();
        host.Scene.FindObjectOfType<SceneChange>()!.ChangeScene(5);
        host.Step();
        Assert.Equal("Only", host.Scene.CurrentName);
        Assert.Contains(log.Lines, l => l.Level == Tidemech.Platform.Diagnostics.LogLevel.Error);
    }
}
