using System.Diagnostics;
using Tidemech.Content.Sounds;

namespace Tidemech.Bench;

/// <summary>
/// Building the whole sound bank against the least any synthesiser could do for the same clips:
/// one sine oscillator writing every sample once. Ratio = bank / baseline.
/// </summary>
public sealed class SoundBankBuildBenchmark : IBenchmark
{
    public string Name => "SoundBankBuild";

    public void Run()
    {
        var warm = new SoundBank();
        int total = warm.All.Sum(c => c.Samples.Length);

        double bank = Best(() => _ = new SoundBank());
        double baseline = Best(() =>
        {
            var buffer = new float[total];
            double phase = 0;
            for (int i = 0; i < buffer.Length; i++)
            {
                buffer[i] = (float)Math.Sin(phase);
                phase += 2 * Math.PI * 440 / 44100;
            }
        });

        Report.Figure("bank build", bank.ToString("0.0") + " ms for " + total + " samples (" + (total / 44100.0).ToString("0.0") + " s of audio)");
        Report.Figure("one sine over as many samples", baseline.ToString("0.0") + " ms");
        Report.Result(Name, bank / baseline, 12);
    }

    private static double Best(Action action)
    {
        double best = double.MaxValue;
        for (int i = 0; i < 5; i++)
        {
            var watch = Stopwatch.StartNew();
            action();
            best = Math.Min(best, watch.Elapsed.TotalMilliseconds);
        }

        return best;
    }
}
