/*
 * Checks when the mouse is captured for looking around and when it is left to the menus. The first
 * two tests call CaptureRule as a plain function of scene, time scale, blocking, focus and right
 * button; the last runs a real mission host and follows the answer through briefing, play, pause
 * and resume.
 */
using Tidemech.Content.Scenes;
using Tidemech.Desktop.Input;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Preferences;
using Tidemech.Tests.Game.Mission;

namespace Tidemech.Tests.Desktop;

[Collection("Statics")]
public sealed class CaptureRuleTests : MissionTestBase
{
    /// <summary>
    /// Rows pair up to show which input wins: the right button captures even in a menu or at time
    /// scale 0, but the last row shows that blocking beats it.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.Mission, 1f, false, true, false, true)]
    [InlineData(SceneNames.FreeRoam, 1f, false, true, false, true)]
    [InlineData(SceneNames.GamePlay, 1f, false, true, false, true)]
    [InlineData(SceneNames.Mission, 0f, false, true, false, false)] // briefing, pause, outcome dialogs
    [InlineData(SceneNames.Mission, 1f, true, true, false, false)] // an ad or the options panel
    [InlineData(SceneNames.Mission, 1f, false, false, false, false)] // window in the background
    [InlineData(SceneNames.MainMenu, 1f, false, true, false, false)]
    [InlineData(SceneNames.MainMenu, 1f, false, true, true, true)] // right button held turns any view
    [InlineData(SceneNames.Mission, 0f, false, true, true, true)]
    [InlineData(SceneNames.MainMenu, 1f, true, true, true, false)]
    public void TheMouseIsTakenOnlyForPlaying(string scene, float timeScale, bool blocked, bool focused, bool rightHeld, bool captured)
    {
        // The flag comes from the game's real scene list, so changing a scene there can fail a row
        // here.
        bool playScene = GameSceneList.Create().Find(scene)!.CapturesPointer;
        Assert.Equal(captured, CaptureRule.Wants(playScene, timeScale, blocked, focused, rightHeld));
    }

    [Theory]
    [InlineData(true, 6f, -2f, 6f, -2f)] // the first movement as the capture starts turns the view
    [InlineData(false, 6f, -2f, 0f, 0f)] // as it ends, the pointer is the menus' again
    [InlineData(true, 0f, 0f, 0f, 0f)]
    public void TheMovementOfTheFrameTheCaptureChangesCountsOnlyWhenItStarts(bool captured, float x, float y, float keptX, float keptY)
    {
        Assert.Equal(new System.Numerics.Vector2(keptX, keptY), CaptureRule.MovementAtChange(captured, new System.Numerics.Vector2(x, y)));
    }

    [Fact]
    public void TheMissionFreesThePointerForEachOfItsDialogs()
    {
        var prefs = new MemoryPreferenceStore();
        // The mission reads its level from the preferences, so the number is set before Boot.
        prefs.SetInt(PreferenceKeys.Levelno, 1);
        var (host, _) = TestHosts.Create(GameSceneList.Create(), prefs);
        host.Boot(SceneNames.Mission);
        host.Step(2);
        // Blocked, focused and right button are held constant, leaving the scene and the time
        // scale to decide. Each dialog change below is followed by a Step before this is asked
        // again.
        bool Captured() => CaptureRule.Wants(CaptureRule.IsPlayScene(host), host.Time.TimeScale, false, true, false);

        Assert.False(Captured()); // the level briefing waits for its button
        host.Scene.FindObjectOfType<LevelHandler>()!.messagedialogOk();
        host.Step();
        Assert.True(Captured());

        host.Press("Pause Button");
        host.Step();
        Assert.True(host.Find("Pause Dialog").ActiveSelf);
        Assert.False(Captured());

        host.Press("Resume");
        host.Step();
        Assert.True(Captured());
    }
}
