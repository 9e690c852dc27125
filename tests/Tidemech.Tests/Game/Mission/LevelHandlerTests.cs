/*
 * Checks how a mission is set up from the stored level number: layout, message, time limit and the
 * robot's start pose. MissionFixture runs the set-up and leaves the game frozen at time scale 0
 * with the message panel open, until DismissMessage starts game time. The remaining time is read
 * from the static UImanager.leveltime. A retry must lead back to that same frozen state.
 */
using System.Globalization;
using System.Numerics;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Preferences;

namespace Tidemech.Tests.Game.Mission;

/// <summary>
/// Kept in one xUnit collection so that no other test of it changes the static UImanager.leveltime
/// while a test here is reading it.
/// </summary>
[Collection("Statics")]
public class LevelHandlerTests : MissionTestBase
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(15)]
    public void SetUpUsesTheEntriesOfTheStoredLevel(int level)
    {
        // Gives each level its own time, level n getting n × 10 s, so an index off by one shows
        // up: level 7 must read 70, not 60 or 80.
        float[] times = Enumerable.Range(1, MissionFixture.LevelCount).Select(n => n * 10f).ToArray();
        var f = MissionFixture.Start(new MissionSetup { LevelTimes = times }, level: level);

        Assert.NotNull(f.Host.Scene.FindByName(f.Level.Levels[level - 1].Name + Template.CopySuffix));
        // Exactly one layout copy may exist. The check above would still pass if other levels had
        // been built as well.
        Assert.Single(f.Host.Scene.AllObjects(), o => o.Name.StartsWith("Level", StringComparison.Ordinal) && o.Name.EndsWith("(Clone)", StringComparison.Ordinal));
        Assert.Equal("Message of level " + level, f.Message.Text);
        Assert.Equal((level * 10).ToString(CultureInfo.InvariantCulture), f.TimingText.Text);

        // The HUD's first frame ran with the time scale the engine had before the HUD froze it.
        Assert.Equal(level * 10f - f.Host.FixedDelta, UImanager.leveltime, 4);
    }

    [Fact]
    public void MissingVehicleActivatesTheFirstModelAtTheStartPoint()
    {
        var f = MissionFixture.Start(new MissionSetup { StartPosition = new Vector3(7f, 0f, -2f), StartHeading = 135f });

        Assert.True(f.Robot.ActiveSelf);
        Assert.Equal(new Vector3(7f, 0f, -2f), f.Robot.Position);
        Assert.Equal(135f, f.Robot.EulerAngles.Y, 3);
    }

    /// <summary>
    /// The scene has no start point of its own here, so the tagged object exists only once the
    /// layout is built, and the search must come after that. Using the level number as X ties the
    /// result to level 4.
    /// </summary>
    [Fact]
    public void StartPointThatComesWithTheLayoutIsFound()
    {
        var f = MissionFixture.Start(new MissionSetup
        {
            StartPointInScene = false,
            Layout = (root, n) =>
            {
                SceneObject start = root.Scene.CreateObject("Start", root);
                start.Tag = Tags.PlayerPos;
                start.LocalPosition = new Vector3(n, 0f, 20f);
                start.LocalRotation = Euler.ToQuaternion(0f, 180f, 0f);
            },
        }, level: 4);

        Assert.Equal(new Vector3(4f, 0f, 20f), f.Robot.Position);
        Assert.Equal(180f, f.Robot.EulerAngles.Y, 3);
    }

    [Fact]
    public void MessageButtonStartsGameTimeAndHidesThePanel()
    {
        var f = MissionFixture.Start();
        Assert.Equal(0f, f.Host.Time.TimeScale);
        Assert.True(f.MessagePanel.ActiveSelf);

        f.DismissMessage();

        Assert.Equal(1f, f.Host.Time.TimeScale);
        Assert.False(f.MessagePanel.ActiveSelf);

        // Already running: the call still sets 1.
        f.Host.Time.TimeScale = 0.5f;
        f.Level.messagedialogOk();
        Assert.Equal(1f, f.Host.Time.TimeScale);
    }

    /// <summary>
    /// A third must come out with seven digits, while the shortest round-trip text of that float is
    /// 0.33333334. The de-DE row shows that the decimal separator follows the current culture.
    /// </summary>
    [Theory]
    [InlineData(90f, "", "90")]
    [InlineData(45.5f, "", "45.5")]
    [InlineData(45.5f, "de-DE", "45,5")]
    [InlineData(1f / 3f, "", "0.3333333")]
    [InlineData(120.25f, "", "120.25")]
    public void LevelTimeIsWrittenInTheCurrentCulturesGeneralFormat(float seconds, string culture, string expected)
    {
        CultureInfo before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            Assert.Equal(expected, LevelHandler.FormatSeconds(seconds));
        }
        finally
        {
            // Restored even when the assertion fails, or later tests on this thread would format
            // numbers in the wrong culture.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void RetryRunsTheSetUpAgainWithTheFullTime()
    {
        var prefs = new MemoryPreferenceStore();
        var f = MissionFixture.Start(new MissionSetup { LevelTime = 30f }, prefs, level: 2);
        f.DismissMessage();
        f.Host.StepSeconds(5);
        // About 25 s are left by now, which proves that the clock has run and that the 30 s below
        // come from a fresh set-up.
        Assert.True(UImanager.leveltime < 26f);

        f.Hud.Reply();
        f.Host.Step();

        Assert.Equal(2, prefs.GetInt(PreferenceKeys.Levelno));
        Assert.Equal(30f - f.Host.FixedDelta, UImanager.leveltime, 4);
        Assert.Equal(0f, f.Host.Time.TimeScale);
        Assert.True(f.MessagePanel.ActiveSelf);
    }
}
