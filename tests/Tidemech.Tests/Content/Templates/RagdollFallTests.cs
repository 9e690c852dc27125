/*
 * Shoots the one soldier on a small map and follows the body it leaves until that body is
 * destroyed. The test takes the body and its RagdollFall before firing, then steps the host
 * through the fall, the rest and the fade. The waits add up on one running clock, so changing one
 * of them moves the checks that come after it.
 */
using System.Numerics;
using Tidemech.Content.Rig;
using Tidemech.Content.Templates.Behaviours;
using Tidemech.Game.Mission;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;
using Tidemech.Tests.Content;
using Tidemech.Tests.Game.Mission;

namespace Tidemech.Tests.Content.Templates;

[Collection("Statics")]
public sealed class RagdollFallTests : MissionTestBase
{
    private const string Range = """
        time: 60
        targets: 2
        message: Test
        soldier-range: 3
        map:
        .........
        .........
        ....S....
        .........
        .........
        .........
        .........
        ....P....
        .........
        """;

    /// <summary>
    /// A soldier leaning to face the robot is shot: its body stands upright where it stood, has
    /// fallen to the ground within half a second, rests on it (neither floating nor sunk) while it
    /// lies, and then fades and is gone.
    /// </summary>
    [Fact]
    public void AShotSoldiersBodyFallsToTheGroundInHalfASecondRestsThereAndFades()
    {
        Host host = RealMission.StartOn(Range);
        RealMission.Dismiss(host);
        EnemyRagdoll soldier = host.Scene.FindObjectOfType<EnemyRagdoll>()!;
        SceneObject body = soldier.deadplace;
        RagdollFall fall = body.GetBehaviour<RagdollFall>()!;
        float ground = host.Physics.GroundHeight;
        host.Scene.FindObjectOfType<CameraRig>()!.AimAt(soldier.Object.Position + new Vector3(0, 1.2f, 0));
        RealMission.PressFire(host);
        Assert.True(host.StepUntil(() => body.ActiveSelf, 120), "the soldier is shot");

        Assert.True(Vector3.Dot(body.Up, Vector3.UnitY) > 0.9999f, "the body stands upright, whatever the soldier's lean");
        host.StepSeconds(0.5);
        // Height of the lowest drawn point above the ground: negative means sunk, positive means
        // floating.
        float rest = DrawnParts.Lowest(body) - ground;
        Assert.InRange(rest, -0.03f, 0.05f);
        // The body has now been active for about LieFor - 0.5 seconds, so this second measurement
        // catches slow sinking or drift.
        host.StepSeconds(fall.LieFor - 1f);
        Assert.InRange(DrawnParts.Lowest(body) - ground, -0.03f, 0.05f);
        Assert.True(body.ActiveInHierarchy && !body.IsDestroyed);

        // The total since the shot is LieFor + 0.5 + FadeFor / 2, which lands inside the fade; the
        // wide band allows for the extra half second.
        host.StepSeconds(1f + fall.FadeFor * 0.5f);
        MeshRenderer part = body.SelfAndDescendants().Select(o => o.GetBehaviour<MeshRenderer>()).First(r => r != null)!;
        Assert.InRange(part.Fade, 0.05f, 0.95f);
        host.StepSeconds(fall.FadeFor);
        Assert.True(body.IsDestroyed, "the body is gone once faded");
    }
}
