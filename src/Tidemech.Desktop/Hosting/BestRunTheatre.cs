using System.Globalization;
using Tidemech.Game.Records;
using Tidemech.Game.State;
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Input;

namespace Tidemech.Desktop.Hosting;

/// <summary>
/// Plays a best run back in the window, from the level selection's "WATCH BEST RUN". The run plays
/// on a host of its own (<see cref="ReplayHost"/>: its recording's seed, clock, preferences and
/// assists, in memory), with the game's shared statics swapped in around each of its frames
/// (<see cref="SecondGameStatics"/>), so the player's game (its scene, progress, money and
/// records) stands still and untouched until the player leaves. A speed of
/// <see cref="ReplayPace"/> runs more or fewer recorded frames in a real frame, never another
/// step; at the end the run stops on its last frame and says whether it
/// reached the checksum its record keeps. A run that cannot be watched (its file missing or
/// damaged, another version's, a changed level file) is refused with a notice and nothing starts.
/// </summary>
internal sealed class BestRunTheatre : IBestRunViewer, IFrameService
{
    private readonly IRunRecords _records;
    private readonly Log _log;
    private readonly Func<InputRecording, Host> _makeHost;
    private RunKey? _asked;
    private InputRecording? _recording;
    private RunResult _result;
    private readonly SecondGameStatics _statics = new();
    private string? _notice;

    /// <param name="makeHost">Makes the host a recording plays on (<see cref="ReplayHost.Create"/> with the front end's options stand-in).</param>
    public BestRunTheatre(IRunRecords records, Log log, Func<InputRecording, Host> makeHost)
    {
        _records = records;
        _log = log;
        _makeHost = makeHost;
    }

    /// <summary>The replay's host while a run is watched, else null.</summary>
    public Host? Playing { get; private set; }

    /// <summary>The run being watched.</summary>
    public RunResult Watching => _result;

    public ReplayPace Pace { get; } = new();

    /// <summary>Whether the view is the player's own free camera rather than the run's.</summary>
    public bool FreeCamera { get; set; }

    /// <summary>Whether the run has played to its last frame.</summary>
    public bool AtEnd { get; private set; }

    /// <summary>At the end: whether the replay reached the checksum its record keeps (null for a record that keeps none).</summary>
    public bool? ReachedRecordedEnd { get; private set; }

    /// <summary>Frames played of the recording's frames.</summary>
    public (int Played, int Total) Frames => Playing?.InputSource is ReplayInputSource replay ? (replay.FrameIndex, replay.Recording.FrameCount) : (0, 0);

    /// <summary>A line for the player about the last request (why a run cannot be watched), once; null when there is none.</summary>
    public string? TakeNotice()
    {
        string? notice = _notice;
        _notice = null;
        return notice;
    }

    public bool CanWatch(RunKey key) => _records.Best(key) != null;

    public void Watch(RunKey key) => _asked = key;

    public void Tick(Host host)
    {
    }

    /// <summary>Once a real frame, instead of the game's frame while a run plays: starts a run asked for, or plays the next frames of the one watched.</summary>
    public void Update()
    {
        if (_asked is RunKey key)
        {
            _asked = null;
            Start(key);
        }

        if (Playing == null || AtEnd)
        {
            return;
        }

        for (int frames = Pace.FramesThisFrame(); frames > 0 && !ReplayHost.Finished(Playing); frames--)
        {
            if (!RunFrame())
            {
                return;
            }
        }

        if (ReplayHost.Finished(Playing))
        {
            ReachEnd();
        }
    }

    public void Apply(ReplayControl control)
    {
        if (Playing == null)
        {
            return;
        }

        switch (control)
        {
            case ReplayControl.PauseResume when AtEnd:
                Restart();
                break;
            case ReplayControl.PauseResume:
                Pace.Paused = !Pace.Paused;
                break;
            case ReplayControl.Half:
                Pace.SetSpeed(0.5f);
                break;
            case ReplayControl.Normal:
                Pace.SetSpeed(1f);
                break;
            case ReplayControl.Double:
                Pace.SetSpeed(2f);
                break;
            case ReplayControl.Quadruple:
                Pace.SetSpeed(4f);
                break;
            case ReplayControl.Restart:
                Restart();
                break;
            case ReplayControl.FreeCamera:
                FreeCamera = !FreeCamera;
                break;
            case ReplayControl.Exit:
                Exit();
                break;
        }
    }

    /// <summary>Leaves the replay: the game's own scene shows again as it was left.</summary>
    public void Exit()
    {
        Playing = null;
        _recording = null;
        AtEnd = false;
        FreeCamera = false;
        _statics.Forget();
    }

    /// <summary>"Level 1 · best run · ×2 · 0:42 / 1:10" and what the end found.</summary>
    public string Status()
    {
        if (Playing == null)
        {
            return "";
        }

        (int played, int total) = Frames;
        double seconds = _recording!.Frames.Take(played).Sum(f => (double)f.Delta);
        string speed = Pace.Speed == 0.5f ? "\u00d70.5" : "\u00d7" + Pace.Speed.ToString(CultureInfo.InvariantCulture);
        string state = AtEnd ? (ReachedRecordedEnd == false ? "end (it went another way than the run did)" : "end of the run") : Pace.Paused ? "paused" : speed;
        return string.Create(CultureInfo.InvariantCulture, $"Level {_result.Level} \u00b7 best run \u00b7 {state} \u00b7 {Clock(seconds)} / {Clock(_recording.Duration)} \u00b7 frame {played} of {total}");
    }

    private static string Clock(double seconds) => string.Create(CultureInfo.InvariantCulture, $"{(int)seconds / 60}:{(int)seconds % 60:00}");

    private void Start(RunKey key)
    {
        if (!_records.TryLoadRecording(key, out InputRecording? recording, out string problem))
        {
            _notice = problem;
            return;
        }

        if (ReplayCompatibility.Refusal(recording!) is string refusal)
        {
            _notice = "This best run cannot be watched: " + refusal;
            return;
        }

        if (RecordedAssists.For(recording!, out string? assistProblem) == null && assistProblem != null)
        {
            _notice = "This best run cannot be watched: " + assistProblem;
            return;
        }

        _recording = recording;
        _result = _records.Best(key)!.Value;
        Pace.Paused = false;
        Pace.Reset();
        Restart();
    }

    private void Restart()
    {
        AtEnd = false;
        ReachedRecordedEnd = null;
        Pace.Reset();
        _statics.Forget();
        using (_statics.Enter())
        {
            Playing = _makeHost(_recording!);
        }
    }

    private bool RunFrame()
    {
        bool ran = true;
        using (_statics.Enter())
        {
            try
            {
                Playing!.RunFrame(ReplayHost.NextDelta(Playing));
            }
            catch (Exception e)
            {
                _log.Error("A frame of the watched best run failed: " + e);
                _notice = "The best run stopped: a frame of it failed (see the log).";
                Exit();
                ran = false;
            }
        }

        // A run that was left while it played starts from the launch values when watched again.
        if (Playing == null)
        {
            _statics.Forget();
        }

        return ran;
    }

    private void ReachEnd()
    {
        AtEnd = true;
        Pace.Paused = true;
        if (_result.Checksum.Length == 0)
        {
            return;
        }

        string reached = ReplayHost.SceneChecksum(Playing!, _recording!);
        ReachedRecordedEnd = reached == _result.Checksum;
        if (ReachedRecordedEnd == false)
        {
            _log.Warning($"The best run of level {_result.Level} ended on checksum {reached}, not on the {_result.Checksum} its run ended on; it went another way when replayed.");
        }
    }
}
