using Tidemech.Platform.Engine;

namespace Tidemech.Platform.Animation;

/// <summary>
/// A small state machine over clips, evaluated once per frame: boolean and trigger parameters;
/// states that play a clip of a <see cref="ClipAnimation"/> (by default the one on the same object);
/// transitions taken when a boolean has a value or a trigger is set. Transitions are tried in the
/// order they were added, those from the current state and from any state alike; at most one fires
/// per frame, and an any-state transition never re-enters the state it leads to. A trigger stays set
/// until a transition it fires consumes it (or <see cref="ResetTrigger"/>). The default state is
/// entered on the first evaluation.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private readonly List<AnimatorTransition> _transitions = new();
    private string? _default;

    public string? CurrentState { get; internal set; }

    /// <summary>The state entered when the animator first runs.</summary>
    public string? DefaultState => _default;

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public void SetBool(string name, bool value) => _bools[name] = value;

    // Each transition names one parameter: room for all of them keeps the first set of each allocation-free.
    internal override void AfterBuild()
    {
        _bools.EnsureCapacity(_transitions.Count);
        _triggers.EnsureCapacity(_transitions.Count);
    }

    public bool GetBool(string name) => _bools.TryGetValue(name, out bool v) && v;

    public void SetTrigger(string name)
    {
        _triggers.Add(name);
        ClipAnimation.Remember(TriggerHistory, name);
    }

    public void ResetTrigger(string name) => _triggers.Remove(name);

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    /// <summary>The last <see cref="ClipAnimation.HistoryLength"/> triggers set, oldest first; tests read it.</summary>
    public List<string> TriggerHistory { get; } = new(ClipAnimation.HistoryLength);

    internal HashSet<string> Triggers => _triggers;

    internal Dictionary<string, bool> Bools => _bools;

    /// <summary>Adds (or replaces) a state that plays <paramref name="clip"/>; the first state added is the default until <see cref="SetDefault"/>.</summary>
    public Animator AddState(string name, string? clip, ClipAnimation? target = null)
    {
        _states[name] = new AnimatorState(name, clip, target);
        _default ??= name;
        return this;
    }

    /// <summary>Adds a transition; a null <paramref name="from"/> means from any state.</summary>
    public Animator AddTransition(string? from, string to, AnimatorCondition condition)
    {
        if (from != null && !_states.ContainsKey(from))
        {
            throw new ArgumentException($"Unknown animator state '{from}'.", nameof(from));
        }

        if (!_states.ContainsKey(to))
        {
            throw new ArgumentException($"Unknown animator state '{to}'.", nameof(to));
        }

        _transitions.Add(new AnimatorTransition(from, to, condition));
        return this;
    }

    public Animator AddAnyStateTransition(string to, AnimatorCondition condition) => AddTransition(null, to, condition);

    public Animator SetDefault(string name)
    {
        if (!_states.ContainsKey(name))
        {
            throw new ArgumentException($"Unknown animator state '{name}'.", nameof(name));
        }

        _default = name;
        return this;
    }

    public AnimatorState? GetState(string name) => _states.TryGetValue(name, out AnimatorState? s) ? s : null;

    /// <summary>Runs one evaluation now (the engine runs one per frame).</summary>
    public void Evaluate()
    {
        if (CurrentState == null)
        {
            if (_default != null)
            {
                Enter(_default);
            }

            return;
        }

        for (int i = 0; i < _transitions.Count; i++)
        {
            AnimatorTransition t = _transitions[i];
            if (t.From == null ? t.To == CurrentState : t.From != CurrentState)
            {
                continue;
            }

            AnimatorCondition c = t.Condition;
            if (c.IsTrigger)
            {
                if (!_triggers.Remove(c.Parameter))
                {
                    continue;
                }
            }
            else if (GetBool(c.Parameter) != c.Value)
            {
                continue;
            }

            Enter(t.To);
            return;
        }
    }

    protected override void OnUpdate() => Evaluate();

    private void Enter(string name)
    {
        AnimatorState state = _states[name];
        CurrentState = name;
        state.EnterCount++;
        if (state.ClipName != null)
        {
            ClipAnimation? clips = state.Target ?? Object.GetBehaviour<ClipAnimation>();
            clips?.Play(state.ClipName);
        }
    }
}
