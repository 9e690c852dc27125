/*
 * Steps behaviours' iterators and turns what they yield into entries that bring them back. A wait
 * goes into the shared heap and returns through Execute; a yield that is neither a wait nor an
 * iterator goes into a list that Run drains before the heap. Both kinds hang in the owner's chain,
 * where StopRoutines finds them, while _running stands for the routine in mid-step, which has no
 * entry.
 */
using System.Collections;

namespace Tidemech.Platform.Engine;

// Routines: started at once up to their first yield, then stepped from their waits' entries and
// from the next frame's list, nested iterators run to their ends in place.
public sealed partial class Scheduler
{
    private List<Entry> _nextFrame = new(ReservedEntries);
    private List<Entry> _resumingNow = new(ReservedEntries);
    private Routine? _running;

    internal Routine StartRoutine(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        Advance(routine);
        return routine;
    }

    internal void StopRoutines(Behaviour owner)
    {
        for (Entry? e = owner.ScheduledHead; e != null;)
        {
            // Read first, because Kill unlinks the entry and clears its NextOfHolder.
            Entry? next = e.NextOfHolder;
            if (e.Kind == Kind.RoutineWait)
            {
                e.Routine!.Stop();
                Kill(e);
            }
            else if (e.Kind == Kind.RoutineFrame)
            {
                // Out of the next frame's list only at that frame's drain, so held until then.
                e.Routine!.Stop();
            }

            e = next;
        }

        if (_running != null && _running.Owner == owner)
        {
            _running.Stop();
        }
    }

    private void ResumeNextFrameRoutines()
    {
        if (_nextFrame.Count == 0)
        {
            return;
        }

        // After the swap, routines that yield again during the loop join the other list, not the
        // one being enumerated.
        long frame = _host.Time.FrameCount;
        (_resumingNow, _nextFrame) = (_nextFrame, _resumingNow);
        foreach (Entry e in _resumingNow)
        {
            Routine r = e.Routine!;
            // Yielded in frame 7 before that frame's drain: 7 >= 7 keeps the entry, still linked;
            // in frame 8 the test fails and it steps. A finished routine falls through so its
            // entry is released.
            if (r.YieldedInFrame >= frame && !r.IsFinished)
            {
                // Yielded earlier in this same frame (started from a start or per-frame call):
                // "next frame" is the next one, not this frame's drain.
                _nextFrame.Add(e);
                continue;
            }

            Return(e);
            if (!r.IsFinished && !r.Owner.IsDestroyed)
            {
                Advance(r);
            }
        }

        _resumingNow.Clear();
    }

    private void Advance(Routine routine)
    {
        // A step may start another routine, which nests this call, so the outer one is put back at
        // the end.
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

                // The step itself may have stopped this routine; without this check it would be
                // queued again.
                if (routine.IsFinished)
                {
                    break;
                }

                if (!moved)
                {
                    // The enclosing iterator goes on in the same frame.
                    routine.Pop();
                    continue;
                }

                object? current = top.Current;
                if (current is IEnumerator nested)
                {
                    routine.Push(nested);
                    continue;
                }

                Entry e = Rent();
                e.Owner = routine.Owner;
                e.Routine = routine;
                if (current is Wait wait)
                {
                    e.Kind = Kind.RoutineWait;
                    // A negative wait counts as 0. Pushed during the drain, its Seq is not below
                    // Run's limit, so even 0 seconds lasts until a later frame.
                    Push(e, _host.Time.Now + Math.Max(0f, wait.Seconds));
                }
                else
                {
                    e.Kind = Kind.RoutineFrame;
                    routine.YieldedInFrame = _host.Time.FrameCount;
                    // Push would link it, but this entry bypasses the heap.
                    Link(e);
                    _nextFrame.Add(e);
                }

                break;
            }
        }
        finally
        {
            _running = outer;
        }
    }
}
