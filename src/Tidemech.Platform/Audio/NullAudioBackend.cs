namespace Tidemech.Platform.Audio;

/// <summary>No device: nothing is heard, but sources still track what plays.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public void Play(AudioSource source)
    {
    }

    public void Stop(AudioSource source)
    {
    }

    public void PlayOneShot(AudioSource source, AudioClip clip)
    {
    }

    public void Update(AudioListener listener, IReadOnlyList<AudioSource> sources)
    {
    }
}
