using System.Numerics;
using Tidemech.Platform.Rendering;

namespace Tidemech.Platform.Engine;

/// <summary>
/// The live scene: every object of the current scene and those kept across loads.
/// <list type="bullet">
/// <item>Finding: the first active object with a tag, the first active behaviour of a type, or
/// all of them; "first" means creation order. Objects whose destruction is pending are still found
/// until the end of the frame.</item>
/// <item>Destroying is deferred to the end of the frame; destroying after a delay counts game time.</item>
/// <item>Loads by exact name or build index are requests carried out between frames (the last
/// request of a frame wins). A load destroys every object except those kept across loads. An
/// unknown name or index writes an error line and leaves the current scene running.</item>
/// <item>Objects built together (a scene, a template instance) get their created and enabled calls
/// only after the whole tree exists, in creation order.</item>
/// </list>
/// </summary>
public sealed class Scene
{
    // Room of the lists a frame fills as things start and go: a soldier's or a vehicle's tree, so the first of them in play allocates nothing.
    private const int FlushRoom = 256;

    // Items each list moves into its holes a frame.
    private const int HoleBudget = 64;

    // The scene's lists hold their items with the numbers they were added with (objects by creation,
    // behaviours by addition, roots by becoming one), so one item is taken out by halving over the
    // numbers: see OrderedList.
    private readonly OrderedList<SceneObject> _objects = new();
    private readonly OrderedList<SceneObject> _roots = new();
    private readonly OrderedList<Behaviour> _behaviours = new();

    // Behaviours by queried type, in creation order, so finding by type costs the matches only
    // (the UI hit-tests buttons every frame). A list is built on its type's first query and then
    // kept up to date as behaviours are added; destroyed ones leave at compaction.
    private readonly Dictionary<Type, OrderedList<Behaviour>> _ofType = new();

    // Every list a behaviour of each type is in (all behaviours, the update lists its hooks put it
    // in, the by-type lists of its types), so adding or taking out one touches only those.
    private readonly Dictionary<Type, List<OrderedList<Behaviour>>> _listsOf = new();
    private readonly OrderedList<Behaviour> _updates = new();
    private readonly OrderedList<Behaviour> _lateUpdates = new();
    private readonly Dictionary<string, List<SceneObject>> _byTag = new(StringComparer.Ordinal);

    // Objects by the names looked for with FindByName, kept up to date from the first look on.
    private readonly Dictionary<string, OrderedList<SceneObject>> _byName = new(StringComparer.Ordinal);
    private readonly List<SceneObject> _destroyQueue = new(FlushRoom);
    private readonly List<Behaviour> _deferredActivation = new(FlushRoom);
    private readonly Stack<List<SceneObject>> _listPool = new();
    private readonly Stack<List<Behaviour>> _batchPool = new(new[] { new List<Behaviour>(FlushRoom) });

    // What the destroy flush took out since the last compaction.
    private readonly List<SceneObject> _doomedObjects = new(FlushRoom);
    private readonly List<Behaviour> _doomedBehaviours = new(FlushRoom);

    // Template instances kept for reuse, by template, and those whose last object just went.
    private readonly Dictionary<Template, Stack<TemplateInstance>> _kept = new();
    private readonly List<TemplateInstance> _freed = new(FlushRoom);
    private TemplateInstance? _building;
    private List<Behaviour> _pendingStart = new(FlushRoom);
    private List<Behaviour> _startingNow = new(FlushRoom);
    private long _nextOrder;
    private long _nextBehaviourOrder;
    private long _nextRootOrder;
    private int _constructionDepth;
    private int? _pendingLoad;

    internal Scene(Host host) => Host = host;

    private enum Hook
    {
        Created,
        Enabled,
        Disabled,
        Destroyed,
    }

    public Host Host { get; }

    /// <summary>The name of the scene last loaded, or "" before the first load.</summary>
    public string CurrentName { get; private set; } = "";

    /// <summary>The build index of the scene last loaded, or -1 before the first load.</summary>
    public int CurrentBuildIndex { get; private set; } = -1;

    /// <summary>Number of loads carried out so far.</summary>
    public int LoadCount { get; private set; }

    public bool HasPendingLoad => _pendingLoad.HasValue;

    /// <summary>Live objects (not yet destroyed), in creation order.</summary>
    public int ObjectCount => _objects.Count(o => !o.IsDestroyed);

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Sky, sun and fog of the current scene; each load starts from the defaults.</summary>
    public RenderSettings RenderSettings { get; private set; } = new();

    // ---- creation ----

    /// <summary>Creates an empty active object at the root (or under a parent), at the origin.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        if (_building != null)
        {
            return CreateDormant(name, parent);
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
        if (_building != null)
        {
            throw new InvalidOperationException($"Template '{_building.Template.Name}' reuses its instances, so its build cannot instantiate '{template.Name}'.");
        }

        if (template.ReusesInstances && BehaviourFields.Supported)
        {
            TemplateInstance instance = Take(template);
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

        Stack<TemplateInstance> kept = KeptFor(template);
        for (int i = 0; i < count; i++)
        {
            kept.Push(BuildDormant(template));
        }

        // Room in the scene's lists, its tag lists included, for all of them in play at once.
        if (kept.Count > 0)
        {
            TemplateInstance one = kept.Peek();
            _objects.EnsureCapacity(_objects.Count + (count * one.Objects.Count));
            _behaviours.EnsureCapacity(_behaviours.Count + (count * one.Behaviours.Count));
            _updates.EnsureCapacity(_updates.Count + (count * one.Behaviours.Count));
            _lateUpdates.EnsureCapacity(_lateUpdates.Count + (count * one.Behaviours.Count));
            IReadOnlyList<SceneObject> objects = one.Objects;
            for (int i = 0; i < objects.Count; i++)
            {
                if (objects[i].Tag != SceneObject.Untagged)
                {
                    List<SceneObject> tagged = Tagged(objects[i].Tag);
                    tagged.EnsureCapacity(tagged.Count + count);
                }
            }
        }
    }

    /// <summary>
    /// Makes now the list that finding behaviours of type <typeparamref name="T"/> walks, so the
    /// first find in play (a shot looking up the HUD it reports to) allocates nothing; a scene
    /// calls this while it loads. Finding works the same with or without it.
    /// </summary>
    public void PrepareFind<T>()
        where T : class => OfType(typeof(T));

    /// <summary>
    /// Makes now the list that finding objects by this name walks, so the first find in play (a
    /// shot's burst looking for a flash) allocates nothing. Finding works the same with or without it.
    /// </summary>
    public void PrepareFindByName(string name) => Named(name);

    /// <summary>Instances kept for the template right now.</summary>
    public int KeptCount(Template template) => _kept.TryGetValue(template, out Stack<TemplateInstance>? kept) ? kept.Count : 0;

    private Stack<TemplateInstance> KeptFor(Template template)
    {
        if (!_kept.TryGetValue(template, out Stack<TemplateInstance>? kept))
        {
            kept = new Stack<TemplateInstance>();
            _kept[template] = kept;
        }

        return kept;
    }

    private TemplateInstance Take(Template template) =>
        _kept.TryGetValue(template, out Stack<TemplateInstance>? kept) && kept.Count > 0 ? kept.Pop() : BuildDormant(template);

    private TemplateInstance BuildDormant(Template template)
    {
        var root = new SceneObject(this, template.Name + Template.CopySuffix, 0) { Dormant = true };
        var instance = new TemplateInstance(template, root);
        instance.AddObject(root);
        _building = instance;
        try
        {
            template.Build(root);
        }
        finally
        {
            _building = null;
        }

        IReadOnlyList<Behaviour> behaviours = instance.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            behaviours[i].AfterBuild();
        }

        instance.Seal();

        // Out of the scene until taken in: a reference to a kept object sees it destroyed.
        IReadOnlyList<SceneObject> objects = instance.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            objects[i].IsDestroyed = true;
        }

        return instance;
    }

    private SceneObject CreateDormant(string name, SceneObject? parent)
    {
        if (parent is { Dormant: false })
        {
            throw new InvalidOperationException($"Template '{_building!.Template.Name}' reuses its instances, so its build makes objects only under its own.");
        }

        var obj = new SceneObject(this, name, 0) { Dormant = true };
        _building!.AddObject(obj);
        parent?.AddChildInternal(obj);
        obj.SetActiveInHierarchy(obj.ComputeActiveInHierarchy());
        return obj;
    }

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

    /// <summary>Keeps each instance whose last object has gone once nothing of its use is pending, as its build left it.</summary>
    private void KeepFreed()
    {
        for (int i = _freed.Count - 1; i >= 0; i--)
        {
            // Ends of its contacts still to be delivered wait for the next frame's step, as entries
            // of the scheduler wait to fall due.
            TemplateInstance instance = _freed[i];
            if (instance.IsScheduled() || instance.IsInContact(Host.Physics))
            {
                continue;
            }

            _freed.RemoveAt(i);
            if (instance.IsIntact())
            {
                IReadOnlyList<SceneObject> objects = instance.Objects;
                for (int k = 0; k < objects.Count; k++)
                {
                    objects[k].Dormant = true;
                }

                KeptFor(instance.Template).Push(instance);
            }
        }
    }

    // ---- finding ----

    /// <summary>The first active object with the tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out List<SceneObject>? list))
        {
            return null;
        }

        foreach (SceneObject o in list)
        {
            if (o.ActiveInHierarchy && !o.IsDestroyed)
            {
                return o;
            }
        }

        return null;
    }

    /// <summary>Every active object with the tag, in creation order.</summary>
    public List<SceneObject> FindAllWithTag(string tag)
    {
        var result = new List<SceneObject>();
        if (_byTag.TryGetValue(tag, out List<SceneObject>? list))
        {
            result.AddRange(list.Where(o => o.ActiveInHierarchy && !o.IsDestroyed));
        }

        return result;
    }

    /// <summary>The first active object with the exact name, or null.</summary>
    public SceneObject? FindByName(string name)
    {
        // The name is checked again: an object renamed once it was destroyed stays listed under its old name.
        foreach (SceneObject? o in Named(name).Slots)
        {
            if (o is { IsDestroyed: false, ActiveInHierarchy: true } && o.Name == name)
            {
                return o;
            }
        }

        return null;
    }

    /// <summary>The first behaviour of the type on an active object, or null.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (Behaviour? b in OfType(typeof(T)).Slots)
        {
            if (b is { IsDestroyed: false, Object.ActiveInHierarchy: true })
            {
                return (T)(object)b;
            }
        }

        return null;
    }

    /// <summary>Every behaviour of the type on an active object, in creation order.</summary>
    public List<T> FindObjectsOfType<T>() where T : class
    {
        var result = new List<T>();
        FindObjectsOfType(result);
        return result;
    }

    /// <summary>The same, into a list the caller keeps (cleared first), so a per-frame search allocates nothing.</summary>
    public void FindObjectsOfType<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (Behaviour? b in OfType(typeof(T)).Slots)
        {
            if (b is { IsDestroyed: false, Object.ActiveInHierarchy: true })
            {
                results.Add((T)(object)b);
            }
        }
    }

    private List<OrderedList<Behaviour>> ListsOf(Type behaviourType)
    {
        if (!_listsOf.TryGetValue(behaviourType, out List<OrderedList<Behaviour>>? lists))
        {
            lists = new List<OrderedList<Behaviour>> { _behaviours };
            HookFlags hooks = HookInspector.Of(behaviourType);
            if ((hooks & HookFlags.Update) != 0)
            {
                lists.Add(_updates);
            }

            if ((hooks & HookFlags.LateUpdate) != 0)
            {
                lists.Add(_lateUpdates);
            }

            foreach (KeyValuePair<Type, OrderedList<Behaviour>> byType in _ofType)
            {
                if (byType.Key.IsAssignableFrom(behaviourType))
                {
                    lists.Add(byType.Value);
                }
            }

            _listsOf[behaviourType] = lists;
        }

        return lists;
    }

    private OrderedList<Behaviour> OfType(Type type)
    {
        if (!_ofType.TryGetValue(type, out OrderedList<Behaviour>? list))
        {
            list = new OrderedList<Behaviour>();
            foreach (Behaviour b in _behaviours)
            {
                if (type.IsInstanceOfType(b))
                {
                    list.Add(b, b.AddOrder);
                }
            }

            _ofType[type] = list;
            foreach (KeyValuePair<Type, List<OrderedList<Behaviour>>> known in _listsOf)
            {
                if (type.IsAssignableFrom(known.Key))
                {
                    known.Value.Add(list);
                }
            }
        }

        return list;
    }

    /// <summary>Every live object, active or not, in creation order.</summary>
    public IEnumerable<SceneObject> AllObjects() => _objects.Where(o => !o.IsDestroyed);

    // ---- destroying ----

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

    /// <summary>Keeps a root object (and its subtree) alive across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject target)
    {
        if (target.Parent != null)
        {
            target.Detach();
        }

        target.KeptAcrossLoads = true;
    }

    internal void FlushDestroyed()
    {
        // Holes left by earlier frames first: a frame that destroys does not also pay for the
        // first stretch of closing its own.
        CloseSomeHoles();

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
        KeepFreed();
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
                if (b.EnabledState)
                {
                    b.EnabledState = false;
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

                b.IsDestroyed = true;
                _doomedBehaviours.Add(b);
                if (b.Created)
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
                _freed.Add(o.Instance);
            }

            if (_byTag.TryGetValue(o.Tag, out List<SceneObject>? tagged))
            {
                tagged.Remove(o);
            }
        }

        ReturnList(subtree);
    }

    // Activation and destruction callbacks can re-enter (a disabled behaviour deactivates another
    // object), so each walk takes its own list; the pool keeps steady play allocation-free.
    private List<SceneObject> RentList() => _listPool.Count > 0 ? _listPool.Pop() : new List<SceneObject>(FlushRoom);

    private void ReturnList(List<SceneObject> list)
    {
        list.Clear();
        _listPool.Push(list);
    }

    /// <summary>
    /// Takes the destroyed out of every list. Each list holds its items' numbers apart from them,
    /// so a few are found by halving over the numbers and leave holes, which
    /// <see cref="CloseSomeHoles"/> closes a stretch a frame; many at once (a load) go in one pass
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
            RemoveAllDestroyed();
        }
        else
        {
            RemoveEachDoomed();
        }

        if (_pendingStart.Count > 0)
        {
            _pendingStart.RemoveAll(BehaviourDestroyed);
        }

        _doomedObjects.Clear();
        _doomedBehaviours.Clear();
    }

    /// <summary>
    /// Closes up a stretch of each list's holes: the end of the frame's flush is the one place no
    /// pass is reading the lists, and a bounded stretch a frame keeps a frame after a death as cheap as any.
    /// </summary>
    private void CloseSomeHoles()
    {
        _objects.CloseSomeHoles(HoleBudget);
        _roots.CloseSomeHoles(HoleBudget);
        foreach (KeyValuePair<string, OrderedList<SceneObject>> named in _byName)
        {
            named.Value.CloseSomeHoles(HoleBudget);
        }

        _behaviours.CloseSomeHoles(HoleBudget);
        foreach (KeyValuePair<Type, OrderedList<Behaviour>> byType in _ofType)
        {
            byType.Value.CloseSomeHoles(HoleBudget);
        }

        _updates.CloseSomeHoles(HoleBudget);
        _lateUpdates.CloseSomeHoles(HoleBudget);
    }

    private static readonly Predicate<SceneObject> ObjectDestroyed = o => o.IsDestroyed;
    private static readonly Predicate<Behaviour> BehaviourDestroyed = b => b.IsDestroyed;

    // A few gone: each found in the lists it is in by halving over their numbers.
    private void RemoveEachDoomed()
    {
        foreach (SceneObject o in _doomedObjects)
        {
            _objects.Remove(o, o.CreationOrder);
            if (_byName.Count > 0 && _byName.TryGetValue(o.Name, out OrderedList<SceneObject>? named))
            {
                named.Remove(o, o.CreationOrder);
            }
        }

        foreach (Behaviour b in _doomedBehaviours)
        {
            List<OrderedList<Behaviour>> lists = ListsOf(b.GetType());
            for (int i = 0; i < lists.Count; i++)
            {
                lists[i].Remove(b, b.AddOrder);
            }
        }
    }

    // Many gone at once (a load): one pass over each list's flags.
    private void RemoveAllDestroyed()
    {
        _objects.RemoveAll(ObjectDestroyed);
        foreach (KeyValuePair<string, OrderedList<SceneObject>> named in _byName)
        {
            named.Value.RemoveAll(ObjectDestroyed);
        }

        _behaviours.RemoveAll(BehaviourDestroyed);
        foreach (KeyValuePair<Type, OrderedList<Behaviour>> byType in _ofType)
        {
            byType.Value.RemoveAll(BehaviourDestroyed);
        }

        _updates.RemoveAll(BehaviourDestroyed);
        _lateUpdates.RemoveAll(BehaviourDestroyed);
    }

    // ---- loading ----

    /// <summary>Asks for the scene with this exact name to be loaded between frames.</summary>
    public void Load(string name)
    {
        int index = Host.SceneList.IndexOf(name);
        if (index < 0)
        {
            Host.Log.Error($"Scene '{name}' couldn't be loaded because it is not in the scene list.");
            return;
        }

        _pendingLoad = index;
    }

    /// <summary>Asks for the scene at this build index to be loaded between frames.</summary>
    public void Load(int buildIndex)
    {
        if (Host.SceneList.At(buildIndex) == null)
        {
            Host.Log.Error($"Scene with build index {buildIndex} couldn't be loaded because it is not in the scene list (count {Host.SceneList.Count}).");
            return;
        }

        _pendingLoad = buildIndex;
    }

    /// <summary>Carries out a requested load; true when one was carried out.</summary>
    internal bool PerformPendingLoad()
    {
        if (_pendingLoad is not int index)
        {
            return false;
        }

        _pendingLoad = null;
        LoadNow(index);
        return true;
    }

    // Apart from the check above because the closure below would otherwise be allocated on
    // every frame, load or not.
    private void LoadNow(int index)
    {
        SceneEntry entry = Host.SceneList.At(index)!;
        foreach (SceneObject root in _roots.ToList())
        {
            if (!root.KeptAcrossLoads && !root.IsDestroyed)
            {
                Destroy(root);
            }
        }

        FlushDestroyed();
        _kept.Clear();
        _freed.Clear();
        RenderSettings = new RenderSettings();
        CurrentName = entry.Name;
        CurrentBuildIndex = index;
        LoadCount++;
        Construct(() => entry.Build(this));
        ReserveForPlay();
    }

    // What play adds over what the scene was built with (shots, the bodies soldiers leave, wrecks)
    // fits in the lists as they are, so a new most of objects in play allocates nothing.
    private void ReserveForPlay()
    {
        _objects.EnsureCapacity(_objects.Count + FlushRoom * 4);
        _roots.EnsureCapacity(_roots.Count + FlushRoom);
        _behaviours.EnsureCapacity(_behaviours.Count + FlushRoom * 4);
        _updates.EnsureCapacity(_updates.Count + FlushRoom);
        _lateUpdates.EnsureCapacity(_lateUpdates.Count + FlushRoom);
    }

    // ---- lifecycle plumbing ----

    internal void OnTagChanged(SceneObject obj, string oldTag)
    {
        if (obj.Dormant)
        {
            return;
        }

        if (_byTag.TryGetValue(oldTag, out List<SceneObject>? old))
        {
            old.Remove(obj);
        }

        List<SceneObject> list = Tagged(obj.Tag);

        int at = list.Count;
        while (at > 0 && list[at - 1].CreationOrder > obj.CreationOrder)
        {
            at--;
        }

        list.Insert(at, obj);
    }

    private void AddObject(SceneObject obj)
    {
        _objects.Add(obj, obj.CreationOrder);
        if (_byName.Count > 0 && _byName.TryGetValue(obj.Name, out OrderedList<SceneObject>? named))
        {
            named.Add(obj, obj.CreationOrder);
        }
    }

    internal void OnNameChanged(SceneObject obj, string oldName)
    {
        if (obj.Dormant || obj.IsDestroyed || _byName.Count == 0)
        {
            return;
        }

        if (_byName.TryGetValue(oldName, out OrderedList<SceneObject>? old))
        {
            old.Remove(obj, obj.CreationOrder);
        }

        if (_byName.TryGetValue(obj.Name, out OrderedList<SceneObject>? named))
        {
            named.Insert(obj, obj.CreationOrder);
        }
    }

    // The objects of a name that was looked for, in creation order; made on the first look.
    private OrderedList<SceneObject> Named(string name)
    {
        if (!_byName.TryGetValue(name, out OrderedList<SceneObject>? list))
        {
            list = new OrderedList<SceneObject>();
            foreach (SceneObject o in _objects)
            {
                if (o.Name == name && !o.IsDestroyed)
                {
                    list.Add(o, o.CreationOrder);
                }
            }

            _byName[name] = list;
        }

        return list;
    }

    private void AddRoot(SceneObject obj)
    {
        obj.RootOrder = _nextRootOrder++;
        _roots.Add(obj, obj.RootOrder);
    }

    private List<SceneObject> Tagged(string tag)
    {
        if (!_byTag.TryGetValue(tag, out List<SceneObject>? list))
        {
            list = new List<SceneObject>();
            _byTag[tag] = list;
        }

        return list;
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
        ListsOf(b.GetType());
        if (b.Object.Dormant)
        {
            _building?.AddBehaviour(b);
            return;
        }

        JoinLists(b);
    }

    /// <summary>Puts a behaviour into every list its type puts it in (see <see cref="ListsOf"/>).</summary>
    private void JoinLists(Behaviour b)
    {
        b.AddOrder = _nextBehaviourOrder++;
        List<OrderedList<Behaviour>> lists = ListsOf(b.GetType());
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
            b.Created = true;
            CallHook(b, Hook.Created);
            if (b.IsDestroyed)
            {
                return;
            }
        }

        bool shouldBeEnabled = b.IsActiveAndEnabled && b.Created;
        if (shouldBeEnabled && !b.EnabledState)
        {
            b.EnabledState = true;
            CallHook(b, Hook.Enabled);
            if (!b.Started && !b.StartQueued)
            {
                b.StartQueued = true;
                _pendingStart.Add(b);
            }
        }
        else if (!shouldBeEnabled && b.EnabledState)
        {
            b.EnabledState = false;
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
            b.StartQueued = false;
            if (b.Started || b.IsDestroyed)
            {
                continue;
            }

            if (!b.IsActiveAndEnabled)
            {
                // Disabled again before its first frame: it starts when it is next enabled.
                continue;
            }

            b.Started = true;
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
        int i = 0;
        while (i < list.Length)
        {
            // The guard sits outside the loop: a protected region per call costs more than the calls.
            try
            {
                for (; i < list.Length; i++)
                {
                    Behaviour? b = list[i];
                    if (b is not { Ticking: true })
                    {
                        continue;
                    }

                    if (late)
                    {
                        b.CallLateUpdate();
                    }
                    else
                    {
                        b.CallUpdate();
                    }
                }
            }
            catch (Exception ex) when (Host.ReportBehaviourException(list[i]!, ex))
            {
                i++;
            }
        }
    }
}
