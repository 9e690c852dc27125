using Tidemech.Platform.Audio;
using Tidemech.Platform.Engine;

namespace Tidemech.Content.Scenes;

/// <summary>
/// The looping music source each menu screen carries on its screen component's object. The clip is
/// a short generated stand-in (a soft two-tone pad) until the synthesised music is wired in.
/// </summary>
public static class SceneMusic
{
    private const int SampleRate = 22050;
    private const float LengthSeconds = 2f;

    private static readonly Lazy<AudioClip> MenuClip = new(() => MakePad("MenuMusic", 220f, 277.18f));
    private static readonly Lazy<AudioClip> PickerClip = new(() => MakePad("PickerMusic", 196f, 246.94f));

    public static AudioClip Menu => MenuClip.Value;

    public static AudioClip Picker => PickerClip.Value;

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

    private static AudioClip MakePad(string name, float low, float high)
    {
        int count = (int)(SampleRate * LengthSeconds);
        var samples = new float[count];
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / SampleRate;

            // Whole periods would be ideal for looping; a short fade at both ends hides the seam instead.
            float edge = MathF.Min(1f, MathF.Min(t, LengthSeconds - t) / 0.05f);
            samples[i] = edge * 0.2f * (MathF.Sin(2f * MathF.PI * low * t) + 0.6f * MathF.Sin(2f * MathF.PI * high * t));
        }

        return new AudioClip(name, samples, SampleRate);
    }
}
