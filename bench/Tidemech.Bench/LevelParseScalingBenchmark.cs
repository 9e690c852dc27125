using System.Diagnostics;
using System.Text;
using Tidemech.Content.Levels;

namespace Tidemech.Bench;

/// <summary>
/// The level parser's cost per input byte on a 200×200 map against a 50×50 one (16 times the
/// input); a linear parser gives a ratio near 1. Also prints the cost against splitting the same
/// text into lines.
/// </summary>
public sealed class LevelParseScalingBenchmark : IBenchmark
{
    public string Name => "LevelParseScaling";

    public void Run()
    {
        string small = Map(50);
        string large = Map(200);
        double smallMs = Best(() => LevelParser.Parse(small, "small.txt"), 400);
        double largeMs = Best(() => LevelParser.Parse(large, "large.txt"), 25);
        double splitMs = Best(() => _ = large.Split('\n'), 25);

        double perByteSmall = smallMs / small.Length;
        double perByteLarge = largeMs / large.Length;
        Report.Figure("50×50", smallMs.ToString("0.000") + " ms");
        Report.Figure("200×200", largeMs.ToString("0.000") + " ms");
        Report.Figure("200×200 split into lines only", splitMs.ToString("0.000") + " ms");
        Report.Result(Name, perByteLarge / perByteSmall, 1.5);
    }

    // A city-like map: roads every 8 cells, blocks, water, and a soldier and traffic on every block.
    private static string Map(int size)
    {
        var text = new StringBuilder("time: 200\ntargets: 1\nmessage: Bench\nmap:\n");
        for (int row = 0; row < size; row++)
        {
            for (int column = 0; column < size; column++)
            {
                char c = row == 1 && column == 1 ? 'P'
                    : row % 8 < 2 || column % 8 < 2 ? (column % 8 == 4 && row % 8 == 0 ? 'c' : '=')
                    : row % 8 == 4 && column % 8 == 4 ? 'S'
                    : (row / 8 + column / 8) % 5 == 0 ? '~'
                    : '#';
                text.Append(c);
            }

            text.Append('\n');
        }

        return text.ToString();
    }

    private static double Best(Action action, int rounds)
    {
        action();
        double best = double.MaxValue;
        for (int i = 0; i < rounds; i++)
        {
            var watch = Stopwatch.StartNew();
            action();
            best = Math.Min(best, watch.Elapsed.TotalMilliseconds);
        }

        return best;
    }
}
