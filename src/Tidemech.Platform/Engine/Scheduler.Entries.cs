namespace Tidemech.Platform.Engine;

// The entries: made ahead and pooled, each in its holder's chain while it is live, and the heap
// that orders those waiting on a due time.
public sealed partial class Scheduler
{
    private readonly List<Entry> _pool = new(ReservedEntries);
    private Entry[] _heap = new Entry[ReservedEntries];
    private int _count;
    private long _nextSeq;
    private int _dead;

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

    /// <summary>One delayed call, repeating call, routine wait, routine waiting a frame, or delayed destroy.</summary>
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
