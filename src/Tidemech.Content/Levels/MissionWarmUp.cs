using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Tidemech.Content.Scenes;
using Tidemech.Content.Sounds;
using Tidemech.Game.Mission;
using Tidemech.Platform.Engine;

namespace Tidemech.Content.Levels;

/// <summary>
/// Readies the first mission while the splash screens and the menus show, so that entering it
/// neither parses level files nor compiles most of the code it runs, and the menu does not wait
/// for its music. The game adds it as a frame service when it starts; at the end of the first
/// frame (the first screen built, so nothing of it waits) it starts a background thread of low
/// priority that, in order, builds <see cref="SoundBank.Shared"/>, reads the fifteen level files
/// into <see cref="LevelLibrary.Shared"/>'s cache (both are safe to fill from any thread, and a
/// scene that needs one first simply waits for it as it would for its own build), resolves the
/// behaviours' calls by name (<see cref="Scheduler.PrepareCallsByName"/>), and then has
/// the runtime compile the methods of the game's own assemblies and of the generic types over
/// values they name (<see cref="WarmUpMethods"/>) with
/// <see cref="RuntimeHelpers.PrepareMethod(RuntimeMethodHandle, RuntimeTypeHandle[])"/>, which
/// runs none of them. That thread touches no scene, host, preference or other game state, and the
/// main thread never waits for it: a mission entered before it is done compiles the rest itself,
/// as it would without it. A step that fails is skipped, and each failure is reported once, on
/// the main thread, as a warning line of the log.
/// </summary>
public sealed class MissionWarmUp : IFrameService
{
    private readonly IReadOnlyList<WarmUpStep> _steps;
    private readonly List<string> _problems = new();
    private readonly Thread _thread;
    private long _startedAt;
    private bool _started;
    private long _finishedAt;
    private volatile bool _finished;
    private bool _reported;
    private int _prepared;

    private MissionWarmUp(IReadOnlyList<WarmUpStep> steps)
    {
        _steps = steps;
        _thread = new Thread(Run) { IsBackground = true, Name = "Mission warm-up", Priority = ThreadPriority.BelowNormal };
    }

    /// <summary>True once the background work has begun (at the first frame's end).</summary>
    public bool IsStarted => _started;

    /// <summary>True once every step has run (or failed).</summary>
    public bool IsFinished => _finished;

    /// <summary>How long the work took from its beginning to its end; zero until it is finished.</summary>
    public TimeSpan Duration => _finished ? Stopwatch.GetElapsedTime(_startedAt, _finishedAt) : TimeSpan.Zero;

    /// <summary>How many methods were compiled ahead (read it once finished).</summary>
    public int PreparedMethods => _finished ? _prepared : 0;

    /// <summary>The game's warm-up: the sounds, the levels, then the content, game and engine assemblies' code.</summary>
    public static MissionWarmUp Create()
    {
        Assembly[] game = { typeof(MissionScene).Assembly, typeof(LevelHandler).Assembly, typeof(Host).Assembly };
        var steps = new List<WarmUpStep>
        {
            new("building the sounds", _ => GC.KeepAlive(SoundBank.Shared)),
            new("reading the levels", _ => LevelLibrary.Shared.All()),
        };
        steps.Add(new("resolving the calls by name", _ => PrepareCallsByName(game)));
        steps.AddRange(game.Select(PrepareStep));
        steps.Add(new("compiling the generic types over values", warmUp => warmUp.Prepare("the generic types over values", WarmUpMethods.ValueTypeInstantiations(game))));
        return new MissionWarmUp(steps);
    }

    internal static MissionWarmUp Create(params WarmUpStep[] steps) => new(steps);

    /// <summary>Resolves the by-name calls of every behaviour of the assemblies, so a mission's first delayed call (the level-complete dialog's) allocates nothing.</summary>
    internal static void PrepareCallsByName(IEnumerable<Assembly> assemblies)
    {
        foreach (Type type in assemblies.SelectMany(a => a.GetTypes()))
        {
            Scheduler.PrepareCallsByName(type);
        }
    }

    /// <summary>Compiles the methods of the assembly's own types.</summary>
    internal static WarmUpStep PrepareStep(Assembly assembly) =>
        new("compiling " + assembly.GetName().Name, warmUp => warmUp.Prepare(assembly.GetName().Name!, WarmUpMethods.OwnMethods(assembly)));

    /// <summary>Begins the background work now (the first frame's end does it for the game); once only.</summary>
    internal void Begin()
    {
        if (!_started)
        {
            _started = true;
            _startedAt = Stopwatch.GetTimestamp();
            _thread.Start();
        }
    }

    /// <summary>Waits for the work to end (tests and tools; the game never waits).</summary>
    internal void WaitUntilFinished() => _thread.Join();

    public void Tick(Host host)
    {
        if (_reported)
        {
            return;
        }

        if (!IsStarted)
        {
            Begin();
            return;
        }

        if (!_finished)
        {
            return;
        }

        _reported = true;
        foreach (string problem in _problems)
        {
            host.Log.Warning("Mission warm-up: " + problem + "; the mission readies that part itself when it loads.");
        }
    }

    /// <summary>Compiles the methods, counting those that could be; the first failure of the set is kept as a problem.</summary>
    internal void Prepare(string what, IEnumerable<MethodBase> methods)
    {
        int failed = 0;
        string? first = null;
        foreach (MethodBase method in methods)
        {
            try
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle, method.DeclaringType is { IsConstructedGenericType: true } generic ? generic.GetGenericArguments().Select(a => a.TypeHandle).ToArray() : null);
                _prepared++;
            }
            catch (Exception e)
            {
                failed++;
                first ??= method.DeclaringType?.FullName + "." + method.Name + ": " + e.Message;
            }
        }

        if (failed > 0)
        {
            _problems.Add(failed + " of the methods of " + what + " could not be compiled ahead (the first, " + first + ")");
        }
    }

    private void Run()
    {
        foreach (WarmUpStep step in _steps)
        {
            try
            {
                step.Run(this);
            }
            catch (Exception e)
            {
                _problems.Add(step.What + " failed (" + e.GetType().Name + ": " + e.Message + ")");
            }
        }

        _finishedAt = Stopwatch.GetTimestamp();
        _finished = true;
    }
}
