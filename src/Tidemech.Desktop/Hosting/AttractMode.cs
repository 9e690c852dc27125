using Tidemech.Content.Attract;
using Tidemech.Game.State;
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Input;

namespace Tidemech.Desktop.Hosting;

/// <summary>
/// The attract mode behind the main menu. Once the player has left a scene that lets it play
/// (<see cref="SceneEntry.AttractBackdrop"/>) alone for <see cref="IdleSeconds"/>, with nothing
/// covering it, the shipped reel (<see cref="AttractReel"/>) plays on a host of its own
/// (<see cref="AttractHost"/>), one frame for each of the game's, from its first frame to its last
/// and then from the start again; the front end draws its 3D view under the scene's UI. Any input
/// ends it at once (<see cref="Dismiss"/>, which the input source calls before the game sees the
/// input) and the idle wait begins again.
/// <para>
/// The reel's game never touches the player's: its own preferences in memory, no ads, no sound
/// output, and the game's shared statics swapped in around each of its frames and the player's put
/// back after (<see cref="SecondGameStatics"/>). Idle time is counted on the frames' own deltas,
/// so a run on a fixed step reaches the attract mode at the same frame every time. A reel that
/// cannot be read, a frame that throws, or a loop that ends on another checksum than the one
/// recorded (the game changed under the reel) turns the mode off for the rest of the run with a
/// warning: the player never watches a run go astray twice.
/// </para>
/// </summary>
internal sealed class AttractMode
{
    /// <summary>
    /// How long the scene must be left alone before the reel plays: long enough that a player
    /// reading the menu is not interrupted, short enough that a menu left alone comes to life.
    /// </summary>
    public const float IdleSeconds = 15f;

    /// <summary>Degrees the reel's view is turned right of its camera, so its robot walks left of the menu's buttons.</summary>
    public const float ViewTurn = 28f;

    private readonly Func<InputRecording> _reel;
    private readonly string _checksum;
    private readonly Log _log;
    private InputRecording? _recording;
    private ReplayInputSource? _replay;
    private readonly SecondGameStatics _statics = new();
    private double _idle;

    /// <param name="reel">Reads the reel (the shipped one in the game); called once, when the reel first plays.</param>
    /// <param name="checksum">The checksum a whole loop of the reel must end with.</param>
    /// <param name="log">The game's log, for the warnings that turn the mode off and the reel's own.</param>
    public AttractMode(Func<InputRecording> reel, string checksum, Log log)
    {
        _reel = reel;
        _checksum = checksum;
        _log = log;
    }

    /// <summary>The mode with the reel the game ships with.</summary>
    public static AttractMode Shipped(Log log) => new(AttractReel.Load, AttractReel.Checksum, log);

    /// <summary>The reel's host while it plays, else null; draw its scene's 3D view behind the UI.</summary>
    public Host? Playing { get; private set; }

    /// <summary>False once something turned the mode off for the rest of the run.</summary>
    public bool Enabled { get; private set; } = true;

    /// <summary>Whole loops of the reel played so far.</summary>
    public int Loops { get; private set; }

    /// <summary>Seconds the scene has been left alone.</summary>
    public double Idle => _idle;

    /// <summary>
    /// Called once a frame, before the game's frame: <paramref name="allowed"/> says whether the
    /// scene lets the reel play and nothing covers it, <paramref name="input"/> whether the player
    /// gave any input in the last frame. Starts the reel after the idle wait, or plays its next frame.
    /// </summary>
    public void Update(float delta, bool allowed, bool input)
    {
        if (!allowed || input || !Enabled)
        {
            Dismiss();
            return;
        }

        if (Playing == null)
        {
            _idle += delta;
            // Within a rounding of the wait, so a fixed step reaches it on the frame the sum of its steps says.
            if (_idle >= IdleSeconds - 1e-6)
            {
                Start();
            }

            return;
        }

        RunFrame();
        if (Playing != null && _replay!.IsFinished)
        {
            EndLoop();
        }
    }

    /// <summary>Ends the reel if it plays and starts the idle wait afresh; true when the reel was playing.</summary>
    public bool Dismiss()
    {
        _idle = 0;
        bool was = Playing != null;
        Playing = null;
        _replay = null;
        return was;
    }

    private void Start()
    {
        try
        {
            _recording ??= _reel();
        }
        catch (InputRecordingException e)
        {
            TurnOff("the attract reel cannot be read: " + e.Message);
            return;
        }

        _statics.Forget();
        using (_statics.Enter())
        {
            (Host host, ReplayInputSource replay) = AttractHost.ForReplay(_recording, _log);
            Playing = host;
            _replay = replay;
        }

        // Its first frame loads the level, so the first picture drawn is the level's.
        RunFrame();
    }

    private void RunFrame()
    {
        using (_statics.Enter())
        {
            try
            {
                Playing!.RunFrame(_replay!.NextDelta);
            }
            catch (Exception e)
            {
                TurnOff("a frame of the attract run failed: " + e);
            }
        }
    }

    private void EndLoop()
    {
        string reached = StateChecksum.ComputeHex(Playing!);
        if (reached != _checksum)
        {
            TurnOff($"the attract reel ended on checksum {reached}, not on the {_checksum} it was recorded with; the game has changed since it was recorded (record it again with --record-attract)");
            return;
        }

        Loops++;
        Playing = null;
        Start();
    }

    private void TurnOff(string why)
    {
        if (Enabled)
        {
            _log.Warning("The main menu's attract run is off for this run: " + why + ".");
        }

        Enabled = false;
        Dismiss();
    }
}
