using Tidemech.Platform.Engine;

namespace Tidemech.Platform.Input;

/// <summary>Fills the input state at the start of each frame (the window, a replay, an autoplayer, a test).</summary>
public interface IInputSource
{
    void Poll(Host host, InputState input);
}
