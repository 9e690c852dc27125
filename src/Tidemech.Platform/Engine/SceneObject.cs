using System.Numerics;

namespace Tidemech.Platform.Engine;

/// <summary>
/// A node of the scene graph.
/// <list type="bullet">
/// <item>Name, tag and layer; its own active flag and the effective flag, which is also false
/// while any parent is inactive.</item>
/// <item>A parent and ordered children: the child index is stable and part of the contract
/// (children keep the order they were attached in).</item>
/// <item>Local position, rotation and scale relative to the parent; world position and rotation
/// derived from the parent chain. Detaching or re-parenting keeps the world position and rotation.</item>
/// <item>Its behaviours, in the order they were added.</item>
/// </list>
/// Objects are created by a <see cref="Scene"/> and destroyed through it; after destruction
/// <see cref="IsDestroyed"/> is true and the object is no longer found. Re-parenting, activating,
/// detaching or re-tagging a destroyed object does nothing, and no live object can be attached
/// under a destroyed one: a stale reference held by a behaviour can never bring an object back.
/// The one way back is its template's: an instance of a template that reuses its instances is the
/// same object in its next use (see <see cref="Template.ReusesInstances"/>), so a reference kept
/// across the gap then reaches the new use.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Behaviour> _behaviours = new();
    /// <summary>The tag of an object nobody tagged.</summary>
    internal const string Untagged = "Untagged";

    private string _tag = Untagged;
    private string _name;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal SceneObject(Scene scene, string name, long creationOrder)
    {
        Scene = scene;
        _name = name;
        CreationOrder = creationOrder;
    }

    public Scene Scene { get; }

    public string Name
    {
        get => _name;
        set
        {
            if (_name == value)
            {
                return;
            }

            string old = _name;
            _name = value;
            Scene.OnNameChanged(this, old);
        }
    }

    /// <summary>The tag; "Untagged" unless set.</summary>
    public string Tag
    {
        get => _tag;
        set
        {
            if (_tag == value)
            {
                return;
            }

            string old = _tag;
            _tag = value;
            if (!IsDestroyed)
            {
                Scene.OnTagChanged(this, old);
            }
        }
    }

    /// <summary>The physics layer; <see cref="Layers.IgnoreRaycast"/> hides it from ray casts.</summary>
    public int Layer { get; set; }

    /// <summary>
    /// Whether the object is only drawn: it takes no part in play (it carries no collider and no
    /// tag the game looks for, and nothing of play reads it), so the state checksum leaves it out;
    /// a race's ghost is made of such objects. False unless set.
    /// </summary>
    public bool DrawnOnly { get; set; }

    public long CreationOrder { get; internal set; }

    /// <summary>The number it was last added to the scene's roots with; the scene finds it there by it.</summary>
    internal long RootOrder { get; set; }

    public bool ActiveSelf { get; private set; } = true;

    public bool ActiveInHierarchy { get; private set; } = true;

    public bool IsDestroyed { get; internal set; }

    internal bool DestroyRequested { get; set; }

    /// <summary>Built or kept for a template's reuse and not in the scene: the scene's lists leave it out.</summary>
    internal bool Dormant { get; set; }

    /// <summary>The template instance this object was built as a part of, when the template reuses its instances.</summary>
    internal TemplateInstance? Instance { get; set; }

    /// <summary>The first of its delayed destroys the scheduler holds (the chain of them: see <see cref="Scheduler"/>).</summary>
    internal Scheduler.Entry? ScheduledHead;

    /// <summary>Whether the scheduler holds a delayed destroy of this object.</summary>
    internal bool HasPendingDestroys => ScheduledHead != null;

    /// <summary>Kept across scene loads (roots only).</summary>
    public bool KeptAcrossLoads { get; internal set; }

    public SceneObject? Parent { get; private set; }

    public int ChildCount => _children.Count;

    public IReadOnlyList<SceneObject> Children => _children;

    public IReadOnlyList<Behaviour> Behaviours => _behaviours;

    public SceneObject GetChild(int index) => _children[index];

    // ---- transforms ----

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set => _localRotation = Quaternion.Normalize(value);
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    public Vector3 Position
    {
        get => Parent == null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => _localPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent == null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>The product of the local scales up the chain (rotation is ignored: scales are kept axis-aligned).</summary>
    public Vector3 WorldScale => Parent == null ? _localScale : Parent.WorldScale * _localScale;

    public Vector3 EulerAngles
    {
        get => Euler.FromQuaternion(Rotation);
        set => Rotation = Euler.ToQuaternion(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => Euler.FromQuaternion(_localRotation);
        set => LocalRotation = Euler.ToQuaternion(value);
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) =>
        Position + Vector3.Transform(local * WorldScale, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Vector3 scale = WorldScale;
        Vector3 p = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        return new Vector3(
            scale.X != 0 ? p.X / scale.X : 0,
            scale.Y != 0 ? p.Y / scale.Y : 0,
            scale.Z != 0 ? p.Z / scale.Z : 0);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Turns the object so its forward axis points at the target, with world up as up.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        Vector3 direction = target - Position;
        if (direction.LengthSquared() < 1e-12f)
        {
            return;
        }

        Rotation = Euler.LookRotation(direction, up);
    }

    /// <summary>Rotates about the object's own axes by Euler angles in degrees.</summary>
    public void Rotate(float x, float y, float z) =>
        LocalRotation = _localRotation * Euler.ToQuaternion(x, y, z);

    // ---- hierarchy ----

    /// <summary>Attaches to a new parent (or the scene root for null) at the end of its children, keeping the world pose.</summary>
    public void SetParent(SceneObject? parent) => SetParent(parent, keepWorldPose: true);

    public void SetParent(SceneObject? parent, bool keepWorldPose)
    {
        // A destroyed object's parent link is stale; following it would put the object back
        // among the scene's roots, where it would be drawn and found again.
        if (parent == Parent || IsDestroyed || parent is { IsDestroyed: true })
        {
            return;
        }

        for (SceneObject? p = parent; p != null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant.");
            }
        }

        Vector3 worldPosition = Position;
        Quaternion worldRotation = Rotation;
        bool wasActive = ActiveInHierarchy;
        Parent?._children.Remove(this);
        if (Parent == null)
        {
            Scene.OnRootChanged(this, isRoot: false);
        }

        Parent = parent;
        if (parent == null)
        {
            Scene.OnRootChanged(this, isRoot: true);
        }
        else
        {
            parent._children.Add(this);
        }

        if (keepWorldPose)
        {
            Position = worldPosition;
            Rotation = worldRotation;
        }

        // Only a change of this object's effective flag reaches its subtree's flags and behaviours:
        // a body shown by detaching it from a hidden soldier changes nothing until it is shown.
        if (ComputeActiveInHierarchy() != wasActive)
        {
            Scene.RefreshActiveState(this);
        }

        if (!Dormant)
        {
            Scene.Host.Physics.ForgetKinds(this);
        }
    }

    /// <summary>Detaches from the parent, keeping the world position and rotation.</summary>
    public void Detach() => SetParent(null, keepWorldPose: true);

    public void SetActive(bool active)
    {
        if (ActiveSelf == active || IsDestroyed)
        {
            return;
        }

        ActiveSelf = active;
        Scene.RefreshActiveState(this);
    }

    internal bool ComputeActiveInHierarchy() => ActiveSelf && (Parent == null || Parent.ActiveInHierarchy);

    internal void SetActiveInHierarchy(bool value) => ActiveInHierarchy = value;

    /// <summary>The first child with the given name, or null.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (SceneObject child in _children)
        {
            if (child.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>The first object of the subtree (this one included, depth first) with the given name, or null.</summary>
    public SceneObject? FindInTree(string name)
    {
        if (Name == name)
        {
            return this;
        }

        foreach (SceneObject child in _children)
        {
            SceneObject? found = child.FindInTree(name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>This object and all its descendants, depth first, parents before children.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (SceneObject child in _children)
        {
            foreach (SceneObject d in child.SelfAndDescendants())
            {
                yield return d;
            }
        }
    }

    internal void CollectSubtree(List<SceneObject> into)
    {
        into.Add(this);
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].CollectSubtree(into);
        }
    }

    internal void RemoveChildInternal(SceneObject child) => _children.Remove(child);

    internal void AddChildInternal(SceneObject child)
    {
        child.Parent = this;
        _children.Add(child);
    }

    internal TemplateInstance.ObjectState Capture() =>
        new(Name, _tag, Layer, ActiveSelf, Parent, _children.ToArray(), _localPosition, _localRotation, _localScale);

    /// <summary>Puts the object back as its template's build left it: name, tag, layer, own flag, parent, children and local pose.</summary>
    internal void Restore(in TemplateInstance.ObjectState state)
    {
        _name = state.Name;
        _tag = state.Tag;
        Layer = state.Layer;
        ActiveSelf = state.ActiveSelf;
        Parent = state.Parent;
        _children.Clear();
        _children.AddRange(state.Children);
        _localPosition = state.LocalPosition;
        _localRotation = state.LocalRotation;
        _localScale = state.LocalScale;
        KeptAcrossLoads = false;
        DestroyRequested = false;
    }

    internal void ClearParentInternal() => Parent = null;

    // ---- behaviours ----

    public T AddBehaviour<T>() where T : Behaviour, new() => Add(new T());

    /// <summary>Adds a behaviour instance (fields may be filled before or after adding).</summary>
    public T Add<T>(T behaviour) where T : Behaviour
    {
        if (behaviour.Object != null)
        {
            throw new InvalidOperationException("A behaviour belongs to one object only.");
        }

        behaviour.Object = this;
        _behaviours.Add(behaviour);
        Scene.OnBehaviourAdded(behaviour);
        return behaviour;
    }

    public T? GetBehaviour<T>() where T : class
    {
        foreach (Behaviour b in _behaviours)
        {
            if (b is T t && !b.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public T GetRequiredBehaviour<T>() where T : class =>
        GetBehaviour<T>() ?? throw new InvalidOperationException($"'{Name}' carries no {typeof(T).Name}.");

    public IEnumerable<T> GetBehaviours<T>() where T : class
    {
        foreach (Behaviour b in _behaviours)
        {
            if (b is T t && !b.IsDestroyed)
            {
                yield return t;
            }
        }
    }

    /// <summary>The first behaviour of the type on this object or any descendant, depth first.</summary>
    public T? GetBehaviourInChildren<T>() where T : class
    {
        T? own = GetBehaviour<T>();
        if (own != null)
        {
            return own;
        }

        foreach (SceneObject child in _children)
        {
            T? found = child.GetBehaviourInChildren<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The text form used in log lines: the name followed by the type in brackets.</summary>
    public override string ToString() => $"{Name} (SceneObject)";
}
