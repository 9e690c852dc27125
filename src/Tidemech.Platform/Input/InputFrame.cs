using System.Numerics;

namespace Tidemech.Platform.Input;

/// <summary>
/// One frame of player input as an <see cref="IInputSource"/> left it, and the real seconds the
/// frame ran for. Immutable; key lists are in ordinal order, so two frames with the same input
/// compare equal however their sources added the keys. Applying a frame to an
/// <see cref="InputState"/> reproduces that state exactly, pressed marks included.
/// </summary>
public sealed class InputFrame
{
    private static readonly string[] NoKeys = Array.Empty<string>();

    public InputFrame(
        IReadOnlyList<string> heldKeys,
        IReadOnlyList<string> pressedKeys,
        Vector2 move,
        Vector2 look,
        Vector2 pointerPosition,
        bool pointerHeld,
        bool pointerPressed,
        bool pointerReleased,
        float delta)
    {
        HeldKeys = Sorted(heldKeys);
        PressedKeys = Sorted(pressedKeys);
        Move = move;
        Look = look;
        PointerPosition = pointerPosition;
        PointerHeld = pointerHeld;
        PointerPressed = pointerPressed;
        PointerReleased = pointerReleased;
        Delta = delta;
    }

    /// <summary>A frame with nothing held or moved, the pointer at the origin.</summary>
    public static InputFrame Idle(float delta) =>
        new(NoKeys, NoKeys, Vector2.Zero, Vector2.Zero, Vector2.Zero, false, false, false, delta);

    public IReadOnlyList<string> HeldKeys { get; }

    public IReadOnlyList<string> PressedKeys { get; }

    public Vector2 Move { get; }

    public Vector2 Look { get; }

    public Vector2 PointerPosition { get; }

    public bool PointerHeld { get; }

    public bool PointerPressed { get; }

    public bool PointerReleased { get; }

    /// <summary>Real seconds the frame ran for (already clamped by the host).</summary>
    public float Delta { get; }

    /// <summary>Whether the state holds exactly this frame's input (the delta aside).</summary>
    public bool Matches(InputState input) =>
        input.Move == Move
        && input.Look == Look
        && input.PointerPosition == PointerPosition
        && input.PointerHeld == PointerHeld
        && input.PointerPressed == PointerPressed
        && input.PointerReleased == PointerReleased
        && SameKeys(input.HeldKeys, HeldKeys)
        && SameKeys(input.PressedKeys, PressedKeys);

    /// <summary>Same input and same delta, compared bit for bit.</summary>
    public bool SameAs(InputFrame other) =>
        ReferenceEquals(this, other)
        || (other.Move == Move
            && other.Look == Look
            && other.PointerPosition == PointerPosition
            && other.PointerHeld == PointerHeld
            && other.PointerPressed == PointerPressed
            && other.PointerReleased == PointerReleased
            && BitConverter.SingleToInt32Bits(other.Delta) == BitConverter.SingleToInt32Bits(Delta)
            && other.HeldKeys.SequenceEqual(HeldKeys, StringComparer.Ordinal)
            && other.PressedKeys.SequenceEqual(PressedKeys, StringComparer.Ordinal));

    public static InputFrame Capture(InputState input, float delta) =>
        new(input.HeldKeys.ToArray(), input.PressedKeys.ToArray(), input.Move, input.Look, input.PointerPosition,
            input.PointerHeld, input.PointerPressed, input.PointerReleased, delta);

    /// <summary>The same input with another delta; this frame itself when the delta is the same.</summary>
    public InputFrame WithDelta(float delta) =>
        BitConverter.SingleToInt32Bits(delta) == BitConverter.SingleToInt32Bits(Delta)
            ? this
            : new InputFrame(HeldKeys, PressedKeys, Move, Look, PointerPosition, PointerHeld, PointerPressed, PointerReleased, delta);

    /// <summary>Makes the state hold exactly this frame's input.</summary>
    public void ApplyTo(InputState input)
    {
        input.RestoreKeys(HeldKeys, PressedKeys);
        input.Move = Move;
        input.Look = Look;
        input.PointerPosition = PointerPosition;
        input.PointerHeld = PointerHeld;
        input.PointerPressed = PointerPressed;
        input.PointerReleased = PointerReleased;
    }

    private static string[] Sorted(IReadOnlyList<string> keys)
    {
        if (keys.Count == 0)
        {
            return NoKeys;
        }

        string[] copy = keys.ToArray();
        Array.Sort(copy, StringComparer.Ordinal);
        return copy;
    }

    private static bool SameKeys(IReadOnlyCollection<string> live, IReadOnlyList<string> recorded)
    {
        if (live.Count != recorded.Count)
        {
            return false;
        }

        for (int i = 0; i < recorded.Count; i++)
        {
            if (!live.Contains(recorded[i]))
            {
                return false;
            }
        }

        return true;
    }
}
