using System.Numerics;

namespace Tidemech.Desktop.Rendering;

/// <summary>
/// The player's own camera over a watched run: it starts where the run's camera is, turns by yaw
/// and pitch (pitch held short of straight up and down) and flies along its own axes. It only
/// draws: the run's scene and its camera are never moved.
/// </summary>
internal sealed class FreeCamera
{
    public const float Speed = 12f;
    public const float FastSpeed = 36f;
    private const float PitchLimit = 85f;

    public Vector3 Position { get; private set; }

    /// <summary>Degrees about the vertical, 0 looking along +Z, positive turning right.</summary>
    public float Yaw { get; private set; }

    /// <summary>Degrees up from level.</summary>
    public float Pitch { get; private set; }

    public Vector3 Forward
    {
        get
        {
            float yaw = Yaw * MathF.PI / 180f, pitch = Pitch * MathF.PI / 180f;
            return new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
        }
    }

    /// <summary>Takes the pose of a camera at <paramref name="position"/> looking along <paramref name="forward"/>.</summary>
    public void StartFrom(Vector3 position, Vector3 forward)
    {
        Position = position;
        Vector3 f = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        Yaw = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
        Pitch = Math.Clamp(MathF.Asin(Math.Clamp(f.Y, -1f, 1f)) * 180f / MathF.PI, -PitchLimit, PitchLimit);
    }

    /// <param name="move">Right, up and forward, each -1 to 1.</param>
    /// <param name="turn">Degrees of yaw and pitch to turn by.</param>
    public void Update(Vector3 move, Vector2 turn, float seconds, bool fast)
    {
        Yaw = (Yaw + turn.X) % 360f;
        Pitch = Math.Clamp(Pitch + turn.Y, -PitchLimit, PitchLimit);
        Vector3 forward = Forward;
        Vector3 right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        Vector3 step = right * move.X + Vector3.UnitY * move.Y + forward * move.Z;
        if (step.LengthSquared() > 1f)
        {
            step = Vector3.Normalize(step);
        }

        Position += step * (fast ? FastSpeed : Speed) * seconds;
    }
}
