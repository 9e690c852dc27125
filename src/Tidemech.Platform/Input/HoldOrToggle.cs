namespace Tidemech.Platform.Input;

/// <summary>
/// A control that is on while its key is held or, when it toggles, turns on at one press of the
/// key and off at the next. <see cref="Reset"/> turns it off (a toggled control left on would
/// otherwise outlast whatever took the input away).
/// </summary>
public struct HoldOrToggle
{
    public bool On { get; private set; }

    /// <summary>Reads this frame's <paramref name="input"/> for <paramref name="key"/>; returns whether the control is on.</summary>
    public bool Update(InputState input, string key, bool toggles)
    {
        On = toggles ? On != input.WasKeyPressed(key) : input.IsKeyHeld(key);
        return On;
    }

    public void Reset() => On = false;
}
