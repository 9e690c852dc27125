using Tidemech.Platform.Engine;

namespace Tidemech.Game.State;

/// <summary>
/// Gives a behaviour type one shared instance. <see cref="Instance"/> finds it among the loaded
/// objects or, when there is none, creates an object carrying a new T and keeps it across loads.
/// Once any instance of T has been destroyed, no new one is made for the rest of the run.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Behaviour, new()
{
    private static readonly object _lock = new();
    private static T? _instance;
    private static bool applicationIsQuitting;

    public static T? Instance
    {
        get
        {
            Host host = Host.Current ?? throw new InvalidOperationException("No host is running.");
            if (applicationIsQuitting)
            {
                host.Log.Warning("[Singleton] Instance '" + typeof(T) + "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }

            lock (_lock)
            {
                if (_instance != null && !_instance.IsDestroyed)
                {
                    return _instance;
                }

                List<T> found = host.Scene.FindObjectsOfType<T>();
                _instance = found.Count > 0 ? found[0] : null;
                if (found.Count > 1)
                {
                    host.Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopenning the scene might fix it.");
                    return _instance;
                }

                if (_instance == null)
                {
                    SceneObject singleton = host.Scene.CreateObject("");
                    _instance = singleton.AddBehaviour<T>();
                    singleton.Name = typeof(T) + " (Singleton)";
                    host.Scene.KeepAcrossLoads(singleton);
                    host.Log.Info("[Singleton] An instance of " + typeof(T) + " is needed in the scene, so '" + singleton + "' was created with Keepwise.");
                }
                else
                {
                    host.Log.Info("[Singleton] Using instance already created: " + _instance.Object.Name);
                }

                return _instance;
            }
        }
    }

    protected override void OnDestroyed() => applicationIsQuitting = true;
}
