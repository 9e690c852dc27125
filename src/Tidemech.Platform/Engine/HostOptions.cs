using Tidemech.Platform.Input;
using Tidemech.Platform.Shell;
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Physics;
using Tidemech.Platform.Preferences;

namespace Tidemech.Platform.Engine;

/// <summary>What a host is made of; anything left unset gets a headless default.</summary>
public sealed class HostOptions
{
    public SceneList Scenes { get; init; } = new();

    public IPreferenceStore? Preferences { get; init; }

    public IShell? Shell { get; init; }

    /// <summary>The log to use; a front end passes one when something (the preference file) must log before the host exists.</summary>
    public Log? Log { get; init; }

    public DeviceInfo? Device { get; init; }

    public int Seed { get; init; } = 1;

    /// <summary>The delta used by <see cref="Host.Step"/>; 1/60 s unless set.</summary>
    public float FixedDelta { get; init; } = 1f / 60f;

    /// <summary>
    /// When true (tests), an exception thrown by a behaviour escapes the frame; when false (the
    /// game), it is written to the log as an error line and the frame goes on.
    /// </summary>
    public bool RethrowBehaviourExceptions { get; init; } = true;

    /// <summary>
    /// How many colliders play may add over those a scene set itself up with before the physics
    /// world's lists must grow: its first step makes that much room (see <see cref="PhysicsWorld"/>).
    /// A game sets it to what its scenes add in play; 256 unless set.
    /// </summary>
    public int PlayRoom { get; init; } = 256;
}
