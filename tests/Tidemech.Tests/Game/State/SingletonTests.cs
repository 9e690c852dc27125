/*
 * Checks how reading Jukebox.Instance resolves in the cases of none, one, two, an inactive one and
 * a destroyed one. The tests get a booted host with one frame already run from Scenes, read
 * Instance, and compare both the answer and the captured log lines. The instance and the destroyed
 * mark live in statics, so the constructor and Dispose clear them around each test. Sharing those
 * statics is also why the class belongs to the "Statics" collection, whose tests do not run in
 * parallel with one another.
 */
using Tidemech.Game.State;
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Engine;

namespace Tidemech.Tests.Game.State;

internal sealed class Jukebox : Singleton<Jukebox>
{
}

[Collection("Statics")]
public sealed class SingletonTests : IDisposable
{
    /// <summary>
    /// Must match the namespace and class name of Jukebox, because the expected log texts and the
    /// created object's name are built from it.
    /// </summary>
    private const string TypeName = "Tidemech.Tests.Game.State.Jukebox";
    private const string Destroyed = "[Singleton] Instance '" + TypeName + "' already destroyed on application quit. Won't create again - returning null.";
    /// <summary>
    /// Compared character for character, spacing and spelling included, so it can change only
    /// together with the message that is logged.
    /// </summary>
    private const string Duplicates = "[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopenning the scene might fix it.";

    public SingletonTests() => SingletonStatics.Forget<Jukebox>();

    public void Dispose() => SingletonStatics.Forget<Jukebox>();

    private static (Host Host, CapturingLogSink Log) Scenes(int jukeboxesInFirst, bool activeInFirst = true)
    {
        var scenes = new SceneList()
            .Add("First", scene =>
            {
                for (int i = 0; i < jukeboxesInFirst; i++)
                {
                    SceneObject o = scene.CreateObject("jukebox " + i);
                    // Set before the behaviour is added, so with false the Jukebox goes onto an
                    // object that is already inactive.
                    o.SetActive(activeInFirst);
                    o.AddBehaviour<Jukebox>();
                }
            })
            .Add("Second", scene => scene.CreateObject("jukebox in second").AddBehaviour<Jukebox>());
        var (host, log) = TestHosts.Create(scenes);
        host.Boot();
        host.Step();
        return (host, log);
    }

    [Fact]
    public void TheFirstReadWithNoneCreatesOneKeptAcrossLoadsAndLaterReadsAreSilent()
    {
        var (host, log) = Scenes(0);
        Jukebox created = Assert.IsType<Jukebox>(Jukebox.Instance);

        Assert.Equal(TypeName + " (Singleton)", created.Object.Name);
        Assert.Equal(
            new LogLine(LogLevel.Information, "[Singleton] An instance of " + TypeName + " is needed in the scene, so '" + TypeName + " (Singleton) (SceneObject)' was created with Keepwise."),
            Assert.Single(log.Lines));
        Assert.Same(created, Jukebox.Instance);
        Assert.Single(log.Lines);

        // First holds no jukebox here, so a reload would leave none unless the created object is
        // kept. The load needs the following Step to take effect.
        host.Scene.Load("First");
        host.Step();
        Assert.False(created.IsDestroyed);
        Assert.Same(created, Jukebox.Instance);
        Assert.Single(log.Lines);
    }

    [Fact]
    public void OneInTheSceneIsUsedAndNotKept()
    {
        var (host, log) = Scenes(1);
        Jukebox found = Assert.IsType<Jukebox>(Jukebox.Instance);
        Assert.Equal("jukebox 0", found.Object.Name);
        Assert.Equal(new LogLine(LogLevel.Information, "[Singleton] Using instance already created: jukebox 0"), Assert.Single(log.Lines));

        // Its scene goes, and with it the instance: from then on there is none, even though the
        // next scene has a Jukebox of its own.
        host.Scene.Load("Second");
        host.Step();
        Assert.True(found.IsDestroyed);
        log.Clear();
        // Read twice to show that the warning comes with each read and not just the first.
        Assert.Null(Jukebox.Instance);
        Assert.Null(Jukebox.Instance);
        Assert.Equal(new[] { new LogLine(LogLevel.Warning, Destroyed), new LogLine(LogLevel.Warning, Destroyed) }, log.Lines);
    }

    [Fact]
    public void TwoInTheSceneAreReportedAndTheFirstIsReturned()
    {
        var (host, log) = Scenes(2);
        Jukebox first = Assert.IsType<Jukebox>(Jukebox.Instance);
        Assert.Equal("jukebox 0", first.Object.Name);
        Assert.Equal(new LogLine(LogLevel.Error, Duplicates), Assert.Single(log.Lines));
        Assert.Same(first, Jukebox.Instance);
        Assert.Single(log.Lines);
        // The surplus instance is only reported: both are still in the scene afterwards.
        Assert.Equal(2, host.Scene.FindObjectsOfType<Jukebox>().Count);
    }

    [Fact]
    public void AnInactiveOneDoesNotCountSoANewOneIsCreated()
    {
        var (host, log) = Scenes(1, activeInFirst: false);
        Jukebox created = Assert.IsType<Jukebox>(Jukebox.Instance);
        Assert.Equal(TypeName + " (Singleton)", created.Object.Name);
        Assert.True(created.Object.KeptAcrossLoads);
        Assert.StartsWith("[Singleton] An instance of ", Assert.Single(log.Lines).Text, StringComparison.Ordinal);
        // The inactive jukebox is still in the scene, but this search passes over it too, so the
        // single hit is the created one.
        Assert.Single(host.Scene.FindObjectsOfType<Jukebox>());
    }

    [Fact]
    public void OnceDestroyedEveryReadWarnsAndAnswersNone()
    {
        var (host, log) = Scenes(0);
        Jukebox created = Jukebox.Instance!;
        host.Scene.Destroy(created.Object);
        host.Step();
        // A live Jukebox is present during the reads below, so their null can come only from the
        // destroyed mark and not from an empty scene.
        host.Scene.CreateObject("late jukebox").AddBehaviour<Jukebox>();
        log.Clear();

        for (int i = 0; i < 3; i++)
        {
            Assert.Null(Jukebox.Instance);
        }

        Assert.Equal(Enumerable.Repeat(new LogLine(LogLevel.Warning, Destroyed), 3), log.Lines);
        Assert.Single(host.Scene.FindObjectsOfType<Jukebox>());
    }
}
