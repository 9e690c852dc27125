using System.Numerics;
using Tidemech.Platform.Engine;

namespace Tidemech.Game.Mission;

/// <summary>
/// Shakes an object's local position while <see cref="shakeDuration"/> lasts (game time) and holds it
/// at its rest position otherwise; whatever moves the camera about moves its parent.
/// </summary>
public class CameraShake : Behaviour
{
    public SceneObject? camTransform;
    public float shakeDuration;
    public float shakeAmount = 0.7f;
    public float decreaseFactor = 1f;
    private Vector3 originalPos;

    protected override void OnCreated()
    {
        camTransform ??= Object;
    }

    protected override void OnEnabled() => originalPos = camTransform!.LocalPosition;

    protected override void OnUpdate()
    {
        if (shakeDuration > 0f)
        {
            camTransform!.LocalPosition = originalPos + Host.Random.InsideUnitSphere() * shakeAmount;
            shakeDuration -= Time.DeltaTime * decreaseFactor;
        }
        else
        {
            shakeDuration = 0f;
            camTransform!.LocalPosition = originalPos;
        }
    }
}
