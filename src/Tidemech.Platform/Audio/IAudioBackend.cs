namespace Tidemech.Platform.Audio;

/// <summary>Plays what the sources ask for on a real device. The null backend plays nothing.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source);

    void Stop(AudioSource source);

    void PlayOneShot(AudioSource source, AudioClip clip);

    /// <summary>Called once per frame with the listener state and every live source, to apply volume, mute and pause.</summary>
    void Update(AudioListener listener, IReadOnlyList<AudioSource> sources);

    /// <summary>Called as soon as the global listener is paused or resumed.</summary>
    void ListenerPaused(bool paused)
    {
    }
}
