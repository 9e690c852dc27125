namespace Tidemech.Desktop.Rendering;

/// <summary>
/// What the benchmarks switch to measure a pass against its baseline, reached through the internals
/// access (Tidemech.Bench); the game never changes them, so each keeps its default in play.
/// </summary>
internal sealed unsafe partial class WorldRenderer
{
    /// <summary>When false every static renderer is drawn on its own (the batching benchmark's baseline).</summary>
    internal bool BatchStatics { get; set; } = true;

    /// <summary>When false everything is submitted, seen or not (the render benchmark's measure of what culling saves).</summary>
    internal bool Cull { get; set; } = true;

    /// <summary>When set, every mesh draw of a frame is also written here (the render benchmark replays a real frame from it).</summary>
    internal List<DumpedDraw>? Dump { get; set; }
}
