using System.Numerics;

namespace Tidemech.Desktop.Rendering;

/// <summary>A soft dark disc lying on the ground (a blob shadow), in the game's world space.</summary>
internal readonly record struct GroundDisc(Vector3 Centre, float Radius, float Alpha);
