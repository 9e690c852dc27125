using System.Numerics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;

namespace Tidemech.Content.Templates;

/// <summary>Small helpers that build low-poly models out of primitive mesh renderers.</summary>
public static class ModelKit
{
    /// <summary>An empty child object at a local position (and optional rotation in degrees).</summary>
    public static SceneObject Node(SceneObject parent, string name, Vector3 localPosition, Vector3? euler = null)
    {
        SceneObject node = parent.Scene.CreateObject(name, parent);
        node.LocalPosition = localPosition;
        if (euler is Vector3 e)
        {
            node.LocalEulerAngles = e;
        }

        return node;
    }

    /// <summary>A child carrying one primitive shape.</summary>
    public static SceneObject Part(SceneObject parent, string name, MeshShape shape, Vector3 localPosition, Vector3 size, Rgba color, Vector3? euler = null, bool shadow = false)
    {
        SceneObject part = Node(parent, name, localPosition, euler);
        MeshRenderer r = part.AddBehaviour<MeshRenderer>();
        r.Shape = shape;
        r.Size = size;
        r.Color = color;
        r.CastsBlobShadow = shadow;
        return part;
    }

    public static SceneObject Box(SceneObject parent, string name, Vector3 localPosition, Vector3 size, Rgba color, Vector3? euler = null) =>
        Part(parent, name, MeshShape.Box, localPosition, size, color, euler);

    public static SceneObject Sphere(SceneObject parent, string name, Vector3 localPosition, float diameter, Rgba color) =>
        Part(parent, name, MeshShape.Sphere, localPosition, new Vector3(diameter), color);

    /// <summary>A cylinder standing on the y axis (size: diameter, height, diameter).</summary>
    public static SceneObject Cylinder(SceneObject parent, string name, Vector3 localPosition, Vector3 size, Rgba color, Vector3? euler = null) =>
        Part(parent, name, MeshShape.Cylinder, localPosition, size, color, euler);

    /// <summary>A box with bevelled edges: the default plate of machines.</summary>
    public static SceneObject Chamfer(SceneObject parent, string name, Vector3 localPosition, Vector3 size, Rgba color, Vector3? euler = null) =>
        Part(parent, name, MeshShape.ChamferBox, localPosition, size, color, euler);

    /// <summary>A ramp, full height at its back (-z), down to its front edge (+z).</summary>
    public static SceneObject Wedge(SceneObject parent, string name, Vector3 localPosition, Vector3 size, Rgba color, Vector3? euler = null) =>
        Part(parent, name, MeshShape.Wedge, localPosition, size, color, euler);

    /// <summary>A faceted ball.</summary>
    public static SceneObject Gem(SceneObject parent, string name, Vector3 localPosition, Vector3 size, Rgba color, Vector3? euler = null) =>
        Part(parent, name, MeshShape.Gem, localPosition, size, color, euler);

    /// <summary>A glowing part drawn without lighting.</summary>
    public static SceneObject Glow(SceneObject parent, string name, MeshShape shape, Vector3 localPosition, Vector3 size, Rgba color)
    {
        SceneObject part = Part(parent, name, shape, localPosition, size, color);
        part.GetBehaviour<MeshRenderer>()!.Unlit = true;
        return part;
    }

    /// <summary>Marks every renderer of a subtree static (never moves after creation, may be merged).</summary>
    public static void MarkStatic(SceneObject root)
    {
        foreach (SceneObject o in root.SelfAndDescendants())
        {
            foreach (MeshRenderer r in o.GetBehaviours<MeshRenderer>())
            {
                r.IsStatic = true;
            }
        }
    }

    /// <summary>A small stable variation of a colour for the <paramref name="seed"/>th copy, so repeated props do not look stamped.</summary>
    public static Rgba Vary(Rgba c, int seed, float amount = 0.08f)
    {
        uint h = (uint)seed * 2654435761u;
        float f = 1f + amount * (((h >> 8) & 0xFF) / 127.5f - 1f);
        float warm = amount * 0.5f * (((h >> 16) & 0xFF) / 127.5f - 1f);
        return new Rgba(Math.Clamp(c.R * (f + warm), 0, 1), Math.Clamp(c.G * f, 0, 1), Math.Clamp(c.B * (f - warm), 0, 1), c.A);
    }

    public static Rgba Shade(Rgba c, float factor) => new(Math.Clamp(c.R * factor, 0, 1), Math.Clamp(c.G * factor, 0, 1), Math.Clamp(c.B * factor, 0, 1), c.A);
}
