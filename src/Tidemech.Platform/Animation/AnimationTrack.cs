using System.Numerics;

namespace Tidemech.Platform.Animation;

/// <summary>
/// Key frames for one part, found by name among the animated object's descendants: local
/// rotation in Euler degrees and, optionally, local position, interpolated linearly between keys.
/// </summary>
public sealed class AnimationTrack
{
    public AnimationTrack(string partName) => PartName = partName;

    public string PartName { get; }

    public List<(float Time, Vector3 Euler)> RotationKeys { get; } = new();

    public List<(float Time, Vector3 Position)> PositionKeys { get; } = new();

    public List<(float Time, Vector3 Scale)> ScaleKeys { get; } = new();

    public AnimationTrack Rotation(float time, float x, float y, float z)
    {
        RotationKeys.Add((time, new Vector3(x, y, z)));
        return this;
    }

    public AnimationTrack Position(float time, Vector3 position)
    {
        PositionKeys.Add((time, position));
        return this;
    }

    public AnimationTrack Scale(float time, Vector3 scale)
    {
        ScaleKeys.Add((time, scale));
        return this;
    }
}
