namespace Tidemech.Platform.Engine;

// Destroying: requests during the frame, the destroy flush at its end, and the compaction of the
// scene's lists after it.
public sealed partial class Scene
{
    // Items each list moves into its holes a frame.
    private const int HoleBudget = 64;

    private static readonly Predicate<Behaviour> BehaviourDestroyed = b => b.IsDestroyed;

    private readonly List<SceneObject> _destroyQueue = new(FlushRoom);

    // What the destroy flush took out since the last compaction.
    private readonly List<SceneObject> _doomedObjects = new(FlushRoom);
    private readonly List<Behaviour> _doomedBehaviours = new(FlushRoom);

    /// <summary>Destroys the object and its subtree at the end of the frame.</summary>
    public void Destroy(SceneObject target)
    {
        if (target.IsDestroyed || target.DestroyRequested)
        {
            return;
        }

        target.DestroyRequested = true;
        _destroyQueue.Add(target);
    }

    /// <summary>Destroys the object after <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(SceneObject target, float delay)
    {
        if (target.IsDestroyed)
        {
            // Gone already (and perhaps kept for its template's next instance, which this must never reach).
            return;
        }

        if (delay <= 0f)
        {
            Destroy(target);
            return;
        }

        Host.Scheduler.ScheduleDestroy(target, delay);
    }

    internal void FlushDestroyed()
    {
        // Holes left by earlier frames first: a frame that destroys does not also pay for the
        // first stretch of closing its own. The end of the frame's flush is the one place no pass
        // is reading the lists, and a bounded stretch a frame keeps a frame after a death as cheap as any.
        _indexes.CloseSomeHoles(HoleBudget);

        // Destruction callbacks may destroy more objects; keep going until the queue is empty.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            SceneObject o = _destroyQueue[i];
            if (!o.IsDestroyed)
            {
                DestroyNow(o);
            }
        }

        _destroyQueue.Clear();
        CompactIfNeeded();
        _pool.KeepFreed(Host.Physics);
    }

    private void DestroyNow(SceneObject root)
    {
        if (root.Parent != null)
        {
            root.Parent.RemoveChildInternal(root);
            root.ClearParentInternal();
        }
        else
        {
            _roots.Remove(root, root.RootOrder);
        }

        List<SceneObject> subtree = RentList();
        root.CollectSubtree(subtree);
        for (int s = 0; s < subtree.Count; s++)
        {
            IReadOnlyList<Behaviour> behaviours = subtree[s].Behaviours;
            for (int i = 0; i < behaviours.Count; i++)
            {
                Behaviour b = behaviours[i];
                if (b.DeliveredEnabled)
                {
                    b.MarkDisabled();
                    CallHook(b, Hook.Disabled);
                }
            }
        }

        for (int s = 0; s < subtree.Count; s++)
        {
            SceneObject o = subtree[s];
            IReadOnlyList<Behaviour> behaviours = o.Behaviours;
            for (int i = 0; i < behaviours.Count; i++)
            {
                Behaviour b = behaviours[i];
                if (b.IsDestroyed)
                {
                    continue;
                }

                bool created = b.MarkDestroyed();
                _doomedBehaviours.Add(b);
                if (created)
                {
                    CallHook(b, Hook.Destroyed);
                }

                Host.Scheduler.OnOwnerDestroyed(b);
            }

            if (o.IsDestroyed)
            {
                continue;
            }

            o.IsDestroyed = true;
            _doomedObjects.Add(o);
            if (o.HasPendingDestroys)
            {
                Host.Scheduler.CancelDestroys(o);
            }

            if (o.Instance != null && --o.Instance.Live == 0)
            {
                _pool.Freed(o.Instance);
            }

            if (_byTag.TryGet(o.Tag, out List<SceneObject>? tagged))
            {
                tagged.Remove(o);
            }
        }

        ReturnList(subtree);
    }

    /// <summary>
    /// Takes the destroyed out of every list. Each list holds its items' numbers apart from them,
    /// so a few are found by halving over the numbers and leave holes, which
    /// <see cref="SceneIndexes.CloseSomeHoles"/> closes a stretch a frame; many at once (a load) go in one pass
    /// over the flags. Reading every item's flag, or moving every item behind them, on every frame
    /// that destroys a shot would cost a scene's worth of memory traffic.
    /// </summary>
    private void CompactIfNeeded()
    {
        if (_doomedObjects.Count == 0 && _doomedBehaviours.Count == 0)
        {
            return;
        }

        if (_doomedObjects.Count * 16 > _objects.Count || _doomedBehaviours.Count * 16 > _behaviours.Count)
        {
            // Many gone at once (a load): one pass over each list's flags.
            _indexes.RemoveAllDestroyed();
        }
        else
        {
            // A few gone: each found in the lists it is in by halving over their numbers.
            _indexes.RemoveEachDoomed(_doomedObjects, _doomedBehaviours);
        }

        if (_pendingStart.Count > 0)
        {
            _pendingStart.RemoveAll(BehaviourDestroyed);
        }

        _doomedObjects.Clear();
        _doomedBehaviours.Clear();
    }
}
