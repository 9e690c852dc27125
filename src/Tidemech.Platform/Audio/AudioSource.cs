using Tidemech.Platform.Engine;

namespace Tidemech.Platform.Audio;

/// <summary>
/// A sound source on an object. <see cref="Play"/> (re)starts the clip; <see cref="PlayOneShot"/>
/// plays a clip once over whatever is playing; <see cref="Mute"/> silences without stopping.
/// With <see cref="PlayOnCreate"/> the clip starts when the object is created.
/// What is audible also depends on the global <see cref="AudioListener"/>.
/// </summary>
public class AudioSource : Behaviour
{
    private readonly List<AudioClip> _oneShots = new();

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public bool Mute { get; set; }

    public float Volume { get; set; } = 1f;

    public bool PlayOnCreate { get; set; }

    /// <summary>Music sources follow the music volume of the desktop settings, others the effects volume.</summary>
    public bool IsMusic { get; set; }

    public bool IsPlaying { get; internal set; }

    /// <summary>Game seconds since the clip started (tracked even with no audio device).</summary>
    public float PlaybackTime { get; internal set; }

    /// <summary>Total times <see cref="Play"/> was called; tests read it.</summary>
    public int PlayCount { get; private set; }

    /// <summary>One-shots started and not yet finished.</summary>
    public IReadOnlyList<AudioClip> OneShots => _oneShots;

    /// <summary>Total one-shots started.</summary>
    public int OneShotCount { get; private set; }

    public void Play()
    {
        PlayCount++;
        IsPlaying = Clip != null;
        PlaybackTime = 0f;
        Host.Audio.NotifyPlay(this);
    }

    public void Stop()
    {
        IsPlaying = false;
        Host.Audio.NotifyStop(this);
    }

    public void PlayOneShot(AudioClip clip)
    {
        OneShotCount++;
        _oneShots.Add(clip);
        Host.Audio.NotifyOneShot(this, clip);
    }

    internal List<AudioClip> OneShotList => _oneShots;

    protected override void OnCreated()
    {
        Host.Audio.Register(this);
        if (PlayOnCreate && Clip != null)
        {
            Play();
        }
    }

    protected override void OnDestroyed()
    {
        Host.Audio.Unregister(this);
    }
}
