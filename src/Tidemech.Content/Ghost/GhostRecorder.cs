using Tidemech.Content.Templates;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;

namespace Tidemech.Content.Ghost;

/// <summary>
/// Records the mission's ghost track: after every frame in which the mission clock ran (game time
/// went on), the robot's place, heading, whether it is the dolphin, and the targets destroyed so
/// far, stamped with the mission seconds played. Reads the game's state and changes none of it;
/// allocates nothing per frame but the track's own growth.
/// </summary>
public sealed class GhostRecorder : Behaviour
{
    private SceneObject? _player;
    private float _elapsed;

    public GhostService? Service { get; set; }

    protected override void OnStart() =>
        Service?.Begin(Preferences.GetInt(PreferenceKeys.Levelno), Preferences.GetInt(PreferenceKeys.Vehicle));

    protected override void OnLateUpdate()
    {
        if (Service == null || Time.DeltaTime <= 0f)
        {
            return;
        }

        if (_player is not { ActiveInHierarchy: true } || _player.IsDestroyed)
        {
            _player = Object.Scene.FindWithTag(Tags.Player);
            if (_player == null)
            {
                return;
            }
        }

        _elapsed += Time.DeltaTime;
        bool dolphin = _player.ChildCount > PlayerModelBuilder.DolphinChild && _player.GetChild(PlayerModelBuilder.DolphinChild).ActiveSelf;
        Service.Track.Add(new GhostPose(_elapsed, _player.Position, _player.EulerAngles.Y, dolphin, UImanager.targetacheved));
    }
}
