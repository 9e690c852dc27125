namespace Tidemech.Bench.Desktop;

/// <summary>Timed whole frames (milliseconds) with the mean draw calls and triangles they submitted.</summary>
internal sealed class FrameSample
{
    /// <param name="phases">Mean milliseconds of the game step, the 3D view's submission, the UI's, and the swap (which waits for the rasteriser and presents).</param>
    public FrameSample(double[] times, double drawCalls, double triangles, double[] phases)
    {
        Phases = phases;
        Sorted = (double[])times.Clone();
        Array.Sort(Sorted);
        Fps = times.Length == 0 ? 0 : times.Length / (times.Sum() / 1000.0);
        DrawCalls = drawCalls;
        Triangles = triangles;
    }

    public double[] Sorted { get; }

    /// <summary>The frames timed.</summary>
    public int Count => Sorted.Length;

    public double Median => MissionBench.Percentile(Sorted, 0.5);

    public double Fps { get; }

    public double DrawCalls { get; }

    public double Triangles { get; }

    public double[] Phases { get; }

    /// <summary>Several samples as one: their frames together, the means weighted by their frames.</summary>
    public static FrameSample Combine(IReadOnlyList<FrameSample> samples)
    {
        double frames = Math.Max(1, samples.Sum(s => s.Count));
        double Mean(Func<FrameSample, double> of) => samples.Sum(s => of(s) * s.Count) / frames;
        double[] phases = Enumerable.Range(0, 4).Select(i => Mean(s => s.Phases[i])).ToArray();
        return new FrameSample(samples.SelectMany(s => s.Sorted).ToArray(), Mean(s => s.DrawCalls), Mean(s => s.Triangles), phases);
    }

    public string Describe() =>
        $"{Count} frames, {Fps:0.0} fps, frame median {Median:0.00} ms, 95th {MissionBench.Percentile(Sorted, 0.95):0.00} ms, {DrawCalls:0} draw calls and {Triangles / 1000:0.0}k triangles a frame; "
        + $"mean ms: game step {Phases[0]:0.00}, 3D submission {Phases[1]:0.00}, UI {Phases[2]:0.00}, swap (rasterising and presenting) {Phases[3]:0.00}";
}
