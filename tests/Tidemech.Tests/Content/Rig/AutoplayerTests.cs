/*
 * Lets the autoplayer drive the game as the host's input source and checks that it wins: once per
 * pair of model and level, starting in the mission scene, and once through the whole game from a
 * plain boot. Frame limits come from the levels' own times plus a margin, at 30 frames a second.
 * The replay and camera tests draw their level numbers from Levels too.
 */
using Tidemech.Content.Levels;
using Tidemech.Content.Rig;
using Tidemech.Content.Scenes;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Preferences;
using Tidemech.Tests.Game.Mission;

namespace Tidemech.Tests.Content.Rig;

[Collection("Statics")]
public sealed class AutoplayerTests : MissionTestBase
{
    /// <summary>
    /// Numbers start at 1, as the level preference expects; a reader that indexes the library's
    /// list must subtract one.
    /// </summary>
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int i = 1; i <= LevelLibrary.Count; i++)
        {
            data.Add(i);
        }

        return data;
    }

    /// <summary>Every level with every robot model: each model fires, turns and carries its cannon its own way.</summary>
    public static TheoryData<int, int> ModelsAndLevels()
    {
        var data = new TheoryData<int, int>();
        for (int model = 0; model < 3; model++)
        {
            for (int level = 1; level <= LevelLibrary.Count; level++)
            {
                data.Add(model, level);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ModelsAndLevels))]
    public void AutoplayerCompletesEachLevelInTimeWithEachModelWithoutHittingCivilians(int model, int level)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PreferenceKeys.Levelno, level);
        prefs.SetInt(PreferenceKeys.Unlock, level);
        prefs.SetInt(PreferenceKeys.Vehicle, model);
        var (host, log) = TestHosts.Create(GameSceneList.Create(), prefs, fixedDelta: 1f / 30f);
        var player = new Autoplayer { StopAfterLevel = level };
        host.InputSource = player;
        host.Boot(SceneNames.Mission);
        float time = LevelLibrary.Shared.Get(level).Time;
        // Stops at the first outcome, good or bad, or when the frames run out. A 60 second level
        // gets (60 + 15) * 30 = 2250 frames.
        bool done = host.StepUntil(() => player.Finished || player.Failures > 0 || player.CivilianHits > 0, (int)((time + 15f) * 30f));
        // StepUntil also returns true after a failure or a civilian hit, so Finished is checked as
        // well.
        Assert.True(done && player.Finished, $"model {model} level {level}: finished={player.Finished} failures={player.Failures} civilians={player.CivilianHits} left={UImanager.leveltime:0.0}s kills={UImanager.targetacheved}");
        Assert.Equal(0, player.CivilianHits);
        Assert.Equal(0, player.Failures);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void AutoplayerPlaysTheWholeGameFromTheSplashToTheEndOfLevelFifteen()
    {
        // Left empty, so unlocked levels and earnings at the end come from this run.
        var prefs = new MemoryPreferenceStore();
        var (host, log) = TestHosts.Create(GameSceneList.Create(), prefs, fixedDelta: 1f / 30f);
        var player = new Autoplayer { StopAfterLevel = LevelLibrary.Count };
        host.InputSource = player;
        host.Boot();
        float total = LevelLibrary.Shared.All().Sum(l => l.Time);
        Assert.True(host.StepUntil(() => player.Finished, (int)((total + 120f) * 30f)), $"completed {string.Join(",", player.CompletedLevels)}");
        // Compares as a sequence: a level skipped, repeated or out of order fails.
        Assert.Equal(Enumerable.Range(1, LevelLibrary.Count), player.CompletedLevels);
        Assert.Equal(0, player.CivilianHits);
        // One past the fifteenth level, since finishing a level unlocks the next number.
        Assert.Equal(16, prefs.GetInt(PreferenceKeys.Unlock));
        // The earnings must lie strictly above 2500.
        Assert.True(prefs.GetInt(PreferenceKeys.Earning) > 1000 + 15 * 100);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }
}
