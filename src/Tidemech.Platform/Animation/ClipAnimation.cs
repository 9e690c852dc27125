using System.Numerics;
using Tidemech.Platform.Engine;

namespace Tidemech.Platform.Animation;

/// <summary>
/// Plays named clips on its object's parts. <see cref="Play"/> starts a clip from its beginning and
/// stops every other; <see cref="Stop"/> stops all (parts keep the pose they have). The current clip
/// advances on game time and is sampled after the frame's per-frame calls: each track sets its part's
/// local rotation, position or scale, interpolated linearly between keys. A looping clip wraps, any
/// other clip holds its last pose (<see cref="IsFinished"/>). Parts are found by name in the object's
/// subtree (the object itself included) when the build that made the animation ends, or at a clip's
/// first use, and again at every play; a track whose part is missing is skipped.
/// </summary>
public sealed class ClipAnimation : Behaviour
{
    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<AnimationClip, SceneObject?[]> _parts = new();
    private AnimationClip? _current;
    private bool _startedThisFrame;

    public string? CurrentClip { get; private set; }

    public float ClipTime { get; internal set; }

    /// <summary>A clip that does not loop has reached its end and holds its last pose.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>How many clips kept in <see cref="PlayHistory"/>: a fixed bound, so the history of an object that plays clips for as long as it lives stays small.</summary>
    public const int HistoryLength = 64;

    /// <summary>The last <see cref="HistoryLength"/> clip names passed to Play, oldest first; tests read it.</summary>
    public List<string> PlayHistory { get; } = new(HistoryLength);

    /// <summary>Adds a name to a history of the last <see cref="HistoryLength"/> names, dropping the oldest when it is full.</summary>
    internal static void Remember(List<string> history, string name)
    {
        if (history.Count == HistoryLength)
        {
            history.RemoveAt(0);
        }

        history.Add(name);
    }

    /// <summary>Every call of <see cref="Play"/> so far.</summary>
    public int PlayCount { get; private set; }

    public void AddClip(AnimationClip clip)
    {
        _clips[clip.Name] = clip;
        _parts.Remove(clip);
    }

    public bool HasClip(string name) => _clips.ContainsKey(name);

    public bool IsPlaying(string name) => CurrentClip == name;

    /// <summary>Starts a clip by name; an unknown name stops everything.</summary>
    public void Play(string name)
    {
        PlayCount++;
        Remember(PlayHistory, name);
        _current = _clips.TryGetValue(name, out AnimationClip? clip) ? clip : null;
        CurrentClip = _current?.Name;
        ClipTime = 0f;
        IsFinished = false;
        _startedThisFrame = true;
        if (_current != null && _parts.TryGetValue(_current, out SceneObject?[]? parts))
        {
            // Parts may have been replaced since the last time this clip ran.
            ResolveParts(_current, parts);
        }
    }

    public void Stop()
    {
        _current = null;
        CurrentClip = null;
        ClipTime = 0f;
        IsFinished = false;
    }

    // Each clip's list of parts is made now, so a clip's first play in a fight allocates nothing.
    internal override void AfterBuild()
    {
        foreach (AnimationClip clip in _clips.Values)
        {
            PartsOf(clip);
        }
    }

    internal AnimationClip? Clip(string name) => _clips.TryGetValue(name, out AnimationClip? c) ? c : null;

    protected override void OnLateUpdate()
    {
        AnimationClip? clip = _current;
        if (clip == null)
        {
            return;
        }

        // A clip started this frame shows its first pose before it begins to advance.
        if (!_startedThisFrame)
        {
            ClipTime += Time.DeltaTime;
        }

        _startedThisFrame = false;
        float t = ClipTime;
        if (clip.Length <= 0f)
        {
            t = 0f;
            IsFinished = !clip.Loop;
        }
        else if (t >= clip.Length)
        {
            if (clip.Loop)
            {
                t %= clip.Length;
                ClipTime = t;
            }
            else
            {
                t = clip.Length;
                ClipTime = t;
                IsFinished = true;
            }
        }

        Sample(clip, t);
    }

    /// <summary>Applies the pose of a clip at a time to the parts (for tools and tests).</summary>
    public void Sample(AnimationClip clip, float time)
    {
        SceneObject?[] parts = PartsOf(clip);
        for (int i = 0; i < clip.Tracks.Count; i++)
        {
            SceneObject? part = parts[i];
            if (part == null || part.IsDestroyed)
            {
                continue;
            }

            AnimationTrack track = clip.Tracks[i];
            if (track.RotationKeys.Count > 0)
            {
                part.LocalRotation = Euler.ToQuaternion(Interpolate(track.RotationKeys, time));
            }

            if (track.PositionKeys.Count > 0)
            {
                part.LocalPosition = Interpolate(track.PositionKeys, time);
            }

            if (track.ScaleKeys.Count > 0)
            {
                part.LocalScale = Interpolate(track.ScaleKeys, time);
            }
        }
    }

    private SceneObject?[] PartsOf(AnimationClip clip)
    {
        if (!_parts.TryGetValue(clip, out SceneObject?[]? parts) || parts.Length != clip.Tracks.Count)
        {
            parts = new SceneObject?[clip.Tracks.Count];
            ResolveParts(clip, parts);
            _parts[clip] = parts;
        }

        return parts;
    }

    private void ResolveParts(AnimationClip clip, SceneObject?[] parts)
    {
        if (parts.Length != clip.Tracks.Count)
        {
            return;
        }

        for (int i = 0; i < parts.Length; i++)
        {
            parts[i] = Object.FindInTree(clip.Tracks[i].PartName);
        }
    }

    private static Vector3 Interpolate(List<(float Time, Vector3 Value)> keys, float time)
    {
        if (time <= keys[0].Time)
        {
            return keys[0].Value;
        }

        for (int i = 1; i < keys.Count; i++)
        {
            if (time < keys[i].Time)
            {
                (float t0, Vector3 v0) = keys[i - 1];
                (float t1, Vector3 v1) = keys[i];
                float span = t1 - t0;
                float u = span > 0f ? (time - t0) / span : 1f;
                return Vector3.Lerp(v0, v1, u);
            }
        }

        return keys[^1].Value;
    }
}
