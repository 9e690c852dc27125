using System.Numerics;

namespace Tidemech.Platform.Engine;

/// <summary>
/// A named factory of an object tree, with a stored position and rotation. <see cref="Build"/>
/// fills in a fresh root object (children, behaviours and their field values), as an editor's
/// stored tree would be. Instances are made by <see cref="Scene.Instantiate(Template)"/> and are
/// named after the template followed by <see cref="CopySuffix"/>.
/// A template that <see cref="ReusesInstances"/> (the shots and blasts spawned in play) has each
/// instance kept once all its objects are destroyed and taken back, as its build left it, by the
/// next instantiation (see <see cref="Scene.Instantiate(Template, Vector3, Quaternion, SceneObject)"/>);
/// its build makes only its own tree (it instantiates nothing and makes no object outside it).
/// Every field of its behaviours gets back the value the build gave it; a field holding an object
/// gets back that same object, so a list or array a behaviour fills in play would keep what it
/// holds: such a template's behaviours keep no state of their own in collections.
/// </summary>
public sealed class Template
{
    /// <summary>What follows the template's name in the name of every instance.</summary>
    public const string CopySuffix = "(Clone)";

    public Template(string name, Action<SceneObject> build)
        : this(name, Vector3.Zero, Quaternion.Identity, build)
    {
    }

    public Template(string name, Vector3 position, Quaternion rotation, Action<SceneObject> build)
    {
        Name = name;
        Position = position;
        Rotation = rotation;
        Build = build;
    }

    public string Name { get; }

    public Vector3 Position { get; }

    public Quaternion Rotation { get; }

    public Action<SceneObject> Build { get; }

    /// <summary>Instances are kept after destruction and taken back by later instantiations, which then build and allocate nothing.</summary>
    public bool ReusesInstances { get; init; }

    public override string ToString() => Name;
}
