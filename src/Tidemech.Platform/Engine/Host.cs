using Tidemech.Platform.Audio;
using Tidemech.Platform.Input;
using Tidemech.Platform.Shell;
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Navigation;
using Tidemech.Platform.Physics;
using Tidemech.Platform.Preferences;
using Tidemech.Platform.UI;

namespace Tidemech.Platform.Engine;

/// <summary>
/// Runs the game, one frame at a time, always in this order:
/// input (pointer presses reach buttons here) → scene load (if requested, with the navigation bake
/// of a scene that holds agents) → start pending behaviours → per-frame calls → scheduler
/// (delayed calls, repeating calls, routines) → frame services → physics step with contact events
/// (skipped while the game delta is 0) → late per-frame calls → destroy flush → preference flush.
/// Drawing, when there is a window, follows the frame. The same loop runs headless;
/// <see cref="Step"/>, <see cref="StepSeconds"/> and <see cref="StepUntil"/> drive it on the fixed delta.
/// </summary>
public sealed class Host
{
    private readonly List<IFrameService> _services = new();
    private readonly bool _rethrow;

    [ThreadStatic]
    private static Host? _current;

    public Host(HostOptions options)
    {
        _current = this;
        Log = options.Log ?? new Log();
        SceneList = options.Scenes;
        Preferences = options.Preferences ?? new MemoryPreferenceStore();
        Shell = options.Shell ?? new RecordingShell();
        Device = options.Device ?? new DeviceInfo("Desktop", "Linux");
        FixedDelta = options.FixedDelta;
        Seed = options.Seed;
        Random = new GameRandom(options.Seed);
        _rethrow = options.RethrowBehaviourExceptions;
        Scheduler = new Scheduler(this);
        Scene = new Scene(this);
        Physics = new PhysicsWorld(this, options.PlayRoom);
        Audio = new AudioSystem(Log);
        Navigation = new NavigationWorld(this);
        Ui = new UiSystem(this);
    }

    /// <summary>The host that last ran a frame (or was made) on this thread; scene-wide statics such as singletons look here.</summary>
    public static Host? Current => _current;

    public GameTime Time { get; } = new();

    public Log Log { get; }

    public Scene Scene { get; }

    public SceneList SceneList { get; }

    public Scheduler Scheduler { get; }

    public IPreferenceStore Preferences { get; }

    public InputState Input { get; } = new();

    public IInputSource? InputSource { get; set; }

    public IShell Shell { get; }

    public DeviceInfo Device { get; }

    public PhysicsWorld Physics { get; }

    public AudioSystem Audio { get; }

    public NavigationWorld Navigation { get; }

    public UiSystem Ui { get; }

    public GameRandom Random { get; }

    public int Seed { get; }

    public float FixedDelta { get; }

    public bool QuitRequested { get; private set; }

    public IReadOnlyList<IFrameService> Services => _services;

    public void AddService(IFrameService service) => _services.Add(service);

    /// <summary>The first installed service of a type, or null; allocates nothing, so a behaviour may ask every frame.</summary>
    public T? GetService<T>() where T : class
    {
        for (int i = 0; i < _services.Count; i++)
        {
            if (_services[i] is T service)
            {
                return service;
            }
        }

        return null;
    }

    /// <summary>Asks for the first scene of the list (build index 0) or a named one; it loads at the next frame.</summary>
    public void Boot(string? sceneName = null)
    {
        if (sceneName == null)
        {
            Scene.Load(0);
        }
        else
        {
            Scene.Load(sceneName);
        }
    }

    /// <summary>Runs one frame with the given real delta in seconds.</summary>
    public void RunFrame(float unscaledDelta)
    {
        _current = this;
        Input.EndFrame();
        InputSource?.Poll(this, Input);
        Time.BeginFrame(unscaledDelta);
        Ui.DispatchPointer();
        if (Scene.PerformPendingLoad())
        {
            Navigation.OnSceneLoaded();
        }

        Scene.RunStarts();
        Scene.RunUpdates();
        Scheduler.Run();
        for (int i = 0; i < _services.Count; i++)
        {
            _services[i].Tick(this);
        }

        if (Time.DeltaTime > 0f)
        {
            Physics.Step(Time.DeltaTime);
        }

        Scene.RunUpdates(late: true);
        Scene.FlushDestroyed();
        Audio.Update(Time.UnscaledDeltaTime);
        Preferences.Flush();
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            RunFrame(FixedDelta);
        }
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(double seconds)
    {
        int frames = (int)Math.Ceiling(seconds / FixedDelta - 1e-9);
        Step(Math.Max(0, frames));
    }

    /// <summary>Steps until the condition holds (checked before each frame); returns false if it never did within the frame budget.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            RunFrame(FixedDelta);
        }

        return condition();
    }

    /// <summary>Quits: preferences are flushed and the host reports that it wants to stop.</summary>
    public void Quit()
    {
        Preferences.FlushNow();
        QuitRequested = true;
        Shell.Quit();
    }

    /// <summary>
    /// Called when a behaviour throws; true means swallow (after logging). The error line names the
    /// behaviour and its object, then the whole exception (type, message, stack and any inner
    /// exceptions), so a fault swallowed in play can still be found from the log alone.
    /// </summary>
    internal bool ReportBehaviourException(Behaviour owner, Exception ex)
    {
        if (_rethrow)
        {
            return false;
        }

        Log.Error($"{owner.GetType().Name} on '{owner.Object.Name}' failed: {ex}");
        return true;
    }
}
