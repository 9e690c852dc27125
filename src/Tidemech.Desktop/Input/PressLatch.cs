namespace Tidemech.Desktop.Input;

/// <summary>
/// Latches the edges of buttons (keys, mouse buttons, gamepad buttons, by code) sampled any number
/// of times per frame, so every press counts whatever its length: a press and release between two
/// frames is one press, seen as down for that one frame and released in it. A press the system
/// reports as an event (a key queue) counts even when no sample saw the button down.
/// <see cref="BeginFrame"/> hands the edges gathered since the last frame to the frame.
/// </summary>
internal sealed class PressLatch
{
    private readonly bool[] _down;
    private readonly bool[] _pressed;
    private readonly bool[] _released;
    private readonly bool[] _framePressed;
    private readonly bool[] _frameReleased;
    private readonly bool[] _frameDown;

    public PressLatch(int codes)
    {
        _down = new bool[codes];
        _pressed = new bool[codes];
        _released = new bool[codes];
        _framePressed = new bool[codes];
        _frameReleased = new bool[codes];
        _frameDown = new bool[codes];
    }

    /// <summary>The button's state as one poll of the system saw it.</summary>
    public void Sample(int code, bool down)
    {
        if (!InRange(code))
        {
            return;
        }

        if (down && !_down[code])
        {
            _pressed[code] = true;
        }
        else if (!down && _down[code])
        {
            _released[code] = true;
        }

        _down[code] = down;
    }

    /// <summary>A press event, which may already be over by the time the button is sampled.</summary>
    public void Press(int code)
    {
        if (InRange(code))
        {
            _pressed[code] = true;
        }
    }

    /// <summary>Starts a frame with the edges gathered since the last one.</summary>
    public void BeginFrame()
    {
        for (int i = 0; i < _down.Length; i++)
        {
            bool pressed = _pressed[i];
            _framePressed[i] = pressed;
            _frameDown[i] = _down[i] || pressed;
            _frameReleased[i] = _released[i] || (pressed && !_down[i]);
            _pressed[i] = false;
            _released[i] = false;
        }
    }

    /// <summary>Whether a press was gathered since the last frame began.</summary>
    public bool AnyPending => Array.IndexOf(_pressed, true) >= 0;

    /// <summary>Whether anything was pressed in this frame.</summary>
    public bool AnyPressed => Array.IndexOf(_framePressed, true) >= 0;

    public bool Pressed(int code) => InRange(code) && _framePressed[code];

    public bool Released(int code) => InRange(code) && _frameReleased[code];

    /// <summary>Down at the frame's start, or pressed since the last frame (a tap is down for one frame).</summary>
    public bool Down(int code) => InRange(code) && _frameDown[code];

    private bool InRange(int code) => code >= 0 && code < _down.Length;
}
