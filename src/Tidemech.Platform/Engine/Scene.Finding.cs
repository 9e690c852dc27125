namespace Tidemech.Platform.Engine;

// Finding objects by tag and name and behaviours by type, and keeping those indexes up to date as
// objects are renamed and re-tagged.
public sealed partial class Scene
{
    /// <summary>The first active object with the tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        if (!_byTag.TryGet(tag, out List<SceneObject>? list))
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
        if (_byTag.TryGet(tag, out List<SceneObject>? list))
        {
            result.AddRange(list.Where(o => o.ActiveInHierarchy && !o.IsDestroyed));
        }

        return result;
    }

    /// <summary>The first active object with the exact name, or null.</summary>
    public SceneObject? FindByName(string name)
    {
        // The name is checked again: an object renamed once it was destroyed stays listed under its old name.
        foreach (SceneObject? o in _byName.Named(name, _objects).Slots)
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

    /// <summary>Every live object, active or not, in creation order.</summary>
    public IEnumerable<SceneObject> AllObjects() => _objects.Where(o => !o.IsDestroyed);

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
    public void PrepareFindByName(string name) => _byName.Named(name, _objects);

    // The behaviours of a type looked for, in creation order: built on the type's first query and
    // then joined by every behaviour of the type as it is added.
    private OrderedList<Behaviour> OfType(Type type)
    {
        if (!_ofType.TryGet(type, out OrderedList<Behaviour>? list))
        {
            list = _ofType.Make(type, _behaviours);
            _indexes.AddListOfType(type, list);
        }

        return list;
    }

    internal void OnTagChanged(SceneObject obj, string oldTag)
    {
        if (obj.Dormant)
        {
            return;
        }

        if (_byTag.TryGet(oldTag, out List<SceneObject>? old))
        {
            old.Remove(obj);
        }

        List<SceneObject> list = _byTag.Tagged(obj.Tag);

        int at = list.Count;
        while (at > 0 && list[at - 1].CreationOrder > obj.CreationOrder)
        {
            at--;
        }

        list.Insert(at, obj);
    }

    internal void OnNameChanged(SceneObject obj, string oldName)
    {
        if (obj.Dormant || obj.IsDestroyed || !_byName.Any)
        {
            return;
        }

        if (_byName.TryGet(oldName, out OrderedList<SceneObject>? old))
        {
            old.Remove(obj, obj.CreationOrder);
        }

        if (_byName.TryGet(obj.Name, out OrderedList<SceneObject>? named))
        {
            named.Insert(obj, obj.CreationOrder);
        }
    }
}
