using Tidemech.Platform.Engine;

namespace Tidemech.Content.Worlds;

/// <summary>Carried by a generated world's root, so what plays in it (the deliveries) can find its layout once it is placed.</summary>
public sealed class GeneratedWorld : Behaviour
{
    public WorldLayout Layout { get; set; } = null!;
}
