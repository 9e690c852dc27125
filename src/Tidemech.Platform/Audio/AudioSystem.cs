using Tidemech.Platform.Diagnostics;

namespace Tidemech.Platform.Audio;

/// <summary>
/// The audio of a host: the global listener, the live sources and the backend that plays them.
/// Playback state is tracked here on real time whether or not a device exists; while the listener
/// is paused nothing advances. Every frame the backend gets the listener and all live sources.
/// </summary>
public sealed class AudioSystem
{
    public const string NoDeviceText = "No audio device: the game runs silent.";

    private readonly List<AudioSource> _sources = new();
    private readonly Log _log;
    private bool _warnedNoDevice;

    internal AudioSystem()
        : this(new Log())
    {
    }

    internal AudioSystem(Log log)
    {
        _log = log;
        Listener = new AudioListener(paused => Backend.ListenerPaused(paused));
    }

    public AudioListener Listener { get; }

    public IAudioBackend Backend { get; set; } = new NullAudioBackend();

    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>Says once per host, however often called, that there is no sound.</summary>
    public void NoDeviceWarning()
    {
        if (_warnedNoDevice)
        {
            return;
        }

        _warnedNoDevice = true;
        _log.Warning(NoDeviceText);
    }

    /// <summary>The gain a backend should give the source now: 0 when muted or paused, else its volume times the listener's.</summary>
    public float EffectiveVolume(AudioSource source) =>
        source.Mute || Listener.Paused ? 0f : source.Volume * Listener.Volume;

    internal void Register(AudioSource source)
    {
        if (!_sources.Contains(source))
        {
            _sources.Add(source);
        }
    }

    internal void Unregister(AudioSource source)
    {
        _sources.Remove(source);
        Backend.Stop(source);
    }

    internal void NotifyPlay(AudioSource source) => Backend.Play(source);

    internal void NotifyStop(AudioSource source) => Backend.Stop(source);

    internal void NotifyOneShot(AudioSource source, AudioClip clip) => Backend.PlayOneShot(source, clip);

    /// <summary>Advances playback positions by the real frame time (paused listener: nothing moves) and lets the backend apply state.</summary>
    internal void Update(float unscaledDelta)
    {
        if (!Listener.Paused && unscaledDelta > 0f)
        {
            for (int i = 0; i < _sources.Count; i++)
            {
                _sources[i].Advance(unscaledDelta);
            }
        }

        Backend.Update(Listener, _sources);
    }
}
