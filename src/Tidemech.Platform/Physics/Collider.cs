using System.Numerics;
using Tidemech.Platform.Engine;

namespace Tidemech.Platform.Physics;

/// <summary>
/// Base of every collider shape, placed at <see cref="Center"/> in its object's local space.
/// A trigger reports trigger contacts; a solid one collision contacts. A collider moves with the
/// <see cref="Rigidbody"/> on its own object or nearest parent (or, failing one, with a
/// <see cref="CharacterBody"/> there, which counts as kinematic); without either it is static.
/// It takes part in contacts and ray casts exactly while it is enabled on an active object;
/// disabling or destroying it ends every contact it was in. The body is found again whenever a
/// body is enabled or disabled on its object or above it, or its object or one above it changes parent.
/// </summary>
public abstract class Collider : Behaviour, IIndexedItem
{
    public bool IsTrigger { get; set; }

    public Vector3 Center { get; set; }

    /// <summary>The world-space centre of the shape.</summary>
    public Vector3 WorldCenter => Object.TransformPoint(Center);

    /// <summary>The rigid body that moves this collider (own object first, then the nearest parent), or null.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            ResolveBody(out Rigidbody? body, out _, out _);
            return body;
        }
    }

    /// <summary>True when nothing moves this collider: no rigid body and no character body on it or above it.</summary>
    public bool IsStatic
    {
        get
        {
            ResolveBody(out _, out _, out BodyKind kind);
            return kind == BodyKind.Static;
        }
    }

    // Registry bookkeeping, owned by PhysicsWorld.
    internal PhysicsWorld? World;
    internal int Id;
    int IIndexedItem.Index { get; set; } = -1;
    internal ShapeData Shape;
    internal ShapeData SweptCore;
    internal bool Swept;
    internal Vector3 PreviousCenter;
    internal BodyKind Kind;
    internal Rigidbody? Body;
    internal CharacterBody? Character;
    internal SceneObject? BodyObject;
    internal bool KindKnown;
    internal SceneObject? CachedParent;

    // Pairs in contact that hold this collider, so leaving the world looks for its pairs only when it has some.
    internal int PairCount;

    /// <summary>The world-space box around the shape as it stands now.</summary>
    public void GetWorldBounds(out Vector3 min, out Vector3 max)
    {
        ComputeShape(out ShapeData s);
        min = s.Min;
        max = s.Max;
    }

    internal abstract void ComputeShape(out ShapeData shape);

    /// <summary>Finds what moves this collider: the nearest object up the chain with a live rigid body or character body.</summary>
    internal void ResolveBody(out Rigidbody? body, out CharacterBody? character, out BodyKind kind)
    {
        for (SceneObject? o = Object; o != null; o = o.Parent)
        {
            IReadOnlyList<Behaviour> list = o.Behaviours;
            CharacterBody? foundCharacter = null;
            for (int i = 0; i < list.Count; i++)
            {
                Behaviour b = list[i];
                if (b.IsDestroyed || !b.Enabled)
                {
                    continue;
                }

                if (b is Rigidbody rb)
                {
                    body = rb;
                    character = null;
                    kind = rb.IsKinematic ? BodyKind.Kinematic : BodyKind.Dynamic;
                    return;
                }

                if (foundCharacter == null && b is CharacterBody cb)
                {
                    foundCharacter = cb;
                }
            }

            if (foundCharacter != null)
            {
                body = null;
                character = foundCharacter;
                kind = BodyKind.Character;
                return;
            }
        }

        body = null;
        character = null;
        kind = BodyKind.Static;
    }

    protected override void OnEnabled() => Host.Physics.Register(this);

    protected override void OnDisabled() => World?.Unregister(this);

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
