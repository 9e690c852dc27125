namespace Tidemech.Platform.Rendering;

/// <summary>A sky: a vertical gradient from the zenith through the horizon to the ground, and the fog colour that matches it.</summary>
public sealed record SkyMaterial(string Name, Rgba Zenith, Rgba Horizon, Rgba Ground, Rgba Fog);
