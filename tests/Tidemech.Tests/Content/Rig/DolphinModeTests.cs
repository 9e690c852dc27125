/*
 * Checks the robot's dolphin form: which of its models are drawn during and after the change, and
 * how fast it moves on land. The tests start on a small map with the message dismissed, switch
 * form through the on-screen buttons, and wait a fixed time for the change to play before looking
 * at the result.
 */
using System.Numerics;
using Tidemech.Content.Rig;
using Tidemech.Content.Templates;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;
using Tidemech.Platform.UI;
using Tidemech.Tests.Game.Mission;

namespace Tidemech.Tests.Content.Rig;

[Collection("Statics")]
public sealed class DolphinModeTests : MissionTestBase
{
    /// <summary>
    /// The soldier is six rows and four columns away from the player.
    /// </summary>
    private const string Field = """
        time: 60
        targets: 1
        message: Test
        soldier-range: 2
        map:
        ...........
        ...........
        .........S.
        ...........
        ...........
        ...........
        ...........
        ...........
        .....P.....
        ...........
        ...........
        """;

    private static Host Start()
    {
        Host host = RealMission.StartOn(Field);
        RealMission.Dismiss(host);
        host.Step();
        return host;
    }

    private static void Press(Host host, string name) => Assert.True(host.Ui.PressButton(host.Scene.FindByName(name)!.GetBehaviour<Button>()!));

    /// <summary>
    /// Counts a part only if its whole parent chain is active and its renderer is enabled, so an
    /// active but hidden model does not appear.
    /// </summary>
    private static List<string> DrawnParts(SceneObject robot) =>
        robot.SelfAndDescendants().Where(o => o.ActiveInHierarchy && o.GetBehaviour<MeshRenderer>() is { Enabled: true }).Select(o => Path(o, robot)).ToList();

    /// <summary>
    /// Builds the path upward and leaves the root out: a mesh on B under the robot's child A gives
    /// "A/B".
    /// </summary>
    private static string Path(SceneObject o, SceneObject root) => o.Parent == null || o.Parent == root ? o.Name : Path(o.Parent, root) + "/" + o.Name;

    [Fact]
    public void InDolphinModeOnlyTheDolphinIsDrawnAndTheShellComesBackForTheWayBack()
    {
        Host host = Start();
        SceneObject robot = host.Scene.FindWithTag("Player")!;
        // Children are found by position, so the order in which the model is built matters.
        SceneObject dolphin = robot.GetChild(PlayerModelBuilder.DolphinChild);
        SceneObject shell = robot.GetChild(PlayerModelBuilder.TransformChild);

        Press(host, "Dolphin Button");
        host.StepSeconds(1.3);
        Assert.True(dolphin.ActiveSelf);
        // Together with the check below, this means the shell is hidden by its renderers and not
        // by deactivation.
        Assert.True(shell.ActiveSelf, "the transformation model stays active while the dolphin shows");
        List<string> drawn = DrawnParts(robot);
        Assert.NotEmpty(drawn);
        // The slash keeps a sibling whose name merely begins the same from passing.
        Assert.All(drawn, part => Assert.StartsWith(dolphin.Name + "/", part));

        Press(host, "Robot Button");
        // Looks partway through the return, when the dolphin is gone and the shell is drawn again.
        host.StepSeconds(0.7);
        Assert.False(dolphin.ActiveSelf);
        Assert.Contains(DrawnParts(robot), part => part.StartsWith(shell.Name + "/", StringComparison.Ordinal));
    }

    [Fact]
    public void OnLandTheDolphinOnlyFlopsAlong()
    {
        Host host = Start();
        SceneObject robot = host.Scene.FindWithTag("Player")!;
        ThirdPersonController walker = robot.GetBehaviour<ThirdPersonController>()!;

        float walked = Walk(host, robot, 1.0);
        Press(host, "Dolphin Button");
        host.StepSeconds(1.3);
        Assert.True(walker.IsDolphin);
        Assert.False(walker.InWater);
        float flopped = Walk(host, robot, 1.0);

        Assert.InRange(walked, walker.WalkSpeed * 0.8f, walker.WalkSpeed * 1.05f);
        Assert.InRange(flopped, walker.FlopSpeed * 0.7f, walker.FlopSpeed * 1.05f);
    }

    /// <summary>
    /// Gives the average ground speed, ignoring height: 4 units in 1 second is 4. The input is
    /// cleared afterwards, or the robot would walk on into the next phase.
    /// </summary>
    private static float Walk(Host host, SceneObject robot, double seconds)
    {
        Vector3 from = robot.Position;
        host.Input.Move = new Vector2(0f, 1f);
        host.StepSeconds(seconds);
        host.Input.Move = Vector2.Zero;
        host.Step();
        Vector3 d = robot.Position - from;
        return new Vector2(d.X, d.Z).Length() / (float)seconds;
    }
}
