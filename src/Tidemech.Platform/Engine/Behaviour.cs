using System.Collections;
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Physics;
using Tidemech.Platform.Preferences;

namespace Tidemech.Platform.Engine;

/// <summary>
/// A behaviour attached to a <see cref="SceneObject"/>. Lifecycle guarantees:
/// <list type="bullet">
/// <item><see cref="OnCreated"/> runs once, when the object is created (after its whole template
/// or scene has been built) or, for an object created inactive, when it first becomes active.</item>
/// <item><see cref="OnEnabled"/> and <see cref="OnDisabled"/> run only when the effective state
/// (own flag, object active in hierarchy) actually changes; OnEnabled follows OnCreated.</item>
/// <item><see cref="OnStart"/> runs once, at the start of the first frame in which the behaviour is
/// enabled, before its first <see cref="OnUpdate"/>. A behaviour created during a frame starts at the
/// next frame.</item>
/// <item><see cref="OnUpdate"/> and <see cref="OnLateUpdate"/> run every frame while enabled,
/// in creation order, after the behaviour has started.</item>
/// <item><see cref="OnDestroyed"/> runs once, when the destruction is carried out at the end of
/// the frame (or at a scene load); OnDisabled runs before it if the behaviour was enabled.</item>
/// <item>Contact hooks run from the physics step with the other object.</item>
/// </list>
/// Delayed calls, repeating calls and routines belong to the behaviour and end with it.
/// </summary>
public abstract class Behaviour
{
    private bool _enabled = true;
    private bool _destroyed;
    private bool _started;
    private bool _enabledState;

    /// <summary>The object this behaviour sits on; set when it is added.</summary>
    public SceneObject Object { get; internal set; } = null!;

    public Scene Scene => Object.Scene;

    public Host Host => Object.Scene.Host;

    public GameTime Time => Object.Scene.Host.Time;

    public IPreferenceStore Preferences => Object.Scene.Host.Preferences;

    public Log Log => Object.Scene.Host.Log;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (Object != null)
            {
                Object.Scene.RefreshBehaviourState(this);
            }
        }
    }

    public bool IsActiveAndEnabled => _enabled && Object != null && Object.ActiveInHierarchy && !IsDestroyed;

    public bool IsDestroyed
    {
        get => _destroyed;
        internal set
        {
            _destroyed = value;
            UpdateTicking();
        }
    }

    internal bool Created { get; set; }

    internal bool Started
    {
        get => _started;
        set
        {
            _started = value;
            UpdateTicking();
        }
    }

    internal bool EnabledState
    {
        get => _enabledState;
        set
        {
            _enabledState = value;
            UpdateTicking();
        }
    }

    /// <summary>Started, enabled and not destroyed: the one flag the per-frame passes read.</summary>
    internal bool Ticking;

    internal bool StartQueued { get; set; }

    /// <summary>
    /// The first of the entries the scheduler holds for it: its delayed and repeating calls, its
    /// routines' waits and its routines waiting a frame (see <see cref="Scheduler"/>'s chain of them).
    /// The chain is the one record of its pending work.
    /// </summary>
    internal Scheduler.Entry? ScheduledHead;

    /// <summary>Whether the scheduler holds anything of it: a call, a routine's wait or a routine waiting a frame.</summary>
    internal bool HasScheduled => ScheduledHead != null;

    internal HookFlags Hooks { get; set; }

    /// <summary>When the scene took this behaviour in, counted per scene: the order of every list of behaviours.</summary>
    internal long AddOrder { get; set; }

    private void UpdateTicking() => Ticking = _started && _enabledState && !_destroyed;

    // ---- lifecycle hooks ----

    protected virtual void OnCreated()
    {
    }

    protected virtual void OnEnabled()
    {
    }

    protected virtual void OnStart()
    {
    }

    protected virtual void OnUpdate()
    {
    }

    protected virtual void OnLateUpdate()
    {
    }

    protected virtual void OnDisabled()
    {
    }

    protected virtual void OnDestroyed()
    {
    }

    protected virtual void OnCollisionBegin(Contact contact)
    {
    }

    protected virtual void OnCollisionEnd(Contact contact)
    {
    }

    protected virtual void OnTriggerBegin(Collider other)
    {
    }

    protected virtual void OnTriggerEnd(Collider other)
    {
    }

    /// <summary>
    /// Runs when the build that added this behaviour has ended (a scene's, a template instance's,
    /// and again each time a kept template instance is taken back), active or not and before any
    /// other call: engine behaviours size their buffers here, so showing what was built inactive
    /// allocates nothing in play.
    /// </summary>
    internal virtual void AfterBuild()
    {
    }

    // The engine calls the hooks through these, so every override (in any assembly) is plain "protected override".
    internal void CallCreated() => OnCreated();

    internal void CallEnabled() => OnEnabled();

    internal void CallStart() => OnStart();

    internal void CallUpdate() => OnUpdate();

    internal void CallLateUpdate() => OnLateUpdate();

    internal void CallDisabled() => OnDisabled();

    internal void CallDestroyed() => OnDestroyed();

    internal void CallCollisionBegin(Contact contact) => OnCollisionBegin(contact);

    internal void CallCollisionEnd(Contact contact) => OnCollisionEnd(contact);

    internal void CallTriggerBegin(Collider other) => OnTriggerBegin(other);

    internal void CallTriggerEnd(Collider other) => OnTriggerEnd(other);

    // ---- scheduling ----

    /// <summary>Calls this behaviour's own parameterless method <paramref name="methodName"/> after <paramref name="delay"/> game seconds.</summary>
    public void Invoke(string methodName, float delay) => Host.Scheduler.ScheduleCall(this, methodName, delay);

    /// <summary>Calls the method after <paramref name="firstDelay"/> game seconds, then every <paramref name="period"/>.</summary>
    public void InvokeRepeating(string methodName, float firstDelay, float period) =>
        Host.Scheduler.ScheduleRepeating(this, methodName, firstDelay, period);

    /// <summary>Cancels every pending delayed and repeating call of this behaviour.</summary>
    public void CancelInvoke() => Host.Scheduler.CancelCalls(this);

    /// <summary>Starts a stepwise routine; it runs at once up to its first yield.</summary>
    public Routine StartRoutine(IEnumerator routine) => Host.Scheduler.StartRoutine(this, routine);

    /// <summary>Ends every routine this behaviour runs.</summary>
    public void StopAllRoutines() => Host.Scheduler.StopRoutines(this);

    public void StopRoutine(Routine routine) => routine.Stop();

    // ---- conveniences ----

    public T? GetBehaviour<T>() where T : class => Object.GetBehaviour<T>();

    /// <summary>Destroys an object at the end of this frame.</summary>
    public void Destroy(SceneObject target) => Scene.Destroy(target);

    /// <summary>Destroys an object after a delay in game seconds.</summary>
    public void Destroy(SceneObject target, float delay) => Scene.Destroy(target, delay);
}
