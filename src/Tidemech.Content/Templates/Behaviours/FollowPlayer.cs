using System.Numerics;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;

namespace Tidemech.Content.Templates.Behaviours;

/// <summary>Keeps its object at <see cref="Offset"/> from the object tagged "Player" (the snowfall over the car, wherever it drives); stays put while there is none.</summary>
public sealed class FollowPlayer : Behaviour
{
    private SceneObject? _player;

    public Vector3 Offset { get; set; }

    protected override void OnLateUpdate()
    {
        if (_player == null || _player.IsDestroyed)
        {
            _player = Scene.FindWithTag(Tags.Player);
            if (_player == null)
            {
                return;
            }
        }

        Object.Position = _player.Position + Offset;
    }
}
