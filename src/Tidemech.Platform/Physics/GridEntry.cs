using System.Numerics;

namespace Tidemech.Platform.Physics;

/// <summary>One item in one grid cell, with a copy of its box so the cell can be scanned without touching the colliders.</summary>
internal struct GridEntry
{
    public Vector3 Min;
    public int Item;
    public Vector3 Max;
    public bool Static;
}
