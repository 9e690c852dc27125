namespace Tidemech.Platform.Engine;

/// <summary>A host-wide service ticked once per frame on the main thread, after the scheduler (ad stand-ins deliver their reports here).</summary>
public interface IFrameService
{
    void Tick(Host host);
}
