namespace Tidemech.Platform.Rendering;

/// <summary>How a renderer's surface is shaded beyond its colour.</summary>
public enum MeshSurface
{
    /// <summary>Flat colour, lit by the sun and sky.</summary>
    Plain,

    /// <summary>Moving water: waves, a tint that deepens away from the shore, sun glint and foam along the edges of the renderer's footprint.</summary>
    Water,
}
