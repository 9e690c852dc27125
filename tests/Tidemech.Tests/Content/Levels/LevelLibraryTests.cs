/*
 * Checks the content of the library's levels rather than the parser's handling of bad input. The
 * theories run once for each number from 1 to Count, testing rules that a single level must meet.
 * The facts compare levels across the campaign and pin down the numbering and caching of
 * LevelLibrary.Shared.
 */
using System.Text.RegularExpressions;
using Tidemech.Content.Levels;

namespace Tidemech.Tests.Content.Levels;

public class LevelLibraryTests
{
    public static TheoryData<int> Numbers => new(Enumerable.Range(1, LevelLibrary.Count));

    [Theory]
    [MemberData(nameof(Numbers))]
    public void EveryLevelMeetsTheGameRules(int number)
    {
        var level = LevelLibrary.Shared.Get(number);
        var result = LevelValidator.Validate(level);

        Assert.True(result.IsValid, result.ToString());
        Assert.Equal(LevelLibrary.FileNameOf(number), level.FileName);
        Assert.InRange(level.Time, 90f, 240f);
        Assert.InRange(level.Width, 30, 60);
        Assert.False(string.IsNullOrWhiteSpace(level.Message));
        Assert.False(string.IsNullOrWhiteSpace(level.Name));
        // At least one target is required, and no more than the map can supply from soldiers and
        // target vehicles together.
        Assert.InRange(level.Targets, 1, level.Soldiers.Count + level.TargetVehicles.Count);
    }

    // Reaching a goal completes a level at once, and so does the target count alone: a briefing
    // names the count and, where the level has a goal, offers the goal as the other way to finish.
    [Theory]
    [MemberData(nameof(Numbers))]
    public void TheBriefingSaysWhatCompletesTheLevel(int number)
    {
        var level = LevelLibrary.Shared.Get(number);
        // Group 2 is the number and group 3 the noun. The match is case-sensitive, so the verb
        // must be in lower case.
        Match count = Regex.Match(level.Message, @"\b(destroy|kill) (\d+) (targets|soldiers)\b");

        Assert.True(count.Success, level.Message);
        Assert.Equal(level.Targets, int.Parse(count.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture));
        // A briefing may say "soldiers" only where there are no target vehicles to count as well.
        if (count.Groups[3].Value == "soldiers")
        {
            Assert.Empty(level.TargetVehicles);
        }

        // After the count, "then" or "and" would read as a second condition.
        string rest = level.Message[(count.Index + count.Length)..];
        Assert.DoesNotMatch(@"\b(then|and)\b", rest);
        if (level.Destinations.Count > 0)
        {
            // The anchor makes the goal follow the count directly, as in "destroy 5 targets or
            // reach ...".
            Assert.Matches(@"^ or (reach|swim out to) ", rest);
        }
        else
        {
            Assert.DoesNotMatch(@"\b(or|reach)\b", rest);
        }
    }

    [Fact]
    public void LevelsGetHarderAlongTheCampaign()
    {
        var levels = LevelLibrary.Shared.All();
        double Average(IEnumerable<LevelDefinition> set, Func<LevelDefinition, double> f) => set.Average(f);
        // Early is levels 1 to 5 and late is level 11 onwards; those between are left out of the
        // averages.
        var early = levels.Take(5).ToArray();
        var late = levels.Skip(10).ToArray();

        Assert.True(Average(late, l => l.Targets) > Average(early, l => l.Targets));
        Assert.True(Average(late, l => l.Soldiers.Count) > Average(early, l => l.Soldiers.Count));
        // The inner Average throws on an empty sequence, so each level in both groups needs a
        // soldier.
        Assert.True(Average(late, l => l.Soldiers.Average(s => s.Range)) > Average(early, l => l.Soldiers.Average(s => s.Range)));
        Assert.True(Average(late, l => l.Time / l.Targets) < Average(early, l => l.Time / l.Targets), "later levels allow less time per target");

        // The first level is open streets: no water, no traffic, no armour.
        Assert.DoesNotContain(levels[0].Rectangles, r => r.Terrain == LevelTerrain.Water);
        Assert.Empty(levels[0].CivilianVehicles);
        // The later half brings in what the early one leaves out.
        Assert.Contains(levels.Skip(7), l => l.TargetVehicles.Any(t => t.Armoured));
        Assert.Contains(levels, l => l.CivilianVehicles.Any(c => c.Moving));
        Assert.Contains(levels, l => l.Destinations.Count > 0);
        Assert.Contains(levels, l => LevelValidator.Validate(l).NeedWater.Count > 0);
    }

    [Fact]
    public void LevelsAreCachedAndNumberedFromOne()
    {
        Assert.Same(LevelLibrary.Shared.Get(4), LevelLibrary.Shared.Get(4));
        Assert.Equal("level04.txt", LevelLibrary.FileNameOf(4));
        Assert.Throws<ArgumentOutOfRangeException>(() => LevelLibrary.Shared.Get(0));
        // Number 16 must be out of range, so adding a sixteenth level means changing this line.
        Assert.Throws<ArgumentOutOfRangeException>(() => LevelLibrary.Shared.Get(16));
    }
}
