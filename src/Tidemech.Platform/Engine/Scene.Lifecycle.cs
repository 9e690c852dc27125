using System.Runtime.CompilerServices;
using System.Numerics;

namespace Tidemech.Platform.Engine;

// Creation (objects, builds, template instances) and the delivery of lifecycle calls: created,
// enabled and disabled as an object's state changes, starts at the next frame, the per-frame passes.
public sealed partial class Scene
{
    private readonly List<Behaviour> _deferredActivation = new(FlushRoom);
    private readonly Stack<List<Behaviour>> _batchPool = new(new[] { new List<Behaviour>(FlushRoom) });
    private readonly Stack<List<SceneObject>> _listPool = new();
    private List<Behaviour> _pendingStart = new(FlushRoom);
    private List<Behaviour> _startingNow = new(FlushRoom);
    private long _nextOrder;
    private long _nextBehaviourOrder;
    private long _nextRootOrder;
    private int _constructionDepth;

    private enum Hook
    {
        Created,
        Enabled,
        Disabled,
        Destroyed,
    }

    // ---- creation ----

    /// <summary>Creates an empty active object at the root (or under a parent), at the origin.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        if (_pool.Building != null)
        {
            return _pool.CreateDormant(name, parent);
        }

        var obj = new SceneObject(this, name, _nextOrder++);
        AddObject(obj);
        AddRoot(obj);
        if (parent != null)
        {
            obj.SetParent(parent, keepWorldPose: false);
        }

        return obj;
    }

    /// <summary>
    /// Runs <paramref name="build"/> with created and enabled calls held back until it returns,
    /// then delivers them in creation order. Nested builds deliver at the outermost end.
    /// </summary>
    public void Construct(Action build)
    {
        _constructionDepth++;
        try
        {
            build();
        }
        finally
        {
            _constructionDepth--;
        }

        EndConstruction();
    }

    private void EndConstruction()
    {
        if (_constructionDepth == 0)
        {
            DeliverDeferredActivation();
        }
    }

    public SceneObject Instantiate(Template template) =>
        Instantiate(template, template.Position, template.Rotation, null);

    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation) =>
        Instantiate(template, position, rotation, null);

    /// <summary>
    /// Instantiates a template; the root is named after the template followed by
    /// <see cref="Template.CopySuffix"/>. For a template that <see cref="Template.ReusesInstances"/>,
    /// an instance whose objects have all been destroyed is taken back (or one is built when none
    /// is kept), as its build left it, and the scene takes it in exactly as it takes in a new one:
    /// new creation order at the end of every list, created and enabled calls once it stands, and a
    /// start at the next frame; nothing of its earlier use (scheduled calls, delayed destroys,
    /// contacts) reaches it.
    /// </summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, SceneObject? parent)
    {
        if (_pool.Building != null)
        {
            throw new InvalidOperationException($"Template '{_pool.Building.Template.Name}' reuses its instances, so its build cannot instantiate '{template.Name}'.");
        }

        if (template.ReusesInstances && BehaviourFields.Supported)
        {
            TemplateInstance instance = _pool.Take(template);
            _constructionDepth++;
            try
            {
                TakeIn(instance, position, rotation, parent);
            }
            finally
            {
                _constructionDepth--;
            }

            EndConstruction();
            return instance.Root;
        }

        return Build(template, position, rotation, parent);
    }

    // Apart from Instantiate because its closure would otherwise be allocated on every call, reused instance or not.
    private SceneObject Build(Template template, Vector3 position, Quaternion rotation, SceneObject? parent)
    {
        SceneObject root = null!;
        Construct(() =>
        {
            root = CreateObject(template.Name + Template.CopySuffix, parent);
            template.Build(root);
            root.Position = position;
            root.Rotation = rotation;
        });
        return root;
    }

    /// <summary>
    /// Builds <paramref name="count"/> instances of a template that reuses its instances and keeps
    /// them out of the scene, so that play takes them instead of building them (a scene calls this
    /// while it loads). Nothing of them is found, drawn or called until they are instantiated.
    /// </summary>
    public void Prewarm(Template template, int count)
    {
        if (!template.ReusesInstances || !BehaviourFields.Supported)
        {
            return;
        }

        // Room in the scene's lists, its tag lists included, for all of them in play at once.
        if (_pool.Prewarm(template, count) is TemplateInstance one)
        {
            _indexes.ReserveForInstances(one, count);
        }
    }

    /// <summary>Instances kept for the template right now.</summary>
    public int KeptCount(Template template) => _pool.KeptCount(template);

    /// <summary>Takes a dormant instance into the scene as a new one; runs inside a construction, so its calls come once it stands.</summary>
    private void TakeIn(TemplateInstance instance, Vector3 position, Quaternion rotation, SceneObject? parent)
    {
        instance.Restore();
        IReadOnlyList<SceneObject> objects = instance.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            SceneObject o = objects[i];
            o.Dormant = false;
            o.IsDestroyed = false;
            o.CreationOrder = _nextOrder++;
            AddObject(o);
            if (o.Parent == null && o != instance.Root)
            {
                AddRoot(o);
            }
        }

        SceneObject root = instance.Root;
        if (parent is { IsDestroyed: false })
        {
            parent.AddChildInternal(root);
        }
        else
        {
            AddRoot(root);
        }

        for (int i = 0; i < objects.Count; i++)
        {
            SceneObject o = objects[i];
            o.SetActiveInHierarchy(ActiveUpTheChain(o));
            if (o.Tag != SceneObject.Untagged)
            {
                OnTagChanged(o, SceneObject.Untagged);
            }
        }

        // Their hooks came back with their fields, and the lists by type they join are known by their types.
        IReadOnlyList<Behaviour> behaviours = instance.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            JoinLists(behaviours[i]);
        }

        root.Position = position;
        root.Rotation = rotation;
        instance.Live = objects.Count;
    }

    private static bool ActiveUpTheChain(SceneObject o)
    {
        for (SceneObject? p = o; p != null; p = p.Parent)
        {
            if (!p.ActiveSelf)
            {
                return false;
            }
        }

        return true;
    }

    private void AddObject(SceneObject obj)
    {
        _objects.Add(obj, obj.CreationOrder);
        if (_byName.Any && _byName.TryGet(obj.Name, out OrderedList<SceneObject>? named))
        {
            named.Add(obj, obj.CreationOrder);
        }
    }

    private void AddRoot(SceneObject obj)
    {
        obj.RootOrder = _nextRootOrder++;
        _roots.Add(obj, obj.RootOrder);
    }

    internal void OnRootChanged(SceneObject obj, bool isRoot)
    {
        if (obj.Dormant)
        {
            return;
        }

        if (isRoot)
        {
            AddRoot(obj);
        }
        else
        {
            _roots.Remove(obj, obj.RootOrder);
        }
    }

    internal void OnBehaviourAdded(Behaviour b)
    {
        b.Hooks = HookInspector.Of(b.GetType());

        // Known from the first of its type, built or kept, so one taken in or out in play allocates nothing.
        _indexes.ListsOf(b.GetType());
        if (b.Object.Dormant)
        {
            _pool.Building?.AddBehaviour(b);
            return;
        }

        JoinLists(b);
    }

    /// <summary>Puts a behaviour into every list its type puts it in (see <see cref="SceneIndexes.ListsOf"/>).</summary>
    private void JoinLists(Behaviour b)
    {
        b.AddOrder = _nextBehaviourOrder++;
        List<OrderedList<Behaviour>> lists = _indexes.ListsOf(b.GetType());
        for (int i = 0; i < lists.Count; i++)
        {
            lists[i].Add(b, b.AddOrder);
        }

        if (_constructionDepth > 0)
        {
            _deferredActivation.Add(b);
        }
        else
        {
            RefreshBehaviourState(b);
        }
    }

    // ---- lifecycle delivery ----

    internal void RefreshActiveState(SceneObject obj)
    {
        List<SceneObject> subtree = RentList();
        obj.CollectSubtree(subtree);
        for (int s = 0; s < subtree.Count; s++)
        {
            subtree[s].SetActiveInHierarchy(subtree[s].ComputeActiveInHierarchy());
        }

        if (_constructionDepth == 0 && !obj.Dormant)
        {
            for (int s = 0; s < subtree.Count; s++)
            {
                SceneObject o = subtree[s];
                if (o.IsDestroyed)
                {
                    continue;
                }

                for (int i = 0; i < o.Behaviours.Count; i++)
                {
                    RefreshBehaviourState(o.Behaviours[i]);
                }
            }
        }

        ReturnList(subtree);
    }

    /// <summary>Brings a behaviour's created/enabled/disabled calls in line with its object's state.</summary>
    internal void RefreshBehaviourState(Behaviour b)
    {
        if (b.IsDestroyed || _constructionDepth > 0 || b.Object.Dormant)
        {
            return;
        }

        bool objectActive = b.Object.ActiveInHierarchy;
        if (objectActive && !b.Created)
        {
            b.MarkCreated();
            CallHook(b, Hook.Created);
            if (b.IsDestroyed)
            {
                return;
            }
        }

        bool shouldBeEnabled = b.IsActiveAndEnabled && b.Created;
        if (shouldBeEnabled && !b.DeliveredEnabled)
        {
            b.MarkEnabled();
            CallHook(b, Hook.Enabled);
            if (!b.Started && !b.StartQueued)
            {
                b.MarkStartQueued();
                _pendingStart.Add(b);
            }
        }
        else if (!shouldBeEnabled && b.DeliveredEnabled)
        {
            b.MarkDisabled();
            CallHook(b, Hook.Disabled);
        }
    }

    /// <summary>Calls a lifecycle hook; in the game a throwing hook is logged and the engine's own bookkeeping goes on.</summary>
    private void CallHook(Behaviour b, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Created:
                    b.CallCreated();
                    break;
                case Hook.Enabled:
                    b.CallEnabled();
                    break;
                case Hook.Disabled:
                    b.CallDisabled();
                    break;
                default:
                    b.CallDestroyed();
                    break;
            }
        }
        catch (Exception ex) when (Host.ReportBehaviourException(b, ex))
        {
        }
    }

    private void DeliverDeferredActivation()
    {
        while (_deferredActivation.Count > 0)
        {
            // A hook may build more (and deliver it) while this batch is delivered, so the batch gets a list of its own.
            List<Behaviour> batch = _batchPool.Count > 0 ? _batchPool.Pop() : new List<Behaviour>();
            batch.AddRange(_deferredActivation);
            _deferredActivation.Clear();
            for (int i = 0; i < batch.Count; i++)
            {
                batch[i].AfterBuild();
            }

            for (int i = 0; i < batch.Count; i++)
            {
                RefreshBehaviourState(batch[i]);
            }

            batch.Clear();
            _batchPool.Push(batch);
        }
    }

    internal void RunStarts()
    {
        (_startingNow, _pendingStart) = (_pendingStart, _startingNow);
        for (int i = 0; i < _startingNow.Count; i++)
        {
            Behaviour b = _startingNow[i];
            b.MarkStartDequeued();
            if (b.Started || b.IsDestroyed)
            {
                continue;
            }

            if (!b.IsActiveAndEnabled)
            {
                // Disabled again before its first frame: it starts when it is next enabled.
                continue;
            }

            b.MarkStarted();
            try
            {
                b.CallStart();
            }
            catch (Exception ex) when (Host.ReportBehaviourException(b, ex))
            {
            }
        }

        _startingNow.Clear();
    }

    /// <summary>
    /// Calls every ticking behaviour's update (or, when <paramref name="late"/>, its late update),
    /// in the order they were registered; a behaviour that throws is reported and the pass goes on.
    /// </summary>
    internal void RunUpdates(bool late = false)
    {
        // The list as it stands now: behaviours added by a hook wait for their start anyway, and
        // the list's holes (nulls) are closed only at the end of the frame, so the span stays
        // valid even if the list grows into a new array meanwhile.
        ReadOnlySpan<Behaviour?> list = (late ? _lateUpdates : _updates).Slots;
        int from = 0;
        while (from < list.Length)
        {
            // The guard sits outside the walk, which is a method of its own: a protected region
            // per call costs more than the calls, and a walk inside one is compiled with its place
            // kept in memory at every step (10,000 behaviours took 38-41 µs that way, 24 µs so).
            try
            {
                if (late)
                {
                    CallLateUpdates(list[from..]);
                }
                else
                {
                    CallUpdates(list[from..]);
                }

                return;
            }
            catch (Exception ex) when (Host.ReportBehaviourException(list[from + _passAt]!, ex))
            {
                from += _passAt + 1;
            }
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void CallUpdates(ReadOnlySpan<Behaviour?> list)
    {
        for (int i = 0; i < list.Length; i++)
        {
            Behaviour? b = list[i];
            if (b is { Ticking: true })
            {
                _passAt = i;
                b.CallUpdate();
            }
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void CallLateUpdates(ReadOnlySpan<Behaviour?> list)
    {
        for (int i = 0; i < list.Length; i++)
        {
            Behaviour? b = list[i];
            if (b is { Ticking: true })
            {
                _passAt = i;
                b.CallLateUpdate();
            }
        }
    }

    // Activation and destruction callbacks can re-enter (a disabled behaviour deactivates another
    // object), so each walk takes its own list; the pool keeps steady play allocation-free.
    private List<SceneObject> RentList() => _listPool.Count > 0 ? _listPool.Pop() : new List<SceneObject>(FlushRoom);

    private void ReturnList(List<SceneObject> list)
    {
        list.Clear();
        _listPool.Push(list);
    }
}
