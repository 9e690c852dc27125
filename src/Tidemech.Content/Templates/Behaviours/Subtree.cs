using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;

namespace Tidemech.Content.Templates.Behaviours;

/// <summary>What the fades and the camera rig ask of an object and its children, walked without allocating.</summary>
internal static class Subtree
{
    /// <summary>Whether <paramref name="o"/> is <paramref name="root"/> or one of its descendants.</summary>
    public static bool Contains(SceneObject? root, SceneObject o)
    {
        for (SceneObject? p = o; p != null; p = p.Parent)
        {
            if (p == root)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Sets <see cref="MeshRenderer.CutOut"/> on every renderer of the object and its descendants.</summary>
    public static void SetCutOut(SceneObject o, float cutOut)
    {
        IReadOnlyList<Behaviour> behaviours = o.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is MeshRenderer r)
            {
                r.CutOut = cutOut;
            }
        }

        IReadOnlyList<SceneObject> children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SetCutOut(children[i], cutOut);
        }
    }

    /// <summary>Sets the fade of every mesh renderer on the object and its descendants.</summary>
    public static void SetFade(SceneObject o, float fade)
    {
        IReadOnlyList<Behaviour> behaviours = o.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is MeshRenderer r)
            {
                r.Fade = fade;
            }
        }

        IReadOnlyList<SceneObject> children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SetFade(children[i], fade);
        }
    }
}
