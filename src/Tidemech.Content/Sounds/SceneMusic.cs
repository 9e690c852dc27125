using Tidemech.Content.Sounds;
using Tidemech.Platform.Audio;
using Tidemech.Platform.Engine;

namespace Tidemech.Content.Sounds;

/// <summary>The looping music source each screen carries on its screen component's object, with the synthesised loops.</summary>
public static class SceneMusic
{
    public static AudioClip Menu => SoundBank.Shared.MenuMusic;

    public static AudioClip Picker => SoundBank.Shared.FreeRoamMusic;

    public static AudioClip Mission => SoundBank.Shared.MissionMusic;

    /// <summary>Adds a looping music source that starts when the object is created.</summary>
    public static AudioSource AddTo(SceneObject obj, AudioClip clip)
    {
        AudioSource source = obj.AddBehaviour<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        source.IsMusic = true;
        source.PlayOnCreate = true;
        source.Volume = 0.6f;
        return source;
    }
}
