using System.Collections;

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
/// <item>Everything pending ends with its behaviour, and a delayed destroy with its target;
/// ending them (or cancelling an owner's calls) costs what that owner or target holds: each
/// holds a chain of its own entries, so none is searched for among all that wait (routines
/// waiting a frame, few at a time, are looked through).</item>
/// </list>
/// A frame with nothing due costs a single comparison, however many entries wait. The first
/// <see cref="ReservedEntries"/> entries pending at once are made with the scheduler, so play
/// schedules, runs and cancels without allocating until more than that wait together.
/// </summary>
public sealed class Scheduler
{
    /// <summary>How close to its due time an entry counts as due.</summary>
    public const double Tolerance = 1e-6;

    /// <summary>Entries made ahead: several times what the busiest level keeps pending at once (about 30).</summary>
    public const int ReservedEntries = 128;

    private readonly Host _host;
    private readonly List<Entry> _pool = new(ReservedEntries);
    private readonly List<Entry> _deferred = new(ReservedEntries);
    private List<Routine> _nextFrame = new(ReservedEntries);
    private List<Routine> _resumingNow = new(ReservedEntries);
    private Entry[] _heap = new Entry[ReservedEntries];
    private int _count;
    private long _nextSeq;
    private int _dead;
    private Routine? _running;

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

    internal Routine StartRoutine(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        Advance(routine);
        return routine;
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

    internal void StopRoutines(Behaviour owner)
    {
        for (Entry? e = owner.ScheduledHead; e != null;)
        {
            Entry? next = e.NextOfHolder;
            if (e.Kind == Kind.RoutineWait)
            {
                e.Routine!.Stop();
                Kill(e);
            }

            e = next;
        }

        foreach (Routine r in _nextFrame)
        {
            if (r.Owner == owner)
            {
                r.Stop();
            }
        }

        if (_running != null && _running.Owner == owner)
        {
            _running.Stop();
        }
    }

    internal void OnOwnerDestroyed(Behaviour owner)
    {
        if (owner.PendingScheduled > 0)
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

    private void ResumeNextFrameRoutines()
    {
        if (_nextFrame.Count == 0)
        {
            return;
        }

        long frame = _host.Time.FrameCount;
        (_resumingNow, _nextFrame) = (_nextFrame, _resumingNow);
        foreach (Routine r in _resumingNow)
        {
            if (r.YieldedInFrame >= frame && !r.IsFinished)
            {
                // Yielded earlier in this same frame (started from a start or per-frame call):
                // "next frame" is the next one, not this frame's drain.
                _nextFrame.Add(r);
                continue;
            }

            r.Owner.PendingScheduled--;
            if (!r.IsFinished && !r.Owner.IsDestroyed)
            {
                Advance(r);
            }
        }

        _resumingNow.Clear();
    }

    private void Execute(Entry e)
    {
        switch (e.Kind)
        {
            case Kind.Call:
                e.Owner!.PendingScheduled--;
                Action<Behaviour> call = e.Call!;
                Behaviour owner = e.Owner;
                Return(e);
                Guard(owner, call);
                break;
            case Kind.Repeating:
                Guard(e.Owner!, e.Call!);

                if (e.Cancelled || e.Owner!.IsDestroyed)
                {
                    if (e.Cancelled)
                    {
                        _dead--;
                    }
                    else
                    {
                        e.Owner!.PendingScheduled--;
                    }

                    Return(e);
                }
                else
                {
                    e.Owner.PendingScheduled--;
                    Push(e, e.Due + Math.Max(e.Period, 1e-4));
                }

                break;
            case Kind.RoutineWait:
                Routine r = e.Routine!;
                r.Owner.PendingScheduled--;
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

    private void Advance(Routine routine)
    {
        Routine? outer = _running;
        _running = routine;
        try
        {
            while (!routine.IsFinished)
            {
                if (!routine.HasSteps)
                {
                    routine.Finish();
                    break;
                }

                IEnumerator top = routine.Top;
                bool moved;
                try
                {
                    moved = top.MoveNext();
                }
                catch (Exception ex) when (_host.ReportBehaviourException(routine.Owner, ex))
                {
                    routine.Finish();
                    break;
                }

                if (routine.IsFinished)
                {
                    break;
                }

                if (!moved)
                {
                    routine.Pop();
                    continue;
                }

                object? current = top.Current;
                if (current is IEnumerator nested)
                {
                    routine.Push(nested);
                    continue;
                }

                routine.Owner.PendingScheduled++;
                if (current is Wait wait)
                {
                    Entry e = Rent();
                    e.Kind = Kind.RoutineWait;
                    e.Owner = routine.Owner;
                    e.Routine = routine;
                    e.Owner.PendingScheduled--; // Push counts it again.
                    Push(e, _host.Time.Now + Math.Max(0f, wait.Seconds));
                }
                else
                {
                    routine.YieldedInFrame = _host.Time.FrameCount;
                    _nextFrame.Add(routine);
                }

                break;
            }
        }
        finally
        {
            _running = outer;
        }
    }

    private void Kill(Entry e)
    {
        Unlink(e);
        e.Cancelled = true;
        _dead++;
        if (e.Owner != null)
        {
            e.Owner.PendingScheduled--;
        }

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

    // ---- heap and pool ----

    private Entry Rent()
    {
        if (_pool.Count == 0)
        {
            return new Entry();
        }

        Entry e = _pool[^1];
        _pool.RemoveAt(_pool.Count - 1);
        return e;
    }

    private void Return(Entry e)
    {
        Unlink(e);
        e.Owner = null;
        e.Call = null;
        e.Routine = null;
        e.Target = null;
        e.Cancelled = false;
        _pool.Add(e);
    }

    private void Push(Entry e, double due)
    {
        e.Due = due;
        e.Seq = _nextSeq++;
        if (e.Owner != null)
        {
            e.Owner.PendingScheduled++;
        }

        Link(e);
        Insert(e);
    }

    // Each holder keeps its live entries in a chain, so what a destroyed owner or target held is
    // found by walking its own entries, not every entry waiting.
    private static void Link(Entry e)
    {
        if (e.Linked)
        {
            return;
        }

        ref Entry? head = ref HeadOf(e);
        e.Linked = true;
        e.PreviousOfHolder = null;
        e.NextOfHolder = head;
        if (head != null)
        {
            head.PreviousOfHolder = e;
        }

        head = e;
    }

    private static void Unlink(Entry e)
    {
        if (!e.Linked)
        {
            return;
        }

        if (e.PreviousOfHolder != null)
        {
            e.PreviousOfHolder.NextOfHolder = e.NextOfHolder;
        }
        else
        {
            HeadOf(e) = e.NextOfHolder;
        }

        if (e.NextOfHolder != null)
        {
            e.NextOfHolder.PreviousOfHolder = e.PreviousOfHolder;
        }

        e.Linked = false;
        e.PreviousOfHolder = null;
        e.NextOfHolder = null;
    }

    private static ref Entry? HeadOf(Entry e) => ref e.Kind == Kind.Destroy ? ref e.Target!.ScheduledHead : ref e.Owner!.ScheduledHead;

    private void Insert(Entry e)
    {
        if (_count == _heap.Length)
        {
            Array.Resize(ref _heap, _heap.Length * 2);
        }

        _heap[_count] = e;
        SiftUp(_count++);
    }

    private Entry PopMin()
    {
        Entry top = _heap[0];
        _count--;
        _heap[0] = _heap[_count];
        _heap[_count] = null!;
        if (_count > 0)
        {
            SiftDown(0);
        }

        return top;
    }

    private static bool Less(Entry a, Entry b) => a.Due < b.Due || (a.Due == b.Due && a.Seq < b.Seq);

    private void SiftUp(int i)
    {
        Entry e = _heap[i];
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (!Less(e, _heap[parent]))
            {
                break;
            }

            _heap[i] = _heap[parent];
            i = parent;
        }

        _heap[i] = e;
    }

    private void SiftDown(int i)
    {
        Entry e = _heap[i];
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= _count)
            {
                break;
            }

            if (child + 1 < _count && Less(_heap[child + 1], _heap[child]))
            {
                child++;
            }

            if (!Less(_heap[child], e))
            {
                break;
            }

            _heap[i] = _heap[child];
            i = child;
        }

        _heap[i] = e;
    }

    /// <summary>One delayed call, repeating call, routine wait or destroy.</summary>
    internal sealed class Entry
    {
        public double Due;
        public long Seq;
        public Kind Kind;
        public Behaviour? Owner;
        public Action<Behaviour>? Call;
        public Routine? Routine;
        public SceneObject? Target;
        public float Period;
        public bool Cancelled;

        // The other live entries of the same holder (the owner, or a destroy's target).
        public bool Linked;
        public Entry? PreviousOfHolder;
        public Entry? NextOfHolder;
    }
}
