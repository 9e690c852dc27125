using Tidemech.Platform.Physics;

namespace Tidemech.Platform.Engine;

/// <summary>
/// A scene's template instances kept for reuse, by template (see <see cref="Template.ReusesInstances"/>).
/// <list type="bullet">
/// <item>An instance is built dormant: outside the scene's lists, its objects seen as destroyed by
/// any reference to them, its behaviours given no call, until the scene takes it in.</item>
/// <item>A build for the pool makes objects only under its own root and instantiates nothing.</item>
/// <item>An instance whose last object has gone is kept again only once nothing of its use is
/// pending (a scheduled call or destroy, a contact end to deliver), and only when nothing was added
/// to its objects in play; it is kept as its build left it.</item>
/// <item>Taking one out of an empty pool builds one; a load empties the pool.</item>
/// </list>
/// </summary>
internal sealed class TemplatePool
{
    private readonly Scene _scene;
    private readonly Dictionary<Template, Stack<TemplateInstance>> _kept = new();
    private readonly List<TemplateInstance> _freed;

    public TemplatePool(Scene scene, int room)
    {
        _scene = scene;
        _freed = new List<TemplateInstance>(room);
    }

    /// <summary>The instance being built for the pool right now, if any: what its build makes goes into it.</summary>
    public TemplateInstance? Building { get; private set; }

    /// <summary>Instances kept for the template right now.</summary>
    public int KeptCount(Template template) => _kept.TryGetValue(template, out Stack<TemplateInstance>? kept) ? kept.Count : 0;

    /// <summary>A kept instance of the template, or a new one built dormant when none is kept.</summary>
    public TemplateInstance Take(Template template) =>
        _kept.TryGetValue(template, out Stack<TemplateInstance>? kept) && kept.Count > 0 ? kept.Pop() : BuildDormant(template);

    /// <summary>Builds <paramref name="count"/> instances and keeps them; returns one of those kept, or null when none is.</summary>
    public TemplateInstance? Prewarm(Template template, int count)
    {
        Stack<TemplateInstance> kept = KeptFor(template);
        for (int i = 0; i < count; i++)
        {
            kept.Push(BuildDormant(template));
        }

        return kept.Count > 0 ? kept.Peek() : null;
    }

    /// <summary>An object the build of <see cref="Building"/> makes: dormant, in the instance, under its parent.</summary>
    public SceneObject CreateDormant(string name, SceneObject? parent)
    {
        if (parent is { Dormant: false })
        {
            throw new InvalidOperationException($"Template '{Building!.Template.Name}' reuses its instances, so its build makes objects only under its own.");
        }

        var obj = new SceneObject(_scene, name, 0) { Dormant = true };
        Building!.AddObject(obj);
        parent?.AddChildInternal(obj);
        obj.SetActiveInHierarchy(obj.ComputeActiveInHierarchy());
        return obj;
    }

    /// <summary>Notes an instance whose last object has just been destroyed, to be kept once nothing of its use is pending.</summary>
    public void Freed(TemplateInstance instance) => _freed.Add(instance);

    /// <summary>Keeps each freed instance once nothing of its use is pending, as its build left it.</summary>
    public void KeepFreed(PhysicsWorld physics)
    {
        for (int i = _freed.Count - 1; i >= 0; i--)
        {
            // Ends of its contacts still to be delivered wait for the next frame's step, as entries
            // of the scheduler wait to fall due.
            TemplateInstance instance = _freed[i];
            if (instance.IsScheduled() || instance.IsInContact(physics))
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

    /// <summary>Forgets every kept and freed instance (a load: the next scene builds its own).</summary>
    public void Clear()
    {
        _kept.Clear();
        _freed.Clear();
    }

    private Stack<TemplateInstance> KeptFor(Template template)
    {
        if (!_kept.TryGetValue(template, out Stack<TemplateInstance>? kept))
        {
            kept = new Stack<TemplateInstance>();
            _kept[template] = kept;
        }

        return kept;
    }

    private TemplateInstance BuildDormant(Template template)
    {
        var root = new SceneObject(_scene, template.Name + Template.CopySuffix, 0) { Dormant = true };
        var instance = new TemplateInstance(template, root);
        instance.AddObject(root);
        Building = instance;
        try
        {
            template.Build(root);
        }
        finally
        {
            Building = null;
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
}
