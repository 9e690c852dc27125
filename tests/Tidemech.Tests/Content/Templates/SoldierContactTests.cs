/*
 * Pushes two soldiers into each other and compares the physics contact count with the count taken
 * while they stood apart, then drops one shell on both and expects two kills. The order matters:
 * the baseline is read before the move, and the shell comes after the contact check because it
 * destroys the soldiers.
 */
using System.Numerics;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Physics;
using Tidemech.Tests.Content;
using Tidemech.Tests.Game.Mission;

namespace Tidemech.Tests.Content.Templates;

[Collection("Statics")]
public sealed class SoldierContactTests : MissionTestBase
{
    // Two soldiers far from the robot, out of their chase range, so they stand where they are put.
    private const string Pair = """
        time: 60
        targets: 2
        message: Test
        soldier-range: 1
        map:
        ...........
        ..S.....S..
        ...........
        ...........
        ...........
        ...........
        ...........
        ...........
        .....P.....
        """;

    [Fact]
    public void SoldiersStandingInOneAnotherMakeNoContactYetAShellStillKillsBoth()
    {
        Host host = RealMission.StartOn(Pair);
        RealMission.Dismiss(host);
        host.Step(5);
        var soldiers = host.Scene.FindObjectsOfType<EnemyRagdoll>().Select(s => s.Object).ToArray();
        Assert.Equal(2, soldiers.Length);
        // A baseline rather than zero, so contacts that exist anyway do not disturb the
        // comparison.
        int apart = host.Physics.ContactCount;

        soldiers[1].Position = soldiers[0].Position + new Vector3(0.2f, 0f, 0f);
        host.Step(2);
        Assert.Equal(apart, host.Physics.ContactCount);

        // A shell is a kinematic body tagged as fire: it meets soldiers as it always has.
        UImanager.targetacheved = 0;
        SceneObject shell = host.Scene.CreateObject("Shell");
        shell.Tag = Tags.Fire;
        shell.Layer = GameLayers.PlayerShot;
        // The soldiers stand 0.2 apart, so this point is 0.1 from either along X and the 0.5
        // radius reaches both.
        shell.Position = soldiers[0].Position + new Vector3(0.1f, 1f, 0f);
        shell.Add(new SphereCollider { Radius = 0.5f });
        shell.Add(new Rigidbody { IsKinematic = true, UseGravity = false });
        host.Step(2);

        // The counter is static and was zeroed just before the shell, so 2 means one kill per
        // soldier.
        Assert.Equal(2, UImanager.targetacheved);
        Assert.All(soldiers, s => Assert.True(s.IsDestroyed));
    }
}
