using System.Numerics;

namespace Tidemech.Platform.Physics;

/// <summary>A collider's box as the broadphase sees it (already grown by half the contact offset), kept in one compact array for the inner loops.</summary>
internal struct Proxy
{
    public Vector3 Min;
    public int Id;
    public Vector3 Max;
    public bool Static;
    public bool InGrid;
}
