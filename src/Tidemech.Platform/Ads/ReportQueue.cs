namespace Tidemech.Platform.Ads;

/// <summary>
/// A network's pending reports on its own real-time clock. Reports become due after their delay and
/// are delivered by <see cref="Deliver"/>, in the order they were queued; a report queued while
/// delivering waits for the next frame, so handlers never run inside the call that caused them.
/// </summary>
internal sealed class ReportQueue
{
    private const double Tolerance = 1e-6;

    private readonly List<Entry> _pending = new();
    private readonly List<Action> _due = new();

    /// <summary>Real seconds this network has been ticked.</summary>
    public double Clock { get; private set; }

    public int PendingCount => _pending.Count;

    public void Enqueue(float delaySeconds, Action report) =>
        _pending.Add(new Entry(Clock + Math.Max(0f, delaySeconds), report));

    public void Deliver(float unscaledDelta)
    {
        Clock += unscaledDelta;
        if (_pending.Count == 0)
        {
            return;
        }

        int kept = 0;
        for (int i = 0; i < _pending.Count; i++)
        {
            Entry e = _pending[i];
            if (e.Due <= Clock + Tolerance)
            {
                _due.Add(e.Report);
            }
            else
            {
                _pending[kept++] = e;
            }
        }

        _pending.RemoveRange(kept, _pending.Count - kept);
        try
        {
            for (int i = 0; i < _due.Count; i++)
            {
                _due[i]();
            }
        }
        finally
        {
            _due.Clear();
        }
    }

    private readonly record struct Entry(double Due, Action Report);
}
