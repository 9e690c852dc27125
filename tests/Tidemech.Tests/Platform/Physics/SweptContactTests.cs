using System.Numerics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Physics;
using static Tidemech.Tests.Platform.Physics.PhysicsScene;

namespace Tidemech.Tests.Platform.Physics;

public class SweptContactTests
{
    /// <summary>A shot as the game moves it: straight on by speed × delta each frame, gone on its first collision.</summary>
    private sealed class Shot : Behaviour
    {
        public float Speed = 50f;
        public Vector3? HitAt;
        public Vector3 HitPoint;
        public int Hits;

        protected override void OnUpdate() => Object.Position += new Vector3(Speed * Time.DeltaTime, 0f, 0f);

        protected override void OnCollisionBegin(Contact contact)
        {
            Hits++;
            HitAt ??= Object.Position;
            HitPoint = contact.Point;
            Destroy(Object);
        }
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 10f)]
    public void AFastKinematicShotCannotPassAThinWall(float delta)
    {
        Host host = Empty(delta);
        var log = new List<string>();
        Log(Box(host, "wall", new Vector3(10f, 0f, 0f), new Vector3(0.1f, 3f, 3f)), log);
        // Start where no frame's position ever touches the wall (x = 0.3 + k·step), so only the sweep can see it.
        SceneObject shotObject = Sphere(host, "shot", new Vector3(0.3f, 0f, 0f), 0.1f);
        Kinematic(shotObject);
        Shot shot = shotObject.Add(new Shot());

        host.StepUntil(() => shotObject.IsDestroyed, 200);
        Assert.True(shotObject.IsDestroyed);
        Assert.Equal(1, shot.Hits);
        Assert.Equal(new[] { "wall:collision-begin:shot" }, log);
        float step = 50f * delta;
        Assert.InRange(shot.HitAt!.Value.X, 9.95f, 10.05f + step); // reported in the very step that crossed the wall
        Assert.InRange(shot.HitPoint.X, 9.9f, 10.1f); // the contact lies on the wall, not where the shot ended up
    }

    [Fact]
    public void AShotThatIsNotDestroyedEndsItsContactOnceItHasPassed()
    {
        Host host = Empty(1f / 10f);
        var log = new List<string>();
        Log(Box(host, "wall", new Vector3(10f, 0f, 0f), new Vector3(0.1f, 3f, 3f)), log);
        SceneObject shot = Sphere(host, "shot", new Vector3(0.3f, 0f, 0f), 0.1f);
        Kinematic(shot);
        shot.Add(new Mover(new Vector3(50f, 0f, 0f)));

        host.Step(4);
        Assert.Equal(new[] { "wall:collision-begin:shot", "wall:collision-end:shot" }, log);
    }

    [Fact]
    public void APlacedBodyIsNotSweptAlongTheWayItWasPut()
    {
        Host host = Empty();
        var log = new List<string>();
        Log(Box(host, "goal", new Vector3(50f, 0f, 0f), new Vector3(1f, 10f, 10f), trigger: true), log);
        SceneObject body = Sphere(host, "body", Vector3.Zero, 0.5f);
        Kinematic(body);
        host.Step();

        body.Position = new Vector3(100f, 0f, 0f); // set down at the level's start point, past the goal
        host.Step(2);
        Assert.Empty(log);
    }

    [Fact]
    public void ADynamicBodyThrownAtAThinWallReportsTheContact()
    {
        Host host = Empty(1f / 20f);
        var log = new List<string>();
        Log(Box(host, "wall", new Vector3(5f, 1f, 0f), new Vector3(0.05f, 3f, 3f)), log);
        SceneObject bolt = Sphere(host, "bolt", new Vector3(0f, 1f, 0f), 0.1f, trigger: true);
        var body = bolt.Add(new Rigidbody { UseGravity = false, Mass = 0.5f });
        body.AddImpulse(new Vector3(20f, 0f, 0f)); // 40 u/s: 2 units a step

        host.Step(5);
        Assert.Equal(new[] { "wall:trigger-begin:bolt", "wall:trigger-end:bolt" }, log);
        Assert.True(bolt.Position.X > 5f, "a trigger is not stopped by the wall");
    }

    private sealed class Mover : Behaviour
    {
        private readonly Vector3 _velocity;

        public Mover(Vector3 velocity) => _velocity = velocity;

        protected override void OnUpdate() => Object.Position += _velocity * Time.DeltaTime;
    }
}
