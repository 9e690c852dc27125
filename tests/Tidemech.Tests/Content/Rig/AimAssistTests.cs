/*
 * Turns the camera rig by a fixed look input and measures how far the yaw moves, with the
 * crosshair on a soldier or off it and the aim assist on or off. ChosenControls carries the assist
 * choice into the mission as a service. The look is slowed in just one of the three cases, when
 * both conditions hold.
 */
using System.Numerics;
using Tidemech.Content.Rig;
using Tidemech.Game.Mission;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Input;
using Tidemech.Tests.Game.Mission;

namespace Tidemech.Tests.Content.Rig;

/// <summary>The aim assist slows the look while the crosshair lies on a marked objective, and only then, and only when chosen.</summary>
[Collection("Statics")]
public sealed class AimAssistTests : MissionTestBase
{
    // A soldier 8 units ahead of the robot; it cannot reach the robot from there.
    private const string Range = """
        time: 60
        targets: 5
        message: Test
        soldier-range: 2
        map:
        ...........
        ...........
        ...........
        ...........
        .....S.....
        ...........
        ...........
        ...........
        ...........
        .....P.....
        ...........
        """;

    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    public void TheLookSlowsOverAMarkedObjectOnlyWithTheAssist(bool assist, bool onSoldier, bool slowed)
    {
        Host host = RealMission.StartOn(Range, service: new ChosenControls { AimAssist = assist });
        RealMission.Dismiss(host);
        CameraRig rig = host.Scene.FindObjectOfType<CameraRig>()!;
        SceneObject soldier = host.Scene.FindObjectOfType<EnemyRagdoll>()!.Object;
        SceneObject robot = host.Scene.FindWithTag("Player")!;
        // The aim point is either 1.2 above the soldier's feet or a spot on the ground to one side
        // of the robot, away from the soldier.
        rig.AimAt(onSoldier ? soldier.Position + new Vector3(0, 1.2f, 0) : robot.Position + new Vector3(-6f, 0f, 3f));
        host.Step();
        Assert.Equal(onSoldier, rig.CrosshairOnObjective());

        float yaw = rig.Yaw;
        host.Input.Look = new Vector2(2f, 0f);
        host.Step();
        // The look input is cleared after a single frame, so the measured turn is that of one
        // step.
        host.Input.Look = Vector2.Zero;
        float turned = rig.Yaw - yaw;
        // An input of 2 turns the view 2 degrees, or 2 times the rig's own scale when slowed, so
        // tuning the scale does not break the test.
        Assert.Equal(slowed ? 2f * rig.AssistLookScale : 2f, turned, 3);
    }

    private sealed class ChosenControls : IControlOptions, IFrameService
    {
        public bool AimToggles => false;

        public bool MapHeld => false;

        public bool AimAssist { get; init; }

        public void Tick(Host host)
        {
        }
    }
}
