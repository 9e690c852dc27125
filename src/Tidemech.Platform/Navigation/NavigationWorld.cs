using Tidemech.Platform.Engine;

namespace Tidemech.Platform.Navigation;

/// <summary>The walkable grid of the current scene, baked from its static solid colliders, and the path finder over it.</summary>
public sealed class NavigationWorld
{
    private readonly Host _host;

    internal NavigationWorld(Host host) => _host = host;

    internal Host Host => _host;
}
