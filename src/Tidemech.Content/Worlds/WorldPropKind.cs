namespace Tidemech.Content.Worlds;

/// <summary>What a generated world places beside its roads.</summary>
public enum WorldPropKind
{
    Palm,
    Shrub,
    Dune,
    BeachHut,
    Pine,
    SnowBank,
    Cabin,
    Rock,
    Building,
    Tree,
    Lamp,
}
