namespace Tidemech.Platform.Animation;

/// <summary>A named clip: key-framed tracks on child parts, a length and whether it loops.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop)
    {
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    public float Length { get; }

    public bool Loop { get; }

    public List<AnimationTrack> Tracks { get; } = new();

    public AnimationClip AddTrack(AnimationTrack track)
    {
        Tracks.Add(track);
        return this;
    }
}
