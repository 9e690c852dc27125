using System.Diagnostics.CodeAnalysis;

namespace Tidemech.Platform.Engine;

/// <summary>
/// One of a scene's indexes (a list of its objects or behaviours, or a family of such lists by a
/// key) as the scene's bookkeeping sees it through <see cref="SceneIndexes"/>: each kind says once
/// what closing holes, compaction, reservation and the routing of behaviours do with it. What an
/// index does not take part in is left as the base does it: nothing.
/// </summary>
internal abstract class SceneIndex
{
    /// <summary>Closes up to <paramref name="budget"/> of each of its lists' holes (see <see cref="OrderedList{T}.CloseSomeHoles"/>).</summary>
    public virtual void CloseSomeHoles(int budget)
    {
    }

    /// <summary>Takes every destroyed item out in one pass over its lists.</summary>
    public virtual void RemoveAllDestroyed()
    {
    }

    /// <summary>Takes one destroyed object out, found by its number. Behaviours leave by <see cref="SceneIndexes.ListsOf"/>.</summary>
    public virtual void RemoveDoomed(SceneObject o)
    {
    }

    /// <summary>Adds to <paramref name="lists"/> those of its lists a behaviour of this type belongs in.</summary>
    public virtual void AddListsOf(Type behaviourType, List<OrderedList<Behaviour>> lists)
    {
    }

    /// <summary>Makes room, after a load, for what play adds over what the scene was built with.</summary>
    public virtual void ReserveForPlay()
    {
    }

    /// <summary>Makes room for <paramref name="count"/> instances like <paramref name="one"/> in play at once.</summary>
    public virtual void ReserveForInstances(TemplateInstance one, int count)
    {
    }

    /// <summary>Every object, by creation; the destroyed leave at compaction.</summary>
    internal sealed class AllObjects(OrderedList<SceneObject> list, int playRoom) : SceneIndex
    {
        public override void CloseSomeHoles(int budget) => list.CloseSomeHoles(budget);

        public override void RemoveAllDestroyed() => list.RemoveAll(Destroyed.Object);

        public override void RemoveDoomed(SceneObject o) => list.Remove(o, o.CreationOrder);

        public override void ReserveForPlay() => list.EnsureCapacity(list.Count + playRoom);

        public override void ReserveForInstances(TemplateInstance one, int count) =>
            list.EnsureCapacity(list.Count + (count * one.Objects.Count));
    }

    /// <summary>The root objects, by becoming one. A root leaves the moment it is destroyed or given a parent, so compaction finds none in it.</summary>
    internal sealed class Roots(OrderedList<SceneObject> list, int playRoom) : SceneIndex
    {
        public override void CloseSomeHoles(int budget) => list.CloseSomeHoles(budget);

        public override void ReserveForPlay() => list.EnsureCapacity(list.Count + playRoom);
    }

    /// <summary>
    /// Behaviours by addition: all of them, or those whose type overrides a per-frame hook
    /// (<paramref name="hook"/>); the destroyed leave at compaction.
    /// </summary>
    internal sealed class BehaviourList(OrderedList<Behaviour> list, HookFlags hook, int playRoom) : SceneIndex
    {
        public override void CloseSomeHoles(int budget) => list.CloseSomeHoles(budget);

        public override void RemoveAllDestroyed() => list.RemoveAll(Destroyed.Behaviour);

        public override void AddListsOf(Type behaviourType, List<OrderedList<Behaviour>> lists)
        {
            if (hook == HookFlags.None || (HookInspector.Of(behaviourType) & hook) != 0)
            {
                lists.Add(list);
            }
        }

        public override void ReserveForPlay() => list.EnsureCapacity(list.Count + playRoom);

        public override void ReserveForInstances(TemplateInstance one, int count) =>
            list.EnsureCapacity(list.Count + (count * one.Behaviours.Count));
    }

    /// <summary>
    /// Objects by the names looked for, in creation order, each list made on its name's first look
    /// and kept up to date from then on; the destroyed leave at compaction.
    /// </summary>
    internal sealed class ObjectsByName() : ListsByKey<string, SceneObject>(StringComparer.Ordinal, Destroyed.Object)
    {
        /// <summary>Whether any name has been looked for: until then objects come and go without a look-up.</summary>
        public bool Any => Lists.Count > 0;

        /// <summary>The objects of a name, in creation order; made from <paramref name="objects"/> on the first look.</summary>
        public OrderedList<SceneObject> Named(string name, OrderedList<SceneObject> objects)
        {
            if (!Lists.TryGetValue(name, out OrderedList<SceneObject>? list))
            {
                list = new OrderedList<SceneObject>();
                foreach (SceneObject o in objects)
                {
                    if (o.Name == name && !o.IsDestroyed)
                    {
                        list.Add(o, o.CreationOrder);
                    }
                }

                Lists[name] = list;
            }

            return list;
        }

        public override void RemoveDoomed(SceneObject o)
        {
            if (Lists.Count > 0 && Lists.TryGetValue(o.Name, out OrderedList<SceneObject>? named))
            {
                named.Remove(o, o.CreationOrder);
            }
        }
    }

    /// <summary>
    /// Behaviours by the types looked for, in addition order, each list made on its type's first
    /// query and joined by every behaviour of the type from then on; the destroyed leave at compaction.
    /// </summary>
    internal sealed class BehavioursByType() : ListsByKey<Type, Behaviour>(null, Destroyed.Behaviour)
    {
        /// <summary>Makes the list of a type not looked for yet from <paramref name="behaviours"/>.</summary>
        public OrderedList<Behaviour> Make(Type type, OrderedList<Behaviour> behaviours)
        {
            var list = new OrderedList<Behaviour>();
            foreach (Behaviour b in behaviours)
            {
                if (type.IsInstanceOfType(b))
                {
                    list.Add(b, b.AddOrder);
                }
            }

            Lists[type] = list;
            return list;
        }

        public override void AddListsOf(Type behaviourType, List<OrderedList<Behaviour>> lists)
        {
            foreach (KeyValuePair<Type, OrderedList<Behaviour>> byType in Lists)
            {
                if (byType.Key.IsAssignableFrom(behaviourType))
                {
                    lists.Add(byType.Value);
                }
            }
        }
    }

    /// <summary>A family of ordered lists by a key (a name, a type), each kept from its key's first look on; the destroyed leave at compaction.</summary>
    internal abstract class ListsByKey<TKey, T>(IEqualityComparer<TKey>? comparer, Predicate<T> destroyed) : SceneIndex
        where TKey : notnull
        where T : class
    {
        protected Dictionary<TKey, OrderedList<T>> Lists { get; } = new(comparer);

        public bool TryGet(TKey key, [NotNullWhen(true)] out OrderedList<T>? list) =>
            Lists.TryGetValue(key, out list);

        public override void CloseSomeHoles(int budget)
        {
            foreach (KeyValuePair<TKey, OrderedList<T>> keyed in Lists)
            {
                keyed.Value.CloseSomeHoles(budget);
            }
        }

        public override void RemoveAllDestroyed()
        {
            foreach (KeyValuePair<TKey, OrderedList<T>> keyed in Lists)
            {
                keyed.Value.RemoveAll(destroyed);
            }
        }
    }

    /// <summary>
    /// Objects by tag, in creation order. An object leaves its tag's list the moment it is
    /// destroyed or re-tagged, so compaction finds none in it; prewarm makes room for the tags of
    /// the instances kept.
    /// </summary>
    internal sealed class ObjectsByTag : SceneIndex
    {
        private readonly Dictionary<string, List<SceneObject>> _byTag = new(StringComparer.Ordinal);

        public bool TryGet(string tag, [NotNullWhen(true)] out List<SceneObject>? list) =>
            _byTag.TryGetValue(tag, out list);

        /// <summary>The list of a tag, made on its first use.</summary>
        public List<SceneObject> Tagged(string tag)
        {
            if (!_byTag.TryGetValue(tag, out List<SceneObject>? list))
            {
                list = new List<SceneObject>();
                _byTag[tag] = list;
            }

            return list;
        }

        public override void ReserveForInstances(TemplateInstance one, int count)
        {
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

    private static class Destroyed
    {
        public static readonly Predicate<SceneObject> Object = o => o.IsDestroyed;
        public static readonly Predicate<Behaviour> Behaviour = b => b.IsDestroyed;
    }
}
