/*
 * Checks the warm-up that prepares a mission on another thread. One test runs its default steps
 * beside a booted main menu, two pass in steps of their own to control failure and timing, and the
 * last two query WarmUpMethods directly for the methods it offers to compile. The work starts
 * either through Begin or at the first frame after the warm-up joins a host as a service. What
 * went wrong reaches the log only while the host steps, so a test that reads the log must step
 * after WaitUntilFinished.
 */
using System.Reflection;
using Tidemech.Content.Levels;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Engine;

namespace Tidemech.Tests.Content.Levels;

/// <summary>
/// Tests of one collection do not run in parallel, which these need because UImanager's fields are
/// static and shared by the whole process.
/// </summary>
[Collection("Statics")]
public class MissionWarmUpTests
{
    // The warm-up runs beside a live game: nothing the game can see may change while it works.
    [Fact]
    public void ReadiesTheMissionWithoutTouchingTheRunningGame()
    {
        var (host, log, _) = GameRuns.Create();
        host.Boot(SceneNames.MainMenu);
        host.Step(10);
        // Values that differ from the defaults, so a reset or a write by the warm-up would show.
        UImanager.leveltime = 12.5f;
        UImanager.targetacheved = 3;
        // Taken after the statics are set; the host does not step again before the comparison, so
        // a difference can only come from the warm-up.
        string before = StateChecksum.ComputeHex(host);
        int objects = host.Scene.ObjectCount;

        MissionWarmUp warmUp = MissionWarmUp.Create();
        warmUp.Begin();
        warmUp.WaitUntilFinished();

        Assert.Equal(before, StateChecksum.ComputeHex(host));
        Assert.Equal(objects, host.Scene.ObjectCount);
        Assert.Equal(SceneNames.MainMenu, host.Scene.CurrentName);
        Assert.Equal((12.5f, 3), (UImanager.leveltime, UImanager.targetacheved));
        Assert.True(warmUp.PreparedMethods > 1000, $"only {warmUp.PreparedMethods} methods were compiled ahead");
        // Joins the host only after the comparisons, because stepping would change the state by
        // itself.
        host.AddService(warmUp);
        host.Step(2);
        Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Information);
        // Keeps 12.5 and 3 from leaking into the next test of the collection.
        GameStatics.Reset();
    }

    [Fact]
    public void BeginsAtTheFirstFrameAndWarnsOfAFailedStepOnceOnTheMainThreadAfterTheWorkEnds()
    {
        var (host, log) = TestHosts.Create();
        // Holds the second step open, so "started but not finished" is a lasting state and not a
        // race.
        using var hold = new ManualResetEventSlim();
        bool laterStepRan = false;
        MissionWarmUp warmUp = MissionWarmUp.Create(
            new WarmUpStep("reading the levels", _ => throw new LevelFormatException("level03.txt", 4, 2, "expected a number")),
            new WarmUpStep("waiting", _ => hold.Wait()),
            new WarmUpStep("noting", _ => laterStepRan = true));
        host.AddService(warmUp);
        Assert.False(warmUp.IsStarted);

        host.Step(3);
        Assert.True(warmUp.IsStarted);
        Assert.False(warmUp.IsFinished);
        // The failing step comes before the blocked one, yet nothing may be logged while work
        // remains.
        Assert.Empty(log.Lines);

        hold.Set();
        warmUp.WaitUntilFinished();
        // Several frames, so a warning repeated per frame would break the Single below.
        host.Step(3);

        Assert.True(laterStepRan);
        LogLine warning = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.StartsWith("Mission warm-up: reading the levels failed (LevelFormatException: ", warning.Text, StringComparison.Ordinal);
        Assert.Contains("level03.txt", warning.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void MethodsThatCannotBeCompiledAheadAreCountedAndNamedNotThrown()
    {
        var (host, log) = TestHosts.Create();
        // The definition of Empty has an unbound type argument, so the runtime has nothing
        // concrete to compile.
        MethodBase openGeneric = typeof(Enumerable).GetMethod(nameof(Enumerable.Empty))!;
        MethodBase plain = typeof(LevelHandler).GetMethod(nameof(LevelHandler.messagedialogOk))!;
        // The failure sits between two good entries: the repeated method counts again, giving 2
        // prepared and 1 failed, and shows that the work goes on after a failure.
        MissionWarmUp warmUp = MissionWarmUp.Create(new WarmUpStep("compiling", w => w.Prepare("the fixture", new[] { plain, openGeneric, plain })));
        warmUp.Begin();
        warmUp.WaitUntilFinished();
        host.AddService(warmUp);
        host.Step();

        Assert.Equal(2, warmUp.PreparedMethods);
        string warning = Assert.Single(log.Texts);
        Assert.StartsWith("Mission warm-up: 1 of the methods of the fixture could not be compiled ahead (the first, System.Linq.Enumerable.Empty: ", warning, StringComparison.Ordinal);
    }

    // Generic definitions and abstract methods have no code of their own to compile.
    [Fact]
    public void OnlyMethodsWithCodeOfTheirOwnAreOffered()
    {
        MethodBase[] methods = WarmUpMethods.OwnMethods(typeof(LevelHandler).Assembly).ToArray();

        Assert.Contains(methods, m => m.DeclaringType == typeof(LevelHandler) && m.Name == nameof(LevelHandler.messagedialogOk));
        Assert.Contains(methods, m => m is ConstructorInfo && m.DeclaringType == typeof(LevelHandler));
        // Read as three alternatives, since && binds tighter than ||: abstract, open generic, or a
        // static constructor.
        Assert.DoesNotContain(methods, m => m.IsAbstract || m.ContainsGenericParameters || m.IsStatic && m is ConstructorInfo);
    }

    // Generics over values get code of their own per instantiation; over references they share the runtime's.
    [Fact]
    public void TheGenericTypesOverValuesTheCodeNamesAreOfferedOnceEach()
    {
        MethodBase[] methods = WarmUpMethods.ValueTypeInstantiations(new[] { typeof(LevelDefinition).Assembly }).ToArray();

        Assert.Contains(methods, m => m.DeclaringType == typeof(List<LevelRect>) && m.Name == nameof(List<LevelRect>.Add));
        // The nested enumerator is a generic type of its own and takes its type argument from the
        // list.
        Assert.Contains(methods, m => m.DeclaringType == typeof(List<LevelOverride>.Enumerator) && m.Name == nameof(List<LevelOverride>.Enumerator.MoveNext));
        Assert.DoesNotContain(methods, m => m.DeclaringType == typeof(List<LevelEntity>));
        Assert.DoesNotContain(methods, m => m.DeclaringType!.IsInterface || typeof(Delegate).IsAssignableFrom(m.DeclaringType) || m.ContainsGenericParameters);
        Assert.Equal(methods.Length, methods.Distinct().Count());
    }
}
