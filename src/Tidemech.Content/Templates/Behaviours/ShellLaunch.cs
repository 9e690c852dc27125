using Tidemech.Content.Rig;
using Tidemech.Content.Ui;
using Tidemech.Game.Mission;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;

namespace Tidemech.Content.Templates.Behaviours;

/// <summary>On a player shell: when it leaves the muzzle, a flash there, a tracer to the aim point and a short kick of the camera, each heard.</summary>
public sealed class ShellLaunch : Behaviour
{
    private const float KickDegrees = 1.2f;

    public Rgba Glow { get; set; } = Palette.Glow;

    protected override void OnStart()
    {
        // The shell has just copied the shared aim point; it flies exactly along this line.
        CombatEffects.MuzzleFlash(Scene, Object.Position, Object.Rotation, Glow);
        CombatEffects.Tracer(Scene, Object.Position, RayCast.target, Glow);
        Scene.FindObjectOfType<CameraRig>()?.Kick(KickDegrees);
        Scene.FindObjectOfType<CombatFeedback>()?.ShotLeft();
    }
}
