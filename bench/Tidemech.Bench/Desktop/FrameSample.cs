namespace Tidemech.Bench.Desktop;

/// <summary>Timed whole frames (milliseconds) with the mean draw calls and triangles they submitted.</summary>
internal sealed class FrameSample
{
    public FrameSample(double[] times, double drawCalls, double triangles)
    {
        Sorted = (double[])times.Clone();
        Array.Sort(Sorted);
        Fps = times.Length / (times.Sum() / 1000.0);
        DrawCalls = drawCalls;
        Triangles = triangles;
    }

    public double[] Sorted { get; }

    public double Median => MissionBench.Percentile(Sorted, 0.5);

    public double Fps { get; }

    public double DrawCalls { get; }

    public double Triangles { get; }

    public string Describe() =>
        $"{Fps:0.0} fps, frame median {Median:0.00} ms, 95th {MissionBench.Percentile(Sorted, 0.95):0.00} ms, {DrawCalls:0} draw calls and {Triangles / 1000:0.0}k triangles a frame";
}
