namespace Tidemech.Platform.Engine;

/// <summary>
/// Delayed calls, repeating calls and routines of behaviours, all on game time.
/// <list type="bullet">
/// <item>At time scale 0 no wait or delay advances; per-frame calls still run.</item>
/// <item>Method names are resolved when scheduled; an unknown name throws at once.</item>
/// <item>Due entries run in due-time order, ties in the order they were scheduled. An entry
/// scheduled while the scheduler drains runs next frame at the earliest, even with a 0 delay.</item>
/// <item>A wait is over on the first frame whose game time reaches it, within 1 µs, so float
/// steps that land a hair short still count.</item>
/// <item>A routine yielding null goes on at the next frame's drain.</item>
/// <item>Everything pending ends with its behaviour, and a delayed destroy with its target.
/// Each behaviour and each target holds the chain of its own entries (its calls, its routines'
/// waits, its routines waiting a frame; a target its delayed destroys), and that chain is the one
/// record of what it has pending: ending or cancelling costs what that owner or target holds, and
/// none is searched for among all that wait.</item>
/// </list>
/// A frame with nothing due costs a single comparison, however many entries wait. The first
/// <see cref="ReservedEntries"/> entries pending at once are made with the scheduler, so play
/// schedules, runs and cancels without allocating until more than that wait together.
/// Its concerns, one file each: scheduling and the drain (here), routines (Scheduler.Routines.cs),
/// and the entries with their pool, holder chains and heap (Scheduler.Entries.cs).
/// </summary>
public sealed partial class Scheduler
{
    /// <summary>How close to its due time an entry counts as due.</summary>
    public const double Tolerance = 1e-6;

    /// <summary>Entries made ahead: several times what the busiest level keeps pending at once (about 30).</summary>
    public const int ReservedEntries = 128;

    private readonly Host _host;
    private readonly List<Entry> _deferred = new(ReservedEntries);

    internal Scheduler(Host host)
    {
        _host = host;
        for (int i = 0; i < ReservedEntries; i++)
        {
            _pool.Add(new Entry());
        }
    }

    internal enum Kind
    {
        Call,
        Repeating,
        RoutineWait,

        // A routine waiting a frame: in its owner's chain and the next frame's list, never in the heap.
        RoutineFrame,
        Destroy,
    }

    /// <summary>Live pending entries: delayed and repeating calls, waits, delayed destroys and routines waiting a frame.</summary>
    public int PendingCount => _count - _dead + _nextFrame.Count;

    /// <summary>
    /// Resolves ahead, for every scheduler, each parameterless method a behaviour of
    /// <paramref name="behaviourType"/> could call by name, so its first delayed or repeating call
    /// allocates nothing for the name; returns how many. Safe from any thread (a warm-up thread).
    /// </summary>
    public static int PrepareCallsByName(Type behaviourType) => MethodCache.ResolveAll(behaviourType);

    internal void ScheduleCall(Behaviour owner, string methodName, float delay)
    {
        Action<Behaviour> call = MethodCache.Resolve(owner.GetType(), methodName);
        Entry e = Rent();
        e.Kind = Kind.Call;
        e.Owner = owner;
        e.Call = call;
        Push(e, _host.Time.Now + Math.Max(0f, delay));
    }

    internal void ScheduleRepeating(Behaviour owner, string methodName, float firstDelay, float period)
    {
        Action<Behaviour> call = MethodCache.Resolve(owner.GetType(), methodName);
        Entry e = Rent();
        e.Kind = Kind.Repeating;
        e.Owner = owner;
        e.Call = call;
        e.Period = Math.Max(0f, period);
        Push(e, _host.Time.Now + Math.Max(0f, firstDelay));
    }

    internal void ScheduleDestroy(SceneObject target, float delay)
    {
        Entry e = Rent();
        e.Kind = Kind.Destroy;
        e.Target = target;
        Push(e, _host.Time.Now + delay);
    }

    /// <summary>Drops the delayed destroys of an object that has been destroyed already, so none reaches it if its template instance is used again.</summary>
    internal void CancelDestroys(SceneObject target)
    {
        for (Entry? e = target.ScheduledHead; e != null;)
        {
            Entry? next = e.NextOfHolder;
            Kill(e);
            e = next;
        }
    }

    internal void CancelCalls(Behaviour owner)
    {
        // A repeating call running now stays in its owner's chain, so one that cancels itself ends here too.
        for (Entry? e = owner.ScheduledHead; e != null;)
        {
            Entry? next = e.NextOfHolder;
            if (e.Kind == Kind.Call || e.Kind == Kind.Repeating)
            {
                Kill(e);
            }

            e = next;
        }
    }

    internal void OnOwnerDestroyed(Behaviour owner)
    {
        if (owner.HasScheduled)
        {
            CancelCalls(owner);
            StopRoutines(owner);
        }
    }

    /// <summary>Runs what is due at the current game time.</summary>
    internal void Run()
    {
        double now = _host.Time.Now + Tolerance;
        if (_nextFrame.Count == 0 && (_count == 0 || _heap[0].Due > now))
        {
            // The common frame: nothing due, so nothing to drain or put back.
            CompactIfMostlyDead();
            return;
        }

        long limit = _nextSeq;
        ResumeNextFrameRoutines();
        while (_count > 0 && _heap[0].Due <= now)
        {
            Entry e = PopMin();
            if (e.Cancelled)
            {
                _dead--;
                Return(e);
                continue;
            }

            if (e.Seq >= limit)
            {
                _deferred.Add(e);
                continue;
            }

            Execute(e);
        }

        foreach (Entry e in _deferred)
        {
            Insert(e);
        }

        _deferred.Clear();
        CompactIfMostlyDead();
    }

    private void Execute(Entry e)
    {
        switch (e.Kind)
        {
            case Kind.Call:
                Action<Behaviour> call = e.Call!;
                Behaviour owner = e.Owner!;
                Return(e);
                Guard(owner, call);
                break;
            case Kind.Repeating:
                // It stays in its owner's chain while it runs and until its next run.
                Guard(e.Owner!, e.Call!);

                if (e.Cancelled || e.Owner!.IsDestroyed)
                {
                    if (e.Cancelled)
                    {
                        _dead--;
                    }

                    Return(e);
                }
                else
                {
                    Push(e, e.Due + Math.Max(e.Period, 1e-4));
                }

                break;
            case Kind.RoutineWait:
                Routine r = e.Routine!;
                Return(e);
                if (!r.IsFinished && !r.Owner.IsDestroyed)
                {
                    Advance(r);
                }

                break;
            case Kind.Destroy:
                SceneObject target = e.Target!;
                Return(e);
                if (!target.IsDestroyed)
                {
                    _host.Scene.Destroy(target);
                }

                break;
        }
    }

    private void Guard(Behaviour owner, Action<Behaviour> call)
    {
        if (owner.IsDestroyed)
        {
            return;
        }

        try
        {
            call(owner);
        }
        catch (Exception ex) when (_host.ReportBehaviourException(owner, ex))
        {
        }
    }

    private void Kill(Entry e)
    {
        Unlink(e);
        e.Cancelled = true;
        _dead++;
        e.Target = null;
    }

    private void CompactIfMostlyDead()
    {
        if (_dead < 64 || _dead * 2 < _count)
        {
            return;
        }

        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            Entry e = _heap[i];
            if (e.Cancelled)
            {
                Return(e);
            }
            else
            {
                _heap[w++] = e;
            }
        }

        Array.Clear(_heap, w, _count - w);
        _count = w;
        _dead = 0;
        for (int i = _count / 2 - 1; i >= 0; i--)
        {
            SiftDown(i);
        }
    }
}
