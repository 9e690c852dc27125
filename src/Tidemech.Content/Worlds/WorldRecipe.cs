namespace Tidemech.Content.Worlds;

/// <summary>
/// What one kind of world is made of: its size, its road grid and how much of it is left out, how
/// thickly props stand and which ones, and the mounds (dunes, snow banks) that make its hills.
/// </summary>
internal sealed record WorldRecipe(float Half, int Cells, float RoadWidth, float Jitter, float DropShare, bool OpenCentre, float Spacing, float Shake, WorldPropKind? Big)
{
    public static WorldRecipe For(WorldKind kind) => kind switch
    {
        WorldKind.Sunset => new(1000f, 10, 9f, 45f, 0.4f, false, 16f, 0.3f, WorldPropKind.Dune),
        WorldKind.Snow => new(1000f, 10, 9f, 45f, 0.4f, false, 15f, 0.3f, WorldPropKind.SnowBank),
        _ => new(1000f, 16, 10f, 6f, 0.15f, true, 22f, 0.08f, null),
    };

    /// <summary>The ground a prop of <paramref name="kind"/> takes at its usual size.</summary>
    public static float RadiusOf(WorldPropKind kind) => kind switch
    {
        WorldPropKind.Palm => 1.6f,
        WorldPropKind.Shrub => 1f,
        WorldPropKind.Dune or WorldPropKind.SnowBank => 14f,
        WorldPropKind.BeachHut => 4.5f,
        WorldPropKind.Pine => 1.8f,
        WorldPropKind.Cabin => 5.5f,
        WorldPropKind.Rock => 1.6f,
        WorldPropKind.Building => 7.5f,
        WorldPropKind.Tree => 2f,
        _ => 0.4f,
    };

    /// <summary>Mounds of sand or snow may run into each other; nothing else may.</summary>
    public static bool IsMound(WorldPropKind kind) => kind is WorldPropKind.Dune or WorldPropKind.SnowBank;

    /// <summary>
    /// The prop a grid cell gets for a roll in [0, 1), given how far it is from the nearest road's
    /// edge: huts, cabins and buildings stand near roads, facing them; null leaves the cell empty.
    /// </summary>
    public WorldPropKind? Pick(float roll, float fromRoad, bool outside)
    {
        bool byRoad = fromRoad < 30f;
        return Big switch
        {
            WorldPropKind.Dune when outside => roll < 0.3f ? WorldPropKind.Palm : roll < 0.5f ? WorldPropKind.Shrub : roll < 0.56f ? WorldPropKind.Rock : null,
            WorldPropKind.Dune => roll < 0.22f ? WorldPropKind.Palm : roll < 0.4f ? WorldPropKind.Shrub : roll < 0.46f ? WorldPropKind.Rock : roll < 0.5f && byRoad ? WorldPropKind.BeachHut : null,
            WorldPropKind.SnowBank when outside => roll < 0.5f ? WorldPropKind.Pine : roll < 0.55f ? WorldPropKind.Rock : null,
            WorldPropKind.SnowBank => roll < 0.38f ? WorldPropKind.Pine : roll < 0.43f ? WorldPropKind.Rock : roll < 0.47f && byRoad ? WorldPropKind.Cabin : null,
            _ when outside => roll < 0.55f ? WorldPropKind.Building : roll < 0.8f ? WorldPropKind.Tree : null,
            _ => fromRoad < 24f ? (roll < 0.8f ? WorldPropKind.Building : null) : roll < 0.35f ? WorldPropKind.Tree : null,
        };
    }
}
