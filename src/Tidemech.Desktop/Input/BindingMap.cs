namespace Tidemech.Desktop.Input;

/// <summary>
/// One input's bindings of the actions (keys, mouse buttons or gamepad buttons): at most one
/// action per input, none for some, and a few inputs kept for the menus and the window.
/// </summary>
internal sealed class BindingMap<T>
    where T : struct, Enum
{
    private readonly Dictionary<KeyAction, T> _map;
    private readonly T[] _kept;
    private readonly T _none;
    private readonly Func<BindableAction, T> _default;
    private readonly Func<T, string> _label;
    private readonly Func<KeyAction, string> _title;
    private readonly string _noun;

    public BindingMap(Dictionary<KeyAction, T> map, T none, T[] kept, Func<BindableAction, T> defaultOf, Func<T, string> label, Func<KeyAction, string> title, string noun)
    {
        _map = map;
        _none = none;
        _kept = kept;
        _default = defaultOf;
        _label = label;
        _title = title;
        _noun = noun;
        Repair();
    }

    public T this[KeyAction action] => _map.TryGetValue(action, out T bound) ? bound : _none;

    public bool IsNone(T input) => EqualityComparer<T>.Default.Equals(input, _none);

    public string Label(T input) => IsNone(input) ? "-" : _label(input);

    /// <summary>Binds an input to an action; false (and why, in <paramref name="message"/>) when it is kept or another action has it.</summary>
    public bool TryBind(KeyAction action, T input, out string message)
    {
        if (IsNone(input) || Array.IndexOf(_kept, input) >= 0 || !Enum.IsDefined(input))
        {
            message = $"{_label(input)} is kept for the menus and the window.";
            return false;
        }

        foreach (var (other, bound) in _map)
        {
            if (other != action && EqualityComparer<T>.Default.Equals(bound, input))
            {
                message = $"{_label(input)} is already {_title(other)}; choose another {_noun}.";
                return false;
            }
        }

        _map[action] = input;
        message = $"{_title(action)}: {_label(input)}";
        return true;
    }

    public void Clear(KeyAction action) => _map[action] = _none;

    public void Reset()
    {
        _map.Clear();
        foreach (BindableAction row in KeyBindings.Table)
        {
            _map[row.Action] = _default(row);
        }
    }

    /// <summary>
    /// A hand-edited or older file may miss actions, name unknown ones or inputs, or bind one input
    /// twice. A missing action gets its default when no stored action has that input (so a file from
    /// before the action existed keeps every key it stored), else none; a clash or a kept input puts
    /// this input's defaults back.
    /// </summary>
    private void Repair()
    {
        foreach (KeyAction extra in _map.Keys.Where(a => !Enum.IsDefined(a)).ToList())
        {
            _map.Remove(extra);
        }

        List<T> bound = _map.Values.Where(v => !IsNone(v)).ToList();
        bool broken = bound.Distinct().Count() != bound.Count || bound.Any(v => !Enum.IsDefined(v) || Array.IndexOf(_kept, v) >= 0);
        if (broken)
        {
            Reset();
            return;
        }

        foreach (BindableAction row in KeyBindings.Table)
        {
            if (!_map.ContainsKey(row.Action))
            {
                T input = _default(row);
                _map[row.Action] = _map.ContainsValue(input) ? _none : input;
            }
        }
    }
}
