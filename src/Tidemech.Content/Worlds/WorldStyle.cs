/*
 * Gives a generated world its look: Of turns a world kind into one record of surface colours, sun
 * direction, sun colour and ambient light. The values are fixed, so equal kinds give equal
 * records, though each call builds a new one.
 */
using System.Numerics;
using Tidemech.Platform.Rendering;

namespace Tidemech.Content.Worlds;

/// <summary>The colours and light of a generated world: ground, water, roads, the sun and the sky light.</summary>
internal sealed record WorldStyle(Rgba Ground, Rgba Water, Rgba Asphalt, Rgba Kerb, Rgba Lane, Vector3 Sun, Rgba SunColour, Rgba Ambient)
{
    /// <summary>
    /// Normalising leaves only the direction of each Sun vector: the default (-0.4, -1, 0.3) is
    /// about 1.118 long, so its Y becomes about -0.894, against about -0.278 for Sunset's much
    /// flatter light. A kind without its own arm gets the default look.
    /// </summary>
    public static WorldStyle Of(WorldKind kind) => kind switch
    {
        WorldKind.Sunset => new(
            new Rgba(0.84f, 0.64f, 0.42f), new Rgba(0.16f, 0.4f, 0.55f), new Rgba(0.27f, 0.24f, 0.24f), new Rgba(0.74f, 0.62f, 0.48f), new Rgba(0.95f, 0.85f, 0.55f),
            Vector3.Normalize(new Vector3(0.35f, -0.28f, -0.9f)), new Rgba(1f, 0.72f, 0.48f), new Rgba(0.46f, 0.36f, 0.42f)),
        WorldKind.Snow => new(
            new Rgba(0.9f, 0.93f, 0.97f), new Rgba(0.3f, 0.45f, 0.6f), new Rgba(0.4f, 0.42f, 0.47f), new Rgba(0.78f, 0.8f, 0.85f), new Rgba(0.85f, 0.8f, 0.45f),
            Vector3.Normalize(new Vector3(-0.5f, -0.6f, 0.4f)), new Rgba(0.95f, 0.95f, 1f), new Rgba(0.52f, 0.57f, 0.64f)),
        _ => new(
            new Rgba(0.36f, 0.5f, 0.3f), new Rgba(0.15f, 0.4f, 0.6f), new Rgba(0.2f, 0.21f, 0.23f), new Rgba(0.68f, 0.66f, 0.62f), new Rgba(0.9f, 0.85f, 0.5f),
            Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f)), new Rgba(1f, 0.97f, 0.9f), new Rgba(0.42f, 0.45f, 0.5f)),
    };
}
