using System.Collections;
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Physics;
using Tidemech.Platform.Preferences;

namespace Tidemech.Platform.Engine;

/// <summary>
/// A behaviour attached to a <see cref="SceneObject"/>. Its calls come in this order: created, then
/// enabled and disabled as its effective state (own flag, object active in the hierarchy) actually
/// changes, its start before its first per-frame call, the per-frame calls while it is started and
/// enabled, and destroyed last; each hook says when exactly. A hook that throws is reported by the
/// host and the engine's bookkeeping goes on. Where it stands is one <see cref="LifecyclePhase"/>
/// beside its own <see cref="Enabled"/> flag. Delayed calls, repeating calls and routines belong to
/// the behaviour and end with it.
/// </summary>
public abstract class Behaviour
{
    private bool _enabled = true;

    /// <summary>The object this behaviour sits on; set when it is added.</summary>
    public SceneObject Object { get; internal set; } = null!;

    public Scene Scene => Object.Scene;

    public Host Host => Object.Scene.Host;

    public GameTime Time => Object.Scene.Host.Time;

    public IPreferenceStore Preferences => Object.Scene.Host.Preferences;

    public Log Log => Object.Scene.Host.Log;

    /// <summary>Its own enabled flag; it is enabled while this is on and its object is active in the hierarchy.</summary>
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

    public bool IsDestroyed => Phase == LifecyclePhase.Destroyed;

    private LifecyclePhase _phase;

    /// <summary>Where it stands in its lifecycle; the scene moves it on as it delivers the calls.</summary>
    internal LifecyclePhase Phase
    {
        get => _phase;
        private set
        {
            _phase = value;
            Ticking = value == LifecyclePhase.Ticking;
        }
    }

    /// <summary>Its created call has been delivered, and it is not destroyed.</summary>
    internal bool Created => Phase is not (LifecyclePhase.Added or LifecyclePhase.Destroyed);

    /// <summary>The last of its enabled and disabled calls was the enabled one.</summary>
    internal bool DeliveredEnabled => Phase is LifecyclePhase.Enabled or LifecyclePhase.StartWaiting or LifecyclePhase.Ticking;

    /// <summary>Its start call has been delivered, and it is not destroyed.</summary>
    internal bool Started => Phase is LifecyclePhase.Ticking or LifecyclePhase.Paused;

    /// <summary>In the scene's list of starts for the next start pass.</summary>
    internal bool StartQueued => Phase is LifecyclePhase.StartWaiting or LifecyclePhase.StartWaitingDisabled;

    /// <summary>
    /// <see cref="Phase"/> is <see cref="LifecyclePhase.Ticking"/>: written by the phase's setter
    /// alone, so the per-frame passes read one flag of their own, as they always have.
    /// </summary>
    internal bool Ticking { get; private set; }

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

    /// <summary>Its created call is being delivered.</summary>
    internal void MarkCreated() => Phase = LifecyclePhase.Created;

    /// <summary>Its enabled call is being delivered.</summary>
    internal void MarkEnabled()
    {
        Phase = Phase switch
        {
            LifecyclePhase.Created => LifecyclePhase.Enabled,
            LifecyclePhase.StartWaitingDisabled => LifecyclePhase.StartWaiting,
            LifecyclePhase.Paused => LifecyclePhase.Ticking,
            _ => Phase,
        };
    }

    /// <summary>Its disabled call is being delivered.</summary>
    internal void MarkDisabled()
    {
        Phase = Phase switch
        {
            LifecyclePhase.Enabled => LifecyclePhase.Created,
            LifecyclePhase.StartWaiting => LifecyclePhase.StartWaitingDisabled,
            LifecyclePhase.Ticking => LifecyclePhase.Paused,
            _ => Phase,
        };
    }

    /// <summary>Its start has joined the list for the next start pass.</summary>
    internal void MarkStartQueued()
    {
        Phase = Phase switch
        {
            LifecyclePhase.Created => LifecyclePhase.StartWaitingDisabled,
            LifecyclePhase.Enabled => LifecyclePhase.StartWaiting,
            _ => Phase,
        };
    }

    /// <summary>The start pass has taken it from its list, to start it or to drop it.</summary>
    internal void MarkStartDequeued()
    {
        Phase = Phase switch
        {
            LifecyclePhase.StartWaiting => LifecyclePhase.Enabled,
            LifecyclePhase.StartWaitingDisabled => LifecyclePhase.Created,
            _ => Phase,
        };
    }

    /// <summary>Its start call is being delivered.</summary>
    internal void MarkStarted()
    {
        Phase = Phase switch
        {
            LifecyclePhase.Created => LifecyclePhase.Paused,
            LifecyclePhase.Enabled => LifecyclePhase.Ticking,
            _ => Phase,
        };
    }

    /// <summary>Its destruction is being carried out; returns whether it had been created (and so gets its destroyed call).</summary>
    internal bool MarkDestroyed()
    {
        bool created = Created;
        Phase = LifecyclePhase.Destroyed;
        return created;
    }

    // ---- lifecycle hooks ----

    /// <summary>Once, when its object is first active after the build that added it has ended (a scene's, a template instance's), before every other call.</summary>
    protected virtual void OnCreated()
    {
    }

    /// <summary>Each time its effective state turns on (own flag on and object active), after <see cref="OnCreated"/>; the first is followed by <see cref="OnStart"/> at the next start pass.</summary>
    protected virtual void OnEnabled()
    {
    }

    /// <summary>Once, from the first start pass (at a frame's start, after a requested load) that finds it enabled, before its first <see cref="OnUpdate"/>; one enabled later in a frame starts at the next frame's.</summary>
    protected virtual void OnStart()
    {
    }

    /// <summary>Every frame while started and enabled, in the order behaviours were added, before the scheduler's calls and the physics step.</summary>
    protected virtual void OnUpdate()
    {
    }

    /// <summary>Every frame while started and enabled, in the order behaviours were added, after the physics step and before the frame's destroys are carried out.</summary>
    protected virtual void OnLateUpdate()
    {
    }

    /// <summary>Each time its effective state turns off after an <see cref="OnEnabled"/> (own flag off, object inactive, or its destruction, just before <see cref="OnDestroyed"/>).</summary>
    protected virtual void OnDisabled()
    {
    }

    /// <summary>Once, when its object's destruction is carried out at the end of the frame (or at a scene load), if it was ever created; no call reaches it after.</summary>
    protected virtual void OnDestroyed()
    {
    }

    /// <summary>From the physics step in which a solid collider of its object (or of its body's object) starts touching another, with the contact; while its object is active and it is created, enabled or not.</summary>
    protected virtual void OnCollisionBegin(Contact contact)
    {
    }

    /// <summary>From the step in which that touch ends, or the next after either collider is disabled or destroyed; to the same behaviours as <see cref="OnCollisionBegin"/>.</summary>
    protected virtual void OnCollisionEnd(Contact contact)
    {
    }

    /// <summary>From the physics step in which a pair with a trigger on its object (or its body's object) starts overlapping, with the other collider; while its object is active and it is created, enabled or not.</summary>
    protected virtual void OnTriggerBegin(Collider other)
    {
    }

    /// <summary>From the step in which that overlap ends, or the next after either collider is disabled or destroyed; to the same behaviours as <see cref="OnTriggerBegin"/>.</summary>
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
