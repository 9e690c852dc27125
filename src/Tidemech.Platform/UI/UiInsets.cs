namespace Tidemech.Platform.UI;

/// <summary>Room along each edge of a box, in reference pixels.</summary>
public readonly record struct UiInsets(float Left, float Top, float Right, float Bottom);
