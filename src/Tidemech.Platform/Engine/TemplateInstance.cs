using System.Numerics;
using Tidemech.Platform.Physics;

namespace Tidemech.Platform.Engine;

/// <summary>
/// One instance of a template that reuses its instances: its objects in creation order, its
/// behaviours in the order they were added, and how its build left each of them. The scene builds
/// it outside its lists, takes it in as a new instance, and after every one of its objects has been
/// destroyed puts it back as the build left it for the next instantiation.
/// </summary>
internal sealed class TemplateInstance
{
    private readonly List<SceneObject> _objects = new();
    private readonly List<Behaviour> _behaviours = new();
    private ObjectState[] _objectStates = Array.Empty<ObjectState>();
    private int[] _behaviourCounts = Array.Empty<int>();
    private Behaviour[] _pristine = Array.Empty<Behaviour>();
    private Action<Behaviour, Behaviour>[] _copiers = Array.Empty<Action<Behaviour, Behaviour>>();

    // Never taken in yet, so still exactly as its build left it.
    private bool _unused = true;

    public TemplateInstance(Template template, SceneObject root)
    {
        Template = template;
        Root = root;
    }

    public Template Template { get; }

    public SceneObject Root { get; }

    public IReadOnlyList<SceneObject> Objects => _objects;

    public IReadOnlyList<Behaviour> Behaviours => _behaviours;

    /// <summary>Objects of the instance not destroyed yet; 0 once it may be put back.</summary>
    public int Live { get; set; }

    public void AddObject(SceneObject o)
    {
        o.Instance = this;
        _objects.Add(o);
    }

    public void AddBehaviour(Behaviour b) => _behaviours.Add(b);

    /// <summary>Keeps how the build left every object and behaviour.</summary>
    public void Seal()
    {
        _objectStates = new ObjectState[_objects.Count];
        _behaviourCounts = new int[_objects.Count];
        for (int i = 0; i < _objects.Count; i++)
        {
            _objectStates[i] = _objects[i].Capture();
            _behaviourCounts[i] = _objects[i].Behaviours.Count;
        }

        _pristine = new Behaviour[_behaviours.Count];
        _copiers = new Action<Behaviour, Behaviour>[_behaviours.Count];
        for (int i = 0; i < _behaviours.Count; i++)
        {
            _pristine[i] = BehaviourFields.Clone(_behaviours[i]);
            _copiers[i] = BehaviourFields.ReuseCopier(_behaviours[i].GetType());
        }
    }

    /// <summary>True when nothing was added to its objects in play, so putting it back restores all of it.</summary>
    public bool IsIntact()
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            if (_objects[i].Behaviours.Count != _behaviourCounts[i])
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>True when the scheduler still holds an entry of one of its behaviours or objects (a routine waiting to be dropped).</summary>
    public bool IsScheduled()
    {
        for (int i = 0; i < _behaviours.Count; i++)
        {
            if (_behaviours[i].HasScheduled)
            {
                return true;
            }
        }

        for (int i = 0; i < _objects.Count; i++)
        {
            if (_objects[i].HasPendingDestroys)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>True while the physics still has a contact end of one of its colliders to deliver.</summary>
    public bool IsInContact(PhysicsWorld physics)
    {
        for (int i = 0; i < _behaviours.Count; i++)
        {
            if (_behaviours[i] is Collider c && physics.HasPendingEvents(c))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Every object and behaviour back as the build left it (lifecycle flags included), still
    /// dormant. An instance never taken in is that already (nothing outside it can reach it), so it
    /// is left as it stands.
    /// </summary>
    public void Restore()
    {
        if (_unused)
        {
            _unused = false;
            return;
        }

        for (int i = 0; i < _objects.Count; i++)
        {
            _objects[i].Restore(_objectStates[i]);
        }

        for (int i = 0; i < _behaviours.Count; i++)
        {
            _copiers[i](_pristine[i], _behaviours[i]);
        }
    }

    /// <summary>An object as its template's build left it.</summary>
    internal readonly record struct ObjectState(
        string Name,
        string Tag,
        int Layer,
        bool ActiveSelf,
        SceneObject? Parent,
        SceneObject[] Children,
        Vector3 LocalPosition,
        Quaternion LocalRotation,
        Vector3 LocalScale);
}
