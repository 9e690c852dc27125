using System.Numerics;

namespace Tidemech.Content.Worlds;

/// <summary>A place beside a road where a shop stands: the building (x, z, facing the road) and the point on the road in front of it where a delivery arrives.</summary>
public readonly record struct ShopSite(Vector2 Building, float Yaw, Vector2 Arrival);
