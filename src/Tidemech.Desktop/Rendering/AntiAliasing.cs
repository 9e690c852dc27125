namespace Tidemech.Desktop.Rendering;

/// <summary>How edges are smoothed. <see cref="Auto"/> picks by the renderer the window gets.</summary>
public enum AntiAliasing
{
    /// <summary>Off on a software renderer, where multisampling costs a third of the frame; 4× multisampling on a graphics card.</summary>
    Auto,
    Off,
    Msaa4x,
}
