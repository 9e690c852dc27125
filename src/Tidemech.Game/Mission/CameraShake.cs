using System.Numerics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;

namespace Tidemech.Game.Mission;

/// <summary>
/// Shakes an object's local position while <see cref="shakeDuration"/> lasts (game time) and holds it
/// at its rest position otherwise; whatever moves the camera about moves its parent. The front end's
/// <see cref="IViewOptions.ShakeScale"/> narrows the movement (to none at 0); the random draws stay
/// the same at every scale, so a replay plays out alike whatever the player chose.
/// </summary>
public class CameraShake : Behaviour
{
    public SceneObject? camTransform;
    public float shakeDuration;
    public float shakeAmount = 0.7f;
    public float decreaseFactor = 1f;
    private Vector3 originalPos;
    private IViewOptions? options;

    protected override void OnCreated()
    {
        camTransform ??= Object;
    }

    protected override void OnEnabled() => originalPos = camTransform!.LocalPosition;

    protected override void OnUpdate()
    {
        if (shakeDuration > 0f)
        {
            options ??= Host.GetService<IViewOptions>();
            float scale = options?.ShakeScale ?? 1f;
            camTransform!.LocalPosition = originalPos + Host.Random.InsideUnitSphere() * (shakeAmount * scale);
            shakeDuration -= Time.DeltaTime * decreaseFactor;
        }
        else
        {
            shakeDuration = 0f;
            camTransform!.LocalPosition = originalPos;
        }
    }
}
