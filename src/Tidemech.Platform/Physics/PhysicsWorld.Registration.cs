using Tidemech.Platform.Engine;

namespace Tidemech.Platform.Physics;

// Registration: colliders, dynamic bodies and characters join and leave the world as they are enabled and disabled.
public sealed partial class PhysicsWorld
{
    internal void Register(Collider c)
    {
        if (c.World != null)
        {
            return;
        }

        c.World = this;
        c.Id = _nextId++;
        _colliders.Add(c);
        if (_proxies.Length < _colliders.Count)
        {
            Array.Resize(ref _proxies, _proxies.Length * 2);
            Array.Resize(ref _seen, _proxies.Length);
        }

        c.ComputeShape(out c.Shape);
        c.PreviousCenter = c.Shape.Center;
        c.Swept = false;
        c.KindKnown = false;
        RefreshKind(c);
        _gridDirty = true;
    }

    internal void Unregister(Collider c)
    {
        if (c.World != this)
        {
            return;
        }

        _colliders.Remove(c);
        c.World = null;
        _gridDirty = true;
        if (c.PairCount == 0)
        {
            return;
        }

        // The search stops at the collider's last pair: its count is known.
        _removedKeys.Clear();
        foreach (KeyValuePair<long, PairState> kv in _pairs)
        {
            if (kv.Value.A == c || kv.Value.B == c)
            {
                _removedKeys.Add(kv.Key);
                if (_removedKeys.Count == c.PairCount)
                {
                    break;
                }
            }
        }

        for (int i = 0; i < _removedKeys.Count; i++)
        {
            _pairs.Remove(_removedKeys[i], out PairState st);
            st.A.PairCount--;
            st.B.PairCount--;
            if (st.Reported)
            {
                // Delivered by the step in progress if there is one, else by the next.
                _events.Add(new ContactEvent(_removedKeys[i], st.Serial, false, st.Trigger, st.A, st.B, st.Point, st.Normal));
            }
        }
    }

    internal void AddBody(Rigidbody body) => AddMover(_bodies, body, ref body.World);

    internal void RemoveBody(Rigidbody body)
    {
        if (RemoveMover(_bodies, body, ref body.World))
        {
            body.Colliders.Clear();
        }
    }

    internal void AddCharacter(CharacterBody body) => AddMover(_characters, body, ref body.World);

    internal void RemoveCharacter(CharacterBody body) => RemoveMover(_characters, body, ref body.World);

    // A body or character joins when it is in no world yet; either changes what moves the colliders under it.
    private void AddMover<T>(IndexedList<T> movers, T mover, ref PhysicsWorld? world)
        where T : Behaviour, IIndexedItem
    {
        if (world == null)
        {
            world = this;
            movers.Add(mover);
            ForgetKinds(mover.Object);
        }
    }

    private bool RemoveMover<T>(IndexedList<T> movers, T mover, ref PhysicsWorld? world)
        where T : Behaviour, IIndexedItem
    {
        if (world != this)
        {
            return false;
        }

        movers.Remove(mover);
        world = null;
        ForgetKinds(mover.Object);
        return true;
    }

    /// <summary>
    /// The colliders of a subtree find what moves them again at the next step: a body joined or
    /// left there, or the subtree moved to another parent. Only they can be moved by a different
    /// body now, so a small body coming and going costs its own colliders, not the scene's.
    /// </summary>
    internal void ForgetKinds(SceneObject root)
    {
        IReadOnlyList<Behaviour> behaviours = root.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is Collider c)
            {
                c.KindKnown = false;
            }
        }

        IReadOnlyList<SceneObject> children = root.Children;
        for (int i = 0; i < children.Count; i++)
        {
            ForgetKinds(children[i]);
        }
    }
}
