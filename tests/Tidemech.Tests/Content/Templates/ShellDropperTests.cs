using Tidemech.Content.Templates.Behaviours;
using Tidemech.Platform.Engine;

namespace Tidemech.Tests.Content.Templates;

public sealed class ShellDropperTests
{
    /// <summary>Counts itself in, so the test sees when each dropper's shells appear.</summary>
    private sealed class Landed : Behaviour
    {
        public static readonly List<(string Shell, long Frame)> Seen = new();

        protected override void OnStart() => Seen.Add((Object.Name, Host.Time.FrameCount));
    }

    [Fact]
    public void ALevelsDroppersTakeTurnsHalfASecondApartAndKeepTheirPeriod()
    {
        Landed.Seen.Clear();
        var (host, _) = TestHosts.WithScene(
            scene =>
            {
                for (int turn = 0; turn < 3; turn++)
                {
                    string name = $"shell{turn}";
                    ShellDropper dropper = scene.CreateObject($"dropper{turn}").AddBehaviour<ShellDropper>();
                    dropper.Shell = new Template(name, root => root.AddBehaviour<Landed>());
                    dropper.Turn = turn;
                }
            },
            fixedDelta: 0.1f);

        host.StepSeconds(ShellDropper.FirstDrop + 3.5f + 1.5f);

        // Booted at frame 1: the first drop 2 s later (its shell starts the frame after), each next dropper 5 frames on, every 3.5 s again.
        Assert.Equal(
            new[] { ("shell0(Clone)", 22L), ("shell1(Clone)", 27L), ("shell2(Clone)", 32L), ("shell0(Clone)", 57L), ("shell1(Clone)", 62L), ("shell2(Clone)", 67L) },
            Landed.Seen);
    }
}
