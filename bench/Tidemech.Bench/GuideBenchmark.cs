using System.Diagnostics;
using Tidemech.Content.Levels;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Preferences;

namespace Tidemech.Bench;

/// <summary>
/// Whether the HUD leads somewhere: a pilot that sees only what the HUD draws (<see cref="HudPilot"/>)
/// plays each of the fifteen levels once with the first model, from a fresh store (so level 1 goes
/// through its briefing and tutorials), until the level is complete, failed or out of time. Prints
/// each level's outcome and the levels won; ratio = 15 / levels won (target 1: every level won).
/// </summary>
internal sealed class GuideBenchmark : IBenchmark
{
    private const float Step = 1f / 60f;

    public string Name => "guide";

    public void Run()
    {
        Console.WriteLine("guide: each level played by a pilot reading only the HUD (model 0, one attempt)");
        int won = 0;
        var clock = Stopwatch.StartNew();
        for (int level = 1; level <= LevelLibrary.Count; level++)
        {
            var (outcome, seconds) = Play(level);
            won += outcome == "won" ? 1 : 0;
            Report.Figure($"level {level,2}", $"{outcome} after {seconds:0} s of play");
        }

        Report.Figure("won", $"{won} of {LevelLibrary.Count} ({clock.Elapsed.TotalSeconds:0} s to play them all)");
        Report.Result(Name, won == 0 ? LevelLibrary.Count : (double)LevelLibrary.Count / won, 1);
    }

    private static (string Outcome, double Seconds) Play(int level)
    {
        var preferences = new MemoryPreferenceStore();
        Host host = MissionBench.CreateHost(Step, level, preferences);
        preferences.SetInt(PreferenceKeys.Onetimetutorial, level == 1 ? 0 : 1);
        var pilot = new HudPilot();
        host.InputSource = pilot;
        host.Boot(SceneNames.Mission);
        int limit = (int)((LevelLibrary.Shared.Get(level).Time + 30f) / Step);
        int frames = 0;
        while (!pilot.Won && !pilot.Lost && frames < limit)
        {
            host.Step();
            frames++;
        }

        string outcome = pilot.Won ? "won" : pilot.Lost ? "lost" : "timed out";
        return (outcome, frames * Step);
    }
}
