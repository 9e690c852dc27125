using Tidemech.Platform.Engine;

namespace Tidemech.Platform.Animation;

/// <summary>
/// Plays named clips on its object's parts. <see cref="Play"/> starts a clip and stops every
/// other; <see cref="Stop"/> stops all. Clips advance on game time.
/// </summary>
public sealed class ClipAnimation : Behaviour
{
    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);

    public string? CurrentClip { get; private set; }

    public float ClipTime { get; internal set; }

    /// <summary>Every clip name passed to Play, in order; tests read it.</summary>
    public List<string> PlayHistory { get; } = new();

    public void AddClip(AnimationClip clip) => _clips[clip.Name] = clip;

    public bool HasClip(string name) => _clips.ContainsKey(name);

    public bool IsPlaying(string name) => CurrentClip == name;

    public void Play(string name)
    {
        PlayHistory.Add(name);
        CurrentClip = _clips.ContainsKey(name) ? name : null;
        ClipTime = 0f;
    }

    public void Stop()
    {
        CurrentClip = null;
        ClipTime = 0f;
    }

    internal AnimationClip? Clip(string name) => _clips.TryGetValue(name, out AnimationClip? c) ? c : null;
}
