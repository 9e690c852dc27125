namespace Tidemech.Content.Ui;

/// <summary>What a player shot struck.</summary>
public enum StrikeKind
{
    /// <summary>Anything that is not a soldier or a vehicle: ground, walls, props.</summary>
    Scenery,

    /// <summary>An enemy soldier or a target vehicle.</summary>
    Target,

    /// <summary>A civilian vehicle.</summary>
    Civilian,
}
