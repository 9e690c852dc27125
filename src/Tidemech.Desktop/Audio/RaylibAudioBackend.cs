/*
 * Turns the state of game audio sources into raylib playback. Play and PlayOneShot start sounds at
 * once, while Update, meant to run once a frame, carries everything that changes afterwards:
 * pausing, volumes, loop restarts and the release of sources that are gone. Both ways of playing
 * go through SoundFor, which converts a clip on first use and caches it, and then play aliases
 * that borrow that cached sample data. Dispose therefore frees aliases before the sounds behind
 * them.
 */
using Raylib_cs;
using Tidemech.Desktop.Settings;
using Tidemech.Platform.Audio;

namespace Tidemech.Desktop.Audio;

/// <summary>
/// Plays sources on the sound device through raylib. Each clip is converted to 16-bit once and
/// shared; every source gets its own alias (so volumes stay per source) and one-shots take aliases
/// from a small pool per clip so they can overlap. Loops are kept going by replaying the sound.
/// The heard volume is source × listener × master × music-or-effects; a paused listener or a
/// suspended window pauses everything and resumes it where it stopped.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private const int OneShotVoices = 4;

    private readonly DesktopSettings _settings;
    /// <summary>
    /// Owns the sample data. An entry stays until Dispose, since aliases in the two maps below may
    /// still point into it.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, Sound[]> _oneShots = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, int> _nextOneShot = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Scratch list for Update, emptied at its end and reused from frame to frame.
    /// </summary>
    private readonly List<AudioSource> _gone = new();
    /// <summary>
    /// The pause state last applied to the device. Only Update changes it, so a new value of
    /// Suspended or of the listener's pause takes effect at the next Update.
    /// </summary>
    private bool _paused;

    public RaylibAudioBackend(DesktopSettings settings) => _settings = settings;

    /// <summary>Set while the window is in the background: everything pauses.</summary>
    public bool Suspended { get; set; }

    public void Play(AudioSource source)
    {
        if (source.Clip == null)
        {
            return;
        }

        Voice voice = VoiceFor(source, source.Clip);
        Raylib.SetSoundVolume(voice.Sound, VolumeOf(source, null));
        Raylib.PlaySound(voice.Sound);
        // Update pauses voices only when the state flips, so a sound started during a pause has to
        // be paused here. It is then heard from its start on resume.
        if (_paused)
        {
            Raylib.PauseSound(voice.Sound);
        }
    }

    public void Stop(AudioSource source)
    {
        if (_voices.TryGetValue(source, out Voice? voice))
        {
            Raylib.StopSound(voice.Sound);
        }
    }

    public void PlayOneShot(AudioSource source, AudioClip clip)
    {
        // One-shots asked for during a pause are dropped, not queued.
        if (_paused || clip.Samples.Length == 0)
        {
            return;
        }

        if (!_oneShots.TryGetValue(clip, out Sound[]? pool))
        {
            Sound shared = SoundFor(clip);
            pool = new Sound[OneShotVoices];
            for (int i = 0; i < pool.Length; i++)
            {
                pool[i] = Raylib.LoadSoundAlias(shared);
            }

            _oneShots[clip] = pool;
            _nextOneShot[clip] = 0;
        }

        int next = _nextOneShot[clip];
        // Round robin: the indices run 0, 1, 2, 3, 0, so a fifth shot of a clip restarts the first
        // alias even if that is still sounding.
        _nextOneShot[clip] = (next + 1) % pool.Length;
        Sound s = pool[next];
        // The pool belongs to the clip, not the source, so an alias may still carry the volume of
        // another source's shot.
        Raylib.SetSoundVolume(s, VolumeOf(source, clip));
        Raylib.PlaySound(s);
    }

    public void Update(AudioListener listener, IReadOnlyList<AudioSource> sources)
    {
        bool pause = listener.Paused || Suspended;
        if (pause != _paused)
        {
            _paused = pause;
            foreach (Voice v in _voices.Values)
            {
                if (pause)
                {
                    Raylib.PauseSound(v.Sound);
                }
                else
                {
                    Raylib.ResumeSound(v.Sound);
                }
            }

            foreach (Sound[] pool in _oneShots.Values)
            {
                foreach (Sound s in pool)
                {
                    if (pause)
                    {
                        Raylib.PauseSound(s);
                    }
                    else
                    {
                        Raylib.ResumeSound(s);
                    }
                }
            }
        }

        for (int i = 0; i < sources.Count; i++)
        {
            AudioSource source = sources[i];
            if (!_voices.TryGetValue(source, out Voice? voice))
            {
                continue;
            }

            voice.Seen = true;
            Raylib.SetSoundVolume(voice.Sound, VolumeOf(source, null));
            // A paused sound counts as not playing, so without the pause check a paused loop would
            // start over. The clip check keeps an old clip from repeating once the source has been
            // given another and not yet played it.
            if (!_paused && source.IsPlaying && source.Loop && source.Clip == voice.Clip && !Raylib.IsSoundPlaying(voice.Sound))
            {
                Raylib.PlaySound(voice.Sound);
            }
        }

        // Sources destroyed since the last frame: their aliases go.
        foreach (var (source, voice) in _voices)
        {
            // A voice not marked in the loop above has a source missing from the list. Clearing
            // the mark makes each source prove itself again next frame.
            if (!voice.Seen)
            {
                _gone.Add(source);
            }

            voice.Seen = false;
        }

        foreach (AudioSource source in _gone)
        {
            Voice v = _voices[source];
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
            _voices.Remove(source);
        }

        _gone.Clear();
    }

    public void Dispose()
    {
        foreach (Voice v in _voices.Values)
        {
            Raylib.UnloadSoundAlias(v.Sound);
        }

        foreach (Sound[] pool in _oneShots.Values)
        {
            foreach (Sound s in pool)
            {
                Raylib.UnloadSoundAlias(s);
            }
        }

        foreach (Sound s in _clips.Values)
        {
            Raylib.UnloadSound(s);
        }

        _voices.Clear();
        _oneShots.Clear();
        _clips.Clear();
    }

    private float VolumeOf(AudioSource source, AudioClip? oneShot)
    {
        if (source.Mute)
        {
            return 0f;
        }

        float channel = source.IsMusic ? _settings.MusicVolume : _settings.EffectsVolume;
        // A destroyed source's host is not consulted; the listener counts as full volume.
        float listener = source.IsDestroyed ? 1f : source.Host.Audio.Listener.Volume;
        // For example, source 0.5, listener 0.8, master 1 and channel 0.5 give 0.2. Only the
        // source's own volume is clamped here.
        return Math.Clamp(source.Volume, 0f, 1f) * listener * _settings.MasterVolume * channel;
    }

    private Voice VoiceFor(AudioSource source, AudioClip clip)
    {
        if (_voices.TryGetValue(source, out Voice? voice))
        {
            if (voice.Clip == clip)
            {
                return voice;
            }

            // An alias is tied to one clip's samples, so a changed clip needs a new one; the map
            // entry is overwritten below.
            Raylib.StopSound(voice.Sound);
            Raylib.UnloadSoundAlias(voice.Sound);
        }

        // Starts out marked, so the next Update keeps it even if the source is not in its list
        // yet.
        voice = new Voice(clip, Raylib.LoadSoundAlias(SoundFor(clip))) { Seen = true };
        _voices[source] = voice;
        return voice;
    }

    private Sound SoundFor(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out Sound sound))
        {
            return sound;
        }

        // An empty clip still yields a valid sound: one sample, left at zero because Convert then
        // has nothing to write.
        int count = Math.Max(1, clip.Samples.Length);
        short* data = (short*)Raylib.MemAlloc((uint)(count * sizeof(short)));
        var target = new Span<short>(data, count);
        target.Clear();
        Pcm16.Convert(clip.Samples, target);
        var wave = new Wave
        {
            SampleCount = (uint)count,
            SampleRate = (uint)Math.Max(1, clip.SampleRate),
            SampleSize = 16,
            Channels = 1,
            Data = data,
        };
        sound = Raylib.LoadSoundFromWave(wave);
        // raylib has copied the samples into its own buffer by now, so the temporary block can go.
        Raylib.MemFree(data);
        _clips[clip] = sound;
        return sound;
    }

    private sealed class Voice
    {
        public Voice(AudioClip clip, Sound sound)
        {
            Clip = clip;
            Sound = sound;
        }

        public AudioClip Clip { get; }

        public Sound Sound { get; }

        public bool Seen { get; set; }
    }
}
