/*
 * Runs two small behaviours in throw-away scenes on a headless host: a spinner that turns by frame
 * count and a walker that reads its goal once. Each test builds its scene through TestHosts, steps
 * the host and looks the object up by name to check the result.
 */
using System.Numerics;
using Tidemech.Game.Mission;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Navigation;

namespace Tidemech.Tests.Game.Mission;

public class SmallBehaviourTests
{
    /// <summary>
    /// The absolute dot product is the cosine of half the angle between the two rotations, so the
    /// limit allows about half a degree. A spinner one frame off gives cos(0.5°) ≈ 0.99996 and
    /// fails.
    /// </summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual)
    {
        // q and -q are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(60, 1f)]
    [InlineData(30, 1f)]
    [InlineData(60, 0f)]
    public void NosRotateTurnsOneDegreePerFrameWhateverTheFrameRateOrTimeScale(int framesPerSecond, float timeScale)
    {
        var (host, _) = TestHosts.WithScene(scene => scene.CreateObject("Spinner").AddBehaviour<NosRotate>(), fixedDelta: 1f / framesPerSecond);
        host.Time.TimeScale = timeScale;
        SceneObject spinner = host.Find("Spinner");
        // At 60 frames per second this runs 60 frames, so 61 degrees are expected; at 30 it is 31.
        // Frames still run at time scale 0, hence 61 there too.
        host.StepSeconds(1.0);

        // One frame already ran when the scene was opened.
        AssertSameRotation(Euler.ToQuaternion(0, framesPerSecond + 1, 0), spinner.LocalRotation);
    }

    [Fact]
    public void NosRotateSpinsAboutItsOwnTiltedAxis()
    {
        var (host, _) = TestHosts.WithScene(scene =>
        {
            SceneObject o = scene.CreateObject("Spinner");
            o.LocalRotation = Euler.ToQuaternion(90, 0, 0);
            o.AddBehaviour<NosRotate>();
        });
        // 44 steps and the opening frame make 45 degrees. The spin stands on the right of the
        // product, which turns about the object's own axis.
        host.Step(44);
        AssertSameRotation(Euler.ToQuaternion(90, 0, 0) * Euler.ToQuaternion(0, 45, 0), host.Find("Spinner").LocalRotation);
    }

    [Fact]
    public void NavmovementSendsTheWalkerToTheGoalsFirstPositionOnly()
    {
        var (host, _) = TestHosts.WithScene(scene =>
        {
            SceneObject goal = scene.CreateObject("Goal");
            goal.Position = new Vector3(4, 0, 9);
            SceneObject walker = scene.CreateObject("Walker");
            walker.AddBehaviour<NavAgent>();
            walker.AddBehaviour<Navmovement>().goal = goal;
        });
        // Moved only after the opening frame, so a walker that kept following its goal would end
        // with this position as its destination.
        host.Find("Goal").Position = new Vector3(-20, 0, -20);
        host.Step(10);
        Assert.Equal(new Vector3(4, 0, 9), host.Find("Walker").GetBehaviour<NavAgent>()!.Destination);
    }
}
