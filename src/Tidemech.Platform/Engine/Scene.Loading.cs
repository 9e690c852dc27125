using Tidemech.Platform.Rendering;

namespace Tidemech.Platform.Engine;

// Loading: requests by name or build index, carried out between frames, and what stays across loads.
public sealed partial class Scene
{
    private int? _pendingLoad;

    /// <summary>
    /// Raised with the scene's name as a load is carried out, before the old scene's objects go:
    /// the last moment of the frame before anything of the new scene exists (whoever must start
    /// something with a scene, a recording, say, starts it here).
    /// </summary>
    public event Action<string>? Loading;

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

    /// <summary>Keeps a root object (and its subtree) alive across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject target)
    {
        if (target.Parent != null)
        {
            target.Detach();
        }

        target.KeptAcrossLoads = true;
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
        Loading?.Invoke(entry.Name);
        foreach (SceneObject root in _roots.ToList())
        {
            if (!root.KeptAcrossLoads && !root.IsDestroyed)
            {
                Destroy(root);
            }
        }

        FlushDestroyed();
        _pool.Clear();
        RenderSettings = new RenderSettings();
        CurrentName = entry.Name;
        CurrentBuildIndex = index;
        LoadCount++;
        Construct(() => entry.Build(this));
        _indexes.ReserveForPlay();
    }
}
