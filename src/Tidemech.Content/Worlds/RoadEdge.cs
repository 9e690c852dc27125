namespace Tidemech.Content.Worlds;

/// <summary>A straight road between two junctions of a <see cref="RoadNetwork"/>, by their indices.</summary>
public readonly record struct RoadEdge(int A, int B)
{
    /// <summary>The junction at the other end from <paramref name="node"/>.</summary>
    public int Other(int node) => node == A ? B : A;
}
