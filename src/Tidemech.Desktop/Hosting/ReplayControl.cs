namespace Tidemech.Desktop.Hosting;

/// <summary>The replay bar's controls, in the bar's order.</summary>
internal enum ReplayControl
{
    PauseResume,
    Half,
    Normal,
    Double,
    Quadruple,
    Restart,
    FreeCamera,
    Exit,
}
