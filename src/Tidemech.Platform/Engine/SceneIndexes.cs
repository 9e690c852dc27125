namespace Tidemech.Platform.Engine;

/// <summary>
/// The one registry of a scene's indexes: every list of its objects and behaviours is registered
/// here once, and the scene's bookkeeping walks them all through it.
/// <list type="bullet">
/// <item>The destroy flush closes a bounded stretch of every list's holes each frame
/// (<see cref="CloseSomeHoles"/>).</item>
/// <item>Compaction takes the destroyed out of every list that keeps them until then: after a few
/// destroys each one by its number (<see cref="RemoveEachDoomed"/>), after many in one pass over
/// the flags (<see cref="RemoveAllDestroyed"/>).</item>
/// <item>A load makes room for play (<see cref="ReserveForPlay"/>); prewarm makes room for the
/// instances it keeps (<see cref="ReserveForInstances"/>).</item>
/// <item>A behaviour joins and leaves exactly the lists its type belongs in (<see cref="ListsOf"/>),
/// known from the first behaviour of its type on, so joining and leaving in play allocate nothing.</item>
/// </list>
/// Each walk goes through the indexes in the order they were registered. What each index does in
/// each walk is said once, by its kind (see <see cref="SceneIndex"/>).
/// </summary>
internal sealed class SceneIndexes
{
    private readonly SceneIndex[] _indexes;

    // Every list a behaviour of each type is in, so adding or taking out one touches only those.
    private readonly Dictionary<Type, List<OrderedList<Behaviour>>> _listsOf = new();

    public SceneIndexes(params SceneIndex[] indexes) => _indexes = indexes;

    public void CloseSomeHoles(int budget)
    {
        for (int i = 0; i < _indexes.Length; i++)
        {
            _indexes[i].CloseSomeHoles(budget);
        }
    }

    public void RemoveAllDestroyed()
    {
        for (int i = 0; i < _indexes.Length; i++)
        {
            _indexes[i].RemoveAllDestroyed();
        }
    }

    /// <summary>Takes each of a few destroyed objects and behaviours out of the lists it is in, found by halving over their numbers.</summary>
    public void RemoveEachDoomed(List<SceneObject> objects, List<Behaviour> behaviours)
    {
        foreach (SceneObject o in objects)
        {
            for (int i = 0; i < _indexes.Length; i++)
            {
                _indexes[i].RemoveDoomed(o);
            }
        }

        foreach (Behaviour b in behaviours)
        {
            List<OrderedList<Behaviour>> lists = ListsOf(b.GetType());
            for (int i = 0; i < lists.Count; i++)
            {
                lists[i].Remove(b, b.AddOrder);
            }
        }
    }

    public void ReserveForPlay()
    {
        for (int i = 0; i < _indexes.Length; i++)
        {
            _indexes[i].ReserveForPlay();
        }
    }

    public void ReserveForInstances(TemplateInstance one, int count)
    {
        for (int i = 0; i < _indexes.Length; i++)
        {
            _indexes[i].ReserveForInstances(one, count);
        }
    }

    /// <summary>Every list a behaviour of this type belongs in; worked out on the type's first ask.</summary>
    public List<OrderedList<Behaviour>> ListsOf(Type behaviourType)
    {
        if (!_listsOf.TryGetValue(behaviourType, out List<OrderedList<Behaviour>>? lists))
        {
            lists = new List<OrderedList<Behaviour>>();
            for (int i = 0; i < _indexes.Length; i++)
            {
                _indexes[i].AddListsOf(behaviourType, lists);
            }

            _listsOf[behaviourType] = lists;
        }

        return lists;
    }

    /// <summary>Adds a list just made for behaviours of <paramref name="type"/> to the lists of every behaviour type known that it holds.</summary>
    public void AddListOfType(Type type, OrderedList<Behaviour> list)
    {
        foreach (KeyValuePair<Type, List<OrderedList<Behaviour>>> known in _listsOf)
        {
            if (type.IsAssignableFrom(known.Key))
            {
                known.Value.Add(list);
            }
        }
    }
}
