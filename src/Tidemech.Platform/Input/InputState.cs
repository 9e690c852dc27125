using System.Numerics;

namespace Tidemech.Platform.Input;

/// <summary>
/// What the player does in the current frame, filled by an <see cref="IInputSource"/> before the
/// frame runs. Keys are named in lower case ("t", "escape", "w", "space", ...). "Pressed" is true
/// only in the frame a key went down. The pointer is in UI reference space (1280×720) with its
/// origin at the top left; axes are in [-1, 1] (move: x right, y forward; look: degrees per frame
/// already scaled, x right, y up). A key something took before the game saw it (a dialog's shortcut,
/// an overlay's way out) is consumed: it reads as neither held nor pressed until it is released, so
/// a rule that watches the held key does not undo what the press just did.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<string> _held = new(StringComparer.Ordinal);
    private readonly HashSet<string> _pressed = new(StringComparer.Ordinal);
    private readonly HashSet<string> _heldLastFrame = new(StringComparer.Ordinal);
    private readonly HashSet<string> _consumed = new(StringComparer.Ordinal);

    public Vector2 Move { get; set; }

    public Vector2 Look { get; set; }

    public Vector2 PointerPosition { get; set; }

    public bool PointerHeld { get; set; }

    public bool PointerPressed { get; set; }

    public bool PointerReleased { get; set; }

    /// <summary>What the player last played with, as the source judged it; on-screen hints follow it.</summary>
    public InputDevice LastDevice { get; set; }

    /// <summary>Whether the on-screen touch controls (joystick, fire, transform) are for the player to use and so shown.</summary>
    public bool TouchControls { get; set; }

    /// <summary>
    /// Set by the game while it shows something the player answers with the pointer during play
    /// (a tutorial's button): a front end that takes the mouse for looking lets it go meanwhile.
    /// </summary>
    public bool PointerWanted { get; set; }

    /// <summary>Set while a full-screen overlay (an ad) takes the input; the game then sees nothing.</summary>
    public bool Blocked { get; set; }

    public bool IsKeyHeld(string key) => !Blocked && _held.Contains(key) && !_consumed.Contains(key);

    public bool WasKeyPressed(string key) => !Blocked && _pressed.Contains(key) && !_consumed.Contains(key);

    /// <summary>Hides a held key from the game until it is released; a key that is up is left alone.</summary>
    public void Consume(string key)
    {
        if (_held.Contains(key))
        {
            _consumed.Add(key);
        }
    }

    public IReadOnlyCollection<string> HeldKeys => _held;

    /// <summary>Keys that went down in this frame (as a source set them, whatever <see cref="Blocked"/> says).</summary>
    public IReadOnlyCollection<string> PressedKeys => _pressed;

    /// <summary>The same keys for a per-frame walk: a set's own enumerator is not boxed, so walking it allocates nothing.</summary>
    internal HashSet<string> PressedKeySet => _pressed;

    /// <summary>Replaces the held keys for the new frame; keys that were not held last frame count as pressed.</summary>
    public void SetHeldKeys(IEnumerable<string> keys)
    {
        _heldLastFrame.Clear();
        _heldLastFrame.UnionWith(_held);
        _held.Clear();
        _held.UnionWith(keys);
        ForgetReleasedConsumptions();
        _pressed.Clear();
        foreach (string k in _held)
        {
            if (!_heldLastFrame.Contains(k))
            {
                _pressed.Add(k);
            }
        }
    }

    /// <summary>Marks a key as held from this frame on (pressed in this frame if it was up).</summary>
    public void PressKey(string key)
    {
        if (_held.Add(key))
        {
            _pressed.Add(key);
        }
    }

    public void ReleaseKey(string key)
    {
        _held.Remove(key);
        _consumed.Remove(key);
    }

    /// <summary>Puts back a frame's keys exactly as captured, pressed marks included (replays use it).</summary>
    internal void RestoreKeys(IReadOnlyList<string> held, IReadOnlyList<string> pressed)
    {
        _heldLastFrame.Clear();
        _heldLastFrame.UnionWith(_held);
        _held.Clear();
        _pressed.Clear();
        for (int i = 0; i < held.Count; i++)
        {
            _held.Add(held[i]);
        }

        for (int i = 0; i < pressed.Count; i++)
        {
            _pressed.Add(pressed[i]);
        }

        ForgetReleasedConsumptions();
    }

    private void ForgetReleasedConsumptions()
    {
        if (_consumed.Count > 0)
        {
            _consumed.IntersectWith(_held);
        }
    }

    /// <summary>Clears the pressed-this-frame marks and the pointer edges; called at the start of every frame.</summary>
    public void EndFrame()
    {
        _pressed.Clear();
        PointerPressed = false;
        PointerReleased = false;
    }

    public void Clear()
    {
        _held.Clear();
        _consumed.Clear();
        _pressed.Clear();
        Move = Vector2.Zero;
        Look = Vector2.Zero;
        PointerHeld = false;
        PointerPressed = false;
        PointerReleased = false;
    }
}
