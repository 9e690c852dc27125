using Tidemech.Platform.Engine;

namespace Tidemech.Platform.Audio;

/// <summary>
/// A sound source on an object. <see cref="Play"/> (re)starts the clip from its beginning;
/// <see cref="PlayOneShot"/> plays a clip once over whatever is playing, without touching it, and
/// that one-shot ends on its own when its clip has played through; <see cref="Stop"/> ends the clip
/// and every one-shot; <see cref="Mute"/> silences without stopping. With <see cref="PlayOnCreate"/>
/// the clip starts when the object is created and whenever it is enabled again; disabling a source
/// stops it. Playback positions advance on real time (time scale 0 does not hold sound), so they are
/// tracked even with no audio device; what is audible also depends on the global <see cref="AudioListener"/>.
/// </summary>
public class AudioSource : Behaviour
{
    // Room for the one-shots a busy source overlaps (a burst of short sounds in quick succession), so play does not grow the lists.
    private const int OneShotCapacity = 16;

    private readonly List<AudioClip> _oneShots = new(OneShotCapacity);
    private readonly List<float> _oneShotTimes = new(OneShotCapacity);
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public bool Mute { get; set; }

    /// <summary>In [0, 1].</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool PlayOnCreate { get; set; }

    /// <summary>Music sources follow the music volume of the desktop settings, others the effects volume.</summary>
    public bool IsMusic { get; set; }

    public bool IsPlaying { get; internal set; }

    /// <summary>Real seconds into the clip (wrapped when looping).</summary>
    public float PlaybackTime { get; internal set; }

    /// <summary>Total times <see cref="Play"/> was called; tests read it.</summary>
    public int PlayCount { get; private set; }

    /// <summary>One-shots started and not yet finished.</summary>
    public IReadOnlyList<AudioClip> OneShots => _oneShots;

    /// <summary>Total one-shots started.</summary>
    public int OneShotCount { get; private set; }

    /// <summary>Whether anything of this source is sounding or would sound unmuted: the clip or a one-shot.</summary>
    public bool IsBusy => IsPlaying || _oneShots.Count > 0;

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
        PlaybackTime = 0f;
        _oneShots.Clear();
        _oneShotTimes.Clear();
        Host.Audio.NotifyStop(this);
    }

    public void PlayOneShot(AudioClip clip)
    {
        OneShotCount++;
        _oneShots.Add(clip);
        _oneShotTimes.Add(0f);
        Host.Audio.NotifyOneShot(this, clip);
    }

    /// <summary>Real seconds into the one-shot at <paramref name="index"/> of <see cref="OneShots"/>.</summary>
    public float OneShotTime(int index) => _oneShotTimes[index];

    internal List<AudioClip> OneShotList => _oneShots;

    /// <summary>Moves the clip and the one-shots on by <paramref name="dt"/> real seconds.</summary>
    internal void Advance(float dt)
    {
        if (IsPlaying && Clip != null)
        {
            PlaybackTime += dt;
            float length = Clip.LengthSeconds;
            if (PlaybackTime >= length)
            {
                if (Loop && length > 0f)
                {
                    PlaybackTime %= length;
                }
                else
                {
                    IsPlaying = false;
                    PlaybackTime = length;
                }
            }
        }

        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            float t = _oneShotTimes[i] + dt;
            if (t >= _oneShots[i].LengthSeconds)
            {
                _oneShots.RemoveAt(i);
                _oneShotTimes.RemoveAt(i);
            }
            else
            {
                _oneShotTimes[i] = t;
            }
        }
    }

    protected override void OnCreated()
    {
        Host.Audio.Register(this);
    }

    protected override void OnEnabled()
    {
        if (PlayOnCreate && Clip != null)
        {
            Play();
        }
    }

    protected override void OnDisabled()
    {
        if (IsBusy)
        {
            Stop();
        }
    }

    protected override void OnDestroyed()
    {
        Host.Audio.Unregister(this);
    }
}
