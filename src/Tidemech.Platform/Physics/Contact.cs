using System.Numerics;
using Tidemech.Platform.Engine;

namespace Tidemech.Platform.Physics;

/// <summary>A collision contact as one of the two objects sees it: the other object and collider, and where they touch.</summary>
public readonly record struct Contact(SceneObject Other, Collider OtherCollider, Collider ThisCollider, Vector3 Point, Vector3 Normal);
