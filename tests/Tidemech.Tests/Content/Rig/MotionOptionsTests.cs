/*
 * Runs the camera's shake and firing kick under chosen view options and compares what the camera
 * does. The shake test records two runs on separate hosts, one at full scale and one at the chosen
 * share, and matches them frame by frame. The kick test fires in a started mission and reads the
 * rig's kick angle once the shot shows.
 */
using System.Numerics;
using Tidemech.Content.Levels;
using Tidemech.Content.Rig;
using Tidemech.Content.Scenes;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Preferences;
using Tidemech.Platform.Rendering;
using Tidemech.Tests.Game.Mission;

namespace Tidemech.Tests.Content.Rig;

/// <summary>The player's motion choices: how much of a hit's shake is shown, and whether firing kicks the view.</summary>
[Collection("Statics")]
public sealed class MotionOptionsTests : MissionTestBase
{
    [Theory]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void TheShakeIsNarrowedByTheChosenShareAndDrawsTheSameRandomNumbers(float share)
    {
        Vector3[] full = ShakeOffsets(1f);
        Vector3[] narrowed = ShakeOffsets(share);
        // Without a visible shake in the full run, two still cameras would match and the loop
        // below would prove nothing.
        Assert.Contains(full, o => o.Length() > 0.05f);
        for (int i = 0; i < full.Length; i++)
        {
            // At a share of 0.5 an offset of 0.08 must come out as 0.04 in the same frame, which
            // needs both runs to draw the same random numbers. At 0 the camera must stay at rest.
            Assert.True(Vector3.Distance(full[i] * share, narrowed[i]) < 1e-5f, $"frame {i}");
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FiringKicksTheViewOnlyWhenTheKickIsOn(bool kick)
    {
        Host host = OptionedMission.Start(new MotionOptions(1f, kick));
        CameraRig rig = host.Scene.FindObjectOfType<CameraRig>()!;
        RealMission.PressFire(host);
        // Waiting for the muzzle flash proves a shot was fired; otherwise the case without a kick
        // would pass with no shot at all.
        Assert.True(host.StepUntil(() => host.Scene.FindByName(Tidemech.Content.Templates.CombatEffects.MuzzleFlashName) != null, 30));
        Assert.Equal(kick, rig.KickAngle > 0.5f);
    }

    private static Vector3[] ShakeOffsets(float share)
    {
        CameraShake shake = null!;
        var (host, _) = TestHosts.WithScene(scene =>
        {
            SceneObject cam = scene.CreateObject("Cam", scene.CreateObject("Rig"));
            cam.LocalPosition = new Vector3(0f, 3f, -1f);
            shake = cam.Add(new CameraShake());
        });
        host.AddService(new MotionOptions(share, true));
        // The rest position is taken before the shake starts, so each offset holds the shake's
        // displacement alone.
        Vector3 rest = shake.Object.LocalPosition;
        shake.shakeDuration = 0.2f;
        var offsets = new Vector3[20];
        for (int i = 0; i < offsets.Length; i++)
        {
            host.Step();
            offsets[i] = shake.Object.LocalPosition - rest;
        }

        return offsets;
    }

    private sealed class MotionOptions(float shake, bool kick) : IViewOptions, IFrameService
    {
        public float FieldOfView => 70f;

        public float ShakeScale => shake;

        public bool KickOnFire => kick;

        public void Tick(Host host)
        {
        }
    }
}
