using Tidemech.Platform.Engine;

namespace Tidemech.Content.Ghost;

/// <summary>
/// Moves the ghost along the best run's track: after every frame it stands where the best run's
/// robot stood after the same mission seconds (counted as <see cref="GhostRecorder"/> counts them),
/// as the robot or as the dolphin. It is shown while the "Ghost" option is on. It only moves its own
/// drawn-only objects: nothing of play can meet it and the state checksum leaves it out.
/// </summary>
public sealed class GhostRunner : Behaviour
{
    private float _elapsed;
    private int _cursor;

    public GhostTrack? Track { get; set; }

    public GhostService? Service { get; set; }

    /// <summary>The robot model the ghost shows on land.</summary>
    public SceneObject? Robot { get; set; }

    /// <summary>The dolphin model it shows in the water.</summary>
    public SceneObject? Dolphin { get; set; }

    /// <summary>The pose shown now.</summary>
    public GhostPose Pose { get; private set; }

    protected override void OnStart() => Place();

    protected override void OnLateUpdate()
    {
        if (Time.DeltaTime > 0f)
        {
            _elapsed += Time.DeltaTime;
        }

        Place();
    }

    private void Place()
    {
        if (Track == null)
        {
            return;
        }

        Pose = Track.PoseAt(_elapsed, ref _cursor);
        Object.Position = Pose.Position;
        Object.Rotation = Euler.ToQuaternion(0f, Pose.Yaw, 0f);
        bool shown = Service?.Shown ?? true;
        Robot?.SetActive(shown && !Pose.Dolphin);
        Dolphin?.SetActive(shown && Pose.Dolphin);
    }
}
