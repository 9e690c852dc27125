using System.Collections;

namespace Tidemech.Platform.Engine;

/// <summary>
/// A stepwise routine: a C# iterator that yields null (go on next frame), a <see cref="Wait"/>
/// (go on once that many game seconds have passed) or a nested iterator (run it to its end, then
/// go on). It ends when the iterator ends, when it is stopped, or with its behaviour.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Behaviour Owner { get; }

    public bool IsFinished { get; private set; }

    public void Stop() => IsFinished = true;

    /// <summary>The frame in which the routine last yielded null.</summary>
    internal long YieldedInFrame { get; set; }

    internal IEnumerator Top => _stack.Peek();

    internal bool HasSteps => _stack.Count > 0;

    internal void Push(IEnumerator nested) => _stack.Push(nested);

    internal void Pop() => _stack.Pop();

    internal void Finish() => IsFinished = true;
}
