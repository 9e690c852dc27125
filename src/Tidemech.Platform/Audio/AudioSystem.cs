namespace Tidemech.Platform.Audio;

/// <summary>
/// The audio of a host: the global listener, the live sources and the backend that plays them.
/// Playback state is tracked here on game time whether or not a device exists.
/// </summary>
public sealed class AudioSystem
{
    private readonly List<AudioSource> _sources = new();

    internal AudioSystem()
    {
    }

    public AudioListener Listener { get; } = new();

    public IAudioBackend Backend { get; set; } = new NullAudioBackend();

    public IReadOnlyList<AudioSource> Sources => _sources;

    internal void Register(AudioSource source) => _sources.Add(source);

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
        if (!Listener.Paused)
        {
            for (int i = 0; i < _sources.Count; i++)
            {
                AudioSource s = _sources[i];
                if (s.IsPlaying && s.Clip != null)
                {
                    s.PlaybackTime += unscaledDelta;
                    if (s.PlaybackTime >= s.Clip.LengthSeconds)
                    {
                        if (s.Loop)
                        {
                            s.PlaybackTime %= MathF.Max(s.Clip.LengthSeconds, 1e-3f);
                        }
                        else
                        {
                            s.IsPlaying = false;
                        }
                    }
                }

                // One-shots are bookkeeping only; they end after one frame's worth of tracking.
                if (s.OneShotList.Count > 0)
                {
                    s.OneShotList.Clear();
                }
            }
        }

        Backend.Update(Listener, _sources);
    }
}
