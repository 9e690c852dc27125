namespace Tidemech.Content.Ui;

/// <summary>The mark shown around the crosshair after a player shot struck.</summary>
public enum HitMarkerKind
{
    None,

    /// <summary>A soldier or a vehicle was hit.</summary>
    Hit,

    /// <summary>A soldier was killed or a target vehicle destroyed.</summary>
    Kill,

    /// <summary>A civilian vehicle was hit: the warning colour.</summary>
    Civilian,
}
