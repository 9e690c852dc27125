using Tidemech.Platform.Engine;

namespace Tidemech.Platform.Animation;

/// <summary>
/// A small state machine over clips: boolean and trigger parameters; states that play a clip of
/// the <see cref="ClipAnimation"/> on the same object; transitions taken when a boolean has a value
/// or a trigger is set (a trigger is consumed by the transition it fires).
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);

    public string? CurrentState { get; internal set; }

    public void SetBool(string name, bool value) => _bools[name] = value;

    public bool GetBool(string name) => _bools.TryGetValue(name, out bool v) && v;

    public void SetTrigger(string name)
    {
        _triggers.Add(name);
        TriggerHistory.Add(name);
    }

    public void ResetTrigger(string name) => _triggers.Remove(name);

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    /// <summary>Every trigger ever set, in order; tests read it.</summary>
    public List<string> TriggerHistory { get; } = new();

    internal HashSet<string> Triggers => _triggers;

    internal Dictionary<string, bool> Bools => _bools;
}
