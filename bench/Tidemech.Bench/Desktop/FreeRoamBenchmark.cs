using System.Numerics;
using Tidemech.Desktop.Options;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Input;
using Tidemech.Platform.Preferences;

namespace Tidemech.Bench.Desktop;

/// <summary>
/// Whole game frames while a recorded drive of 60 s goes on through each generated world (the
/// sunset and snow of free roam, the free drive's town) in a window opened as the game opens its
/// own, uncapped, at 1280×720: the same input every run, mostly straight on with a turn every few
/// seconds (about 800 m of road and sand, along the edge walls at times), so the view sweeps new
/// ground and new chunks come into view and go. Prints each
/// world's mean and worst frame against the 16.7 ms a frame has at 60 frames a second; the ratio
/// is the worse world's mean over 16.7 ms (at most 1: the drive holds 60 frames a second).
/// </summary>
public sealed class FreeRoamBenchmark : IBenchmark
{
    private const float Step = 1f / 60f;
    private const int WarmupFrames = 120;
    private const int Frames = 3600;
    private const double Budget = 1000.0 / 60.0;

    public string Name => "freeroam";

    public void Run() => RenderWindow.Run(Name, RenderWindow.Hd, () =>
    {
        double worstMean = 0;
        foreach ((string world, string scene, int skin) in new[] { ("sunset", SceneNames.FreeRoam, 1), ("snow", SceneNames.FreeRoam, 2), ("town", SceneNames.GamePlay, 0) })
        {
            var preferences = new MemoryPreferenceStore();
            preferences.SetInt(PreferenceKeys.Levelskin, skin);
            Host host = MissionBench.CreateHost(Step, 1, preferences);
            host.Boot(scene);
            host.Step();
            host.InputSource = new ReplayInputSource(Drive());
            using var frames = new GameFrames();
            FrameSample sample = frames.Run(host, WarmupFrames, Frames);
            double mean = sample.Sorted.Average();
            double worst = sample.Sorted[^1];
            Vector3 end = host.Scene.FindWithTag(Tags.Player)?.Position ?? Vector3.Zero;
            Report.Figure(world, $"mean {mean:0.00} ms ({mean / Budget:0.00} of 16.7 ms), worst {worst:0.00} ms ({worst / Budget:0.00}), 99th {MissionBench.Percentile(sample.Sorted, 0.99):0.00} ms; drove to ({end.X:0}, {end.Z:0})");
            Report.Figure(world + " frame", sample.Describe());
            Report.Figure(world + " static chunks built", frames.World.StaticRebuilds.ToString(System.Globalization.CultureInfo.InvariantCulture));
            worstMean = Math.Max(worstMean, mean);
        }

        Report.Result(Name, worstMean / Budget, 1);
    });

    /// <summary>The recorded drive: forward all the way, the view (and so the car) turned right for a second every ten, left for half a second every five between.</summary>
    private static InputRecording Drive()
    {
        var frames = new List<InputFrame>();
        string[] none = Array.Empty<string>();
        for (int f = 0; f < WarmupFrames + Frames; f++)
        {
            float turn = f % 600 < 60 ? 1f : f % 300 < 30 ? -1f : 0f;
            frames.Add(new InputFrame(none, none, new Vector2(0f, 1f), new Vector2(turn, 0f), Vector2.Zero, false, false, false, Step));
        }

        return new InputRecording(1, Step, "", 0, frames);
    }
}
