using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Input;

namespace Tidemech.Game.Records;

/// <summary>
/// Records every mission in memory from its first frame of play and offers each completed one to
/// the records. It wraps the run's input source and changes nothing the game sees but the random
/// sequence: as the mission scene loads (<see cref="Scene.Loading"/>) it reseeds the host's random source
/// with a fresh seed, so the mission can be replayed on a new host made with that seed, started
/// in the mission from the preferences and the clock the run had then (all go in the recording's stamp). The
/// frame after the level-complete dialog opens, the recording ends and the run (time left as the
/// HUD shows it, kills, money earned, the scene's checksum) goes to <see cref="IRunRecords.Submit"/>
/// with the companions of every <see cref="IRunCompanionWriter"/> service. Leaving the mission any
/// other way drops its recording; a retry starts a new one. A mission longer than a recording may
/// hold (<see cref="InputRecording.MaxFrames"/>) is not offered. The assists of the front end's
/// <see cref="IAssistOptions"/> at the start go in the stamp (a replay plays with them); a run
/// whose assists, UI scale (where its clicks land) or view and control options (stamped too) changed on the way is not offered, with a line in the log, since its replay
/// would take another path; a run with any assist on (aim assist among them) is marked so.
/// </summary>
public sealed class MissionRecorder : IInputSource
{
    private readonly IInputSource? _inner;
    private readonly Relay _relay;
    private readonly IRunRecords _records;
    private readonly Func<int, RecordingStamp> _stampFor;
    private readonly Func<DateTime> _clock;
    private InputRecorder? _recorder;
    private UImanager? _hud;
    private double _timeOrigin;
    private int _earningAtStart;
    private int _level;
    private int _model;
    private string _assists = "";
    private Host? _host;
    private InputFrame? _polled;
    private RecordingClock _clockAtPoll;

    /// <param name="stampFor">The stamp of a recording of level N (the version and the level file's hash); the preferences are added here.</param>
    /// <param name="clock">The time a run ends, in UTC.</param>
    public MissionRecorder(IInputSource? inner, IRunRecords records, Func<int, RecordingStamp> stampFor, Func<DateTime>? clock = null)
    {
        _inner = inner;
        _relay = new Relay(inner);
        _records = records;
        _stampFor = stampFor;
        _clock = clock ?? (() => DateTime.UtcNow);
    }

    /// <summary>Whether a mission is being recorded.</summary>
    public bool Recording => _recorder != null;

    /// <summary>The source this one wraps.</summary>
    public IInputSource? Inner => _inner;

    public void Poll(Host host, InputState input)
    {
        if (_host != host)
        {
            _host = host;
            host.Scene.Loading += SceneLoading;
        }

        if (_recorder != null && Completed(host))
        {
            Offer(host);
        }

        _clockAtPoll = new RecordingClock(host.Time.Now, host.Time.UnscaledNow, host.Time.TimeScale);
        if (_recorder != null)
        {
            _recorder.Poll(host, input);
            return;
        }

        _inner?.Poll(host, input);
        _polled = _polled != null && _polled.Matches(input) ? _polled : InputFrame.Capture(input, host.FixedDelta);
    }

    // A load is carried out in the frame the mission was asked for, after that frame's input was
    // polled: the recording starts here, with that input as its first frame, and anything else
    // loading ends a recording unfinished.
    private void SceneLoading(string scene)
    {
        Host host = _host!;
        if (scene != SceneNames.Mission)
        {
            _recorder = null;
            return;
        }

        Begin(host);
        var first = new InputState();
        (_polled ?? InputFrame.Idle(host.FixedDelta)).ApplyTo(first);
        _relay.SkipNext = true;
        _recorder!.Poll(host, first);
    }

    private void Begin(Host host)
    {
        int seed = host.Random.Range(1, int.MaxValue);
        host.Random.Reseed(seed);
        _level = host.Preferences.GetInt(PreferenceKeys.Levelno);
        _model = host.Preferences.GetInt(PreferenceKeys.Vehicle);
        _earningAtStart = host.Preferences.GetInt(PreferenceKeys.Earning);
        _timeOrigin = _clockAtPoll.Now;
        _hud = null;
        _assists = AssistText(host);
        RecordingStamp stamp = (_stampFor(_level) with { Preferences = host.Preferences.Snapshot(), Assists = _assists, Clock = _clockAtPoll, UiScale = host.Ui.Scale }).WithOptionsOf(host);
        _recorder = new InputRecorder(_relay, seed, host.FixedDelta, SceneNames.Mission, _level, stamp: stamp);
    }

    // The assists as the stamp carries them: their text when any is on, "" for none.
    private static string AssistText(Host host) =>
        host.GetService<IAssistOptions>()?.Assists is { AnyOn: true } on ? on.ToText() : "";

    private bool Completed(Host host)
    {
        if (host.Scene.CurrentName != SceneNames.Mission)
        {
            return false;
        }

        _hud ??= host.Scene.FindWithTag(Tags.UICanvas)?.GetBehaviour<UImanager>();
        return _hud is { levelcomplete: not null } hud && hud.levelcomplete.ActiveSelf;
    }

    private void Offer(Host host)
    {
        InputRecorder recorder = _recorder!;
        _recorder = null;
        InputRecording recording = recorder.Finish();
        if (recorder.ReachedLimit)
        {
            return;
        }

        RecordingStamp stamp = recording.Stamp!;
        if (AssistText(host) != _assists || host.Ui.Scale != stamp.UiScale || !stamp.SameOptions(stamp.WithOptionsOf(host)))
        {
            string changed = AssistText(host) != _assists ? "its assists" : host.Ui.Scale != stamp.UiScale ? "the UI's scale" : "its view or control options";
            host.Log.Info($"The run of level {_level} is not kept as a record: {changed} changed during the mission, so its replay would not play out the same.");
            return;
        }

        var result = new RunResult(
            _level,
            _model,
            (int)Math.Round((double)UImanager.leveltime, MidpointRounding.ToEven),
            UImanager.targetacheved,
            (int)Math.Clamp((long)host.Preferences.GetInt(PreferenceKeys.Earning) - _earningAtStart, int.MinValue, int.MaxValue),
            _clock(),
            _assists.Length > 0 || (_hud?.AssistUsed ?? false) || host.GetService<IControlOptions>()?.AimAssist == true,
            StateChecksum.Format(StateChecksum.ComputeScene(host, _timeOrigin)));
        if (_records.Best(new RunKey(_level, _model)) is RunResult kept && !result.Beats(kept))
        {
            return;
        }

        var companions = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (IRunCompanionWriter writer in host.Services.OfType<IRunCompanionWriter>())
        {
            if (writer.ContentFor(result, recording) is byte[] content)
            {
                companions[writer.CompanionName] = content;
            }
        }

        if (_records.Submit(result, recording, companions))
        {
            host.Log.Info($"New best run of level {_level} with model {_model}: {result.SecondsLeft} s left, {result.Kills} kills.");
        }
    }

    // The recorder's view of the wrapped source, which can pass over one poll already made.
    private sealed class Relay : IInputSource
    {
        private readonly IInputSource? _inner;

        public Relay(IInputSource? inner) => _inner = inner;

        public bool SkipNext { get; set; }

        public void Poll(Host host, InputState input)
        {
            if (SkipNext)
            {
                SkipNext = false;
                return;
            }

            _inner?.Poll(host, input);
        }
    }
}
