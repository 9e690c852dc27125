namespace Tidemech.Platform.Engine;

/// <summary>
/// Where a behaviour stands in its lifecycle, its own enabled flag apart. The scene moves it on as
/// it delivers the calls: its created call takes it from <see cref="Added"/> to <see cref="Created"/>;
/// its enabled and disabled calls move it between the enabled and disabled form of the stage it is
/// in; queueing its start and the start pass taking it move it into and out of the two waiting
/// stages; its start call takes it to <see cref="Ticking"/> or <see cref="Paused"/>; its destruction
/// ends it in <see cref="Destroyed"/> from any stage. A template instance taken back for reuse gets
/// its build's stage back, <see cref="Added"/>.
/// </summary>
internal enum LifecyclePhase : byte
{
    /// <summary>In the scene with no call yet: its object has not been active since the build that added it ended.</summary>
    Added,

    /// <summary>Created and disabled; never started and no start waiting.</summary>
    Created,

    /// <summary>
    /// Enabled, never started and no start waiting: its start is about to be queued, or the start
    /// pass dropped it while a build held back its disabled call, and it starts once disabled and
    /// enabled again.
    /// </summary>
    Enabled,

    /// <summary>Enabled, with its start waiting for the next frame's start pass.</summary>
    StartWaiting,

    /// <summary>Disabled again while its start waits: the pass drops the start unless it is enabled first.</summary>
    StartWaitingDisabled,

    /// <summary>Started and enabled: the per-frame passes call it.</summary>
    Ticking,

    /// <summary>Started and disabled.</summary>
    Paused,

    /// <summary>Destroyed: no call reaches it again.</summary>
    Destroyed,
}
