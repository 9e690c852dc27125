using System.Buffers.Binary;
using System.Numerics;

namespace Tidemech.Content.Ghost;

/// <summary>
/// A run's poses, one for every frame its mission clock ran, in time order, and the file they are
/// kept in beside the run's recording. <see cref="PoseAt"/> finds the pose at a moment of another
/// run, between two frames by a straight line (the heading the short way round), so a ghost keeps
/// pace whatever the frame rate; on the same steps it is exactly the pose recorded at that frame.
/// <para>
/// The file is little-endian binary: "TMGH", the format version (1), the number of poses, then
/// each pose as six 32-bit fields (time, x, y, z and heading as floats; the targets shifted up one
/// bit with the dolphin flag below), then the FNV-1a hash of every byte before it. Anything else
/// (short, long, another version, a changed byte) is refused with the reason.
/// </para>
/// </summary>
public sealed class GhostTrack
{
    public const int FormatVersion = 1;

    /// <summary>The most poses a track holds: about four and a half hours at 60 frames a second; the recorder stops there.</summary>
    public const int MaxPoses = 1_000_000;

    private const int HeaderSize = 12;
    private const int PoseSize = 24;
    private static ReadOnlySpan<byte> Magic => "TMGH"u8;

    // Room for a few minutes of poses at once, so a mission's frames seldom grow the list.
    private readonly List<GhostPose> _poses = new(4096);

    public int Count => _poses.Count;

    public IReadOnlyList<GhostPose> Poses => _poses;

    /// <summary>Adds the next pose; false (and nothing added) once the track is full or when it would go back in time.</summary>
    public bool Add(GhostPose pose)
    {
        if (_poses.Count >= MaxPoses || (_poses.Count > 0 && !(pose.Time >= _poses[^1].Time)))
        {
            return false;
        }

        _poses.Add(pose);
        return true;
    }

    /// <summary>
    /// The pose at <paramref name="time"/> mission seconds: the first one before the track begins,
    /// the last one after it ends. <paramref name="cursor"/> keeps the place between calls (start
    /// it at 0), so a run that goes forward finds each pose in a step or two; allocates nothing.
    /// </summary>
    public GhostPose PoseAt(float time, ref int cursor)
    {
        if (_poses.Count == 0)
        {
            return default;
        }

        cursor = Math.Clamp(cursor, 0, _poses.Count - 1);
        while (cursor > 0 && _poses[cursor].Time > time)
        {
            cursor--;
        }

        while (cursor + 1 < _poses.Count && _poses[cursor + 1].Time <= time)
        {
            cursor++;
        }

        GhostPose a = _poses[cursor];
        if (cursor + 1 >= _poses.Count || time <= a.Time)
        {
            return a;
        }

        GhostPose b = _poses[cursor + 1];
        float f = (time - a.Time) / (b.Time - a.Time);
        float turn = ((b.Yaw - a.Yaw) % 360f + 540f) % 360f - 180f;
        return a with { Time = time, Position = Vector3.Lerp(a.Position, b.Position, f), Yaw = a.Yaw + turn * f };
    }

    public byte[] Encode()
    {
        var bytes = new byte[HeaderSize + _poses.Count * PoseSize + 4];
        Magic.CopyTo(bytes);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), FormatVersion);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(8), _poses.Count);
        for (int i = 0; i < _poses.Count; i++)
        {
            Span<byte> at = bytes.AsSpan(HeaderSize + i * PoseSize);
            GhostPose p = _poses[i];
            BinaryPrimitives.WriteSingleLittleEndian(at, p.Time);
            BinaryPrimitives.WriteSingleLittleEndian(at[4..], p.Position.X);
            BinaryPrimitives.WriteSingleLittleEndian(at[8..], p.Position.Y);
            BinaryPrimitives.WriteSingleLittleEndian(at[12..], p.Position.Z);
            BinaryPrimitives.WriteSingleLittleEndian(at[16..], p.Yaw);
            BinaryPrimitives.WriteInt32LittleEndian(at[20..], (p.Targets << 1) | (p.Dolphin ? 1 : 0));
        }

        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(bytes.Length - 4), Hash(bytes.AsSpan(0, bytes.Length - 4)));
        return bytes;
    }

    /// <summary>Reads a track; null with the reason in <paramref name="problem"/> when the bytes are not a whole one.</summary>
    public static GhostTrack? Decode(ReadOnlySpan<byte> bytes, out string problem)
    {
        if (bytes.Length < HeaderSize + 4 || !bytes[..4].SequenceEqual(Magic))
        {
            problem = "it is not a ghost track";
            return null;
        }

        int version = BinaryPrimitives.ReadInt32LittleEndian(bytes[4..]);
        if (version != FormatVersion)
        {
            problem = $"it is a track of format {version}, this game reads format {FormatVersion}";
            return null;
        }

        int count = BinaryPrimitives.ReadInt32LittleEndian(bytes[8..]);
        if (count < 0 || count > MaxPoses || bytes.Length != HeaderSize + (long)count * PoseSize + 4)
        {
            problem = "its length does not match the poses it says it holds";
            return null;
        }

        if (BinaryPrimitives.ReadUInt32LittleEndian(bytes[^4..]) != Hash(bytes[..^4]))
        {
            problem = "it was changed after it was written";
            return null;
        }

        var track = new GhostTrack();
        for (int i = 0; i < count; i++)
        {
            ReadOnlySpan<byte> at = bytes.Slice(HeaderSize + i * PoseSize, PoseSize);
            int packed = BinaryPrimitives.ReadInt32LittleEndian(at[20..]);
            var pose = new GhostPose(
                BinaryPrimitives.ReadSingleLittleEndian(at),
                new Vector3(BinaryPrimitives.ReadSingleLittleEndian(at[4..]), BinaryPrimitives.ReadSingleLittleEndian(at[8..]), BinaryPrimitives.ReadSingleLittleEndian(at[12..])),
                BinaryPrimitives.ReadSingleLittleEndian(at[16..]),
                (packed & 1) != 0,
                packed >> 1);
            if (!float.IsFinite(pose.Time) || !float.IsFinite(pose.Yaw) || !float.IsFinite(pose.Position.X) || !float.IsFinite(pose.Position.Y) || !float.IsFinite(pose.Position.Z) || !track.Add(pose))
            {
                problem = $"its pose {i} is not a place in time after the one before";
                return null;
            }
        }

        problem = "";
        return track;
    }

    private static uint Hash(ReadOnlySpan<byte> bytes)
    {
        uint h = 2166136261u;
        foreach (byte b in bytes)
        {
            h = (h ^ b) * 16777619u;
        }

        return h;
    }
}
