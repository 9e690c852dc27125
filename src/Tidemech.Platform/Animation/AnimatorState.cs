namespace Tidemech.Platform.Animation;

/// <summary>A state of an <see cref="Animator"/>: entering it plays its clip, on the given clip animation or the one on the animator's object.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, string? clip, ClipAnimation? target = null)
    {
        Name = name;
        ClipName = clip;
        Target = target;
    }

    public string Name { get; }

    /// <summary>The clip played on entry; null for a state that plays nothing.</summary>
    public string? ClipName { get; }

    public ClipAnimation? Target { get; }

    /// <summary>Times the state was entered.</summary>
    public int EnterCount { get; internal set; }
}
