/*
 * Checks the ghost track on its own, without a host or a scene. Sample builds a three-pose track
 * that most tests start from or encode, and Changed damages a copy of the encoded bytes. The tests
 * cover the round trip through Encode and Decode, the reason given for each kind of bad input, and
 * the pose found between, before and after the recorded moments.
 */
using System.Numerics;
using Tidemech.Content.Ghost;

namespace Tidemech.Tests.Content.Ghost;

/// <summary>The ghost's track: its file round-trips and refuses anything else, and the pose at a moment of another run.</summary>
public sealed class GhostTrackTests
{
    /// <summary>
    /// The headings run from 350 to 10 so that the short way passes through 0, and the form changes
    /// only at the last pose, so a blended or early switch would show.
    /// </summary>
    private static GhostTrack Sample()
    {
        var track = new GhostTrack();
        track.Add(new GhostPose(0.5f, new Vector3(0, 0, 0), 350f, false, 0));
        track.Add(new GhostPose(1.0f, new Vector3(2, 0, 4), 10f, false, 1));
        track.Add(new GhostPose(1.5f, new Vector3(2, -1, 8), 10f, true, 3));
        return track;
    }

    [Fact]
    public void ATrackReadsBackPoseForPose()
    {
        GhostTrack track = Sample();
        GhostTrack? back = GhostTrack.Decode(track.Encode(), out string problem);

        Assert.NotNull(back);
        Assert.Equal("", problem);
        Assert.Equal(track.Poses, back!.Poses);
    }

    [Theory]
    [InlineData("empty", "not a ghost track")]
    [InlineData("cut", "length")]
    [InlineData("byte changed", "changed")]
    [InlineData("other version", "format 2")]
    [InlineData("text", "not a ghost track")]
    public void AnythingButAWholeTrackIsRefusedWithItsReason(string fault, string reason)
    {
        byte[] bytes = Sample().Encode();
        // Each fault reaches a different refusal: five bytes are cut from the end, one bit is
        // flipped in byte 30, or byte 4 is set to 2, which Decode reports as format 2.
        byte[] bad = fault switch
        {
            "empty" => Array.Empty<byte>(),
            "cut" => bytes[..^5],
            "byte changed" => Changed(bytes, 30),
            "other version" => Changed(bytes, 4, 2),
            _ => "tidemech-input 2\nseed 1\n"u8.ToArray(),
        };

        Assert.Null(GhostTrack.Decode(bad, out string problem));
        Assert.Contains(reason, problem, StringComparison.Ordinal);
    }

    /// <summary>Mission seconds asked for, and the place, heading, form and targets of the pose found.</summary>
    [Theory]
    [InlineData(0.0f, 0f, 0f, 350f, false, 0)]
    [InlineData(0.5f, 0f, 0f, 350f, false, 0)]
    [InlineData(0.75f, 1f, 2f, 0f, false, 0)]
    [InlineData(1.0f, 2f, 4f, 10f, false, 1)]
    [InlineData(1.25f, 2f, 6f, 10f, false, 1)]
    [InlineData(9.0f, 2f, 8f, 10f, true, 3)]
    public void ThePoseAtAMomentLiesOnTheTrackTheHeadingTurningTheShortWay(float time, float x, float z, float yaw, bool dolphin, int targets)
    {
        // At 0.75, halfway between the poses at 0.5 and 1.0, the place is (1, 2) and the heading
        // is 0. Form and targets keep the earlier pose's values. Times outside the track take its
        // first or last pose.
        GhostTrack track = Sample();
        int cursor = 0;
        GhostPose pose = track.PoseAt(time, ref cursor);

        Assert.Equal(x, pose.Position.X, 4);
        Assert.Equal(z, pose.Position.Z, 4);
        // Brings the heading into one turn first, so that 360 and 0, or -10 and 350, count as the
        // same direction.
        Assert.Equal(yaw, ((pose.Yaw % 360f) + 360f) % 360f, 3);
        Assert.Equal(dolphin, pose.Dolphin);
        Assert.Equal(targets, pose.Targets);

        // The cursor only helps: going back in time from the end finds the same pose.
        int late = track.Count - 1;
        Assert.Equal(pose, track.PoseAt(time, ref late));
    }

    [Fact]
    public void ATrackTakesNoPoseThatGoesBackInTime()
    {
        GhostTrack track = Sample();
        Assert.False(track.Add(new GhostPose(1.2f, Vector3.Zero, 0f, false, 3)));
        // Every ordered comparison with NaN is false, so a plain "earlier than the last pose"
        // check would let this one through.
        Assert.False(track.Add(new GhostPose(float.NaN, Vector3.Zero, 0f, false, 3)));
        Assert.Equal(3, track.Count);
    }

    /// <summary>
    /// Without a value, one bit is flipped, so the byte is sure to differ from before. The input
    /// array is left untouched.
    /// </summary>
    private static byte[] Changed(byte[] bytes, int at, byte? value = null)
    {
        byte[] copy = bytes.ToArray();
        copy[at] = value ?? (byte)(copy[at] ^ 0x10);
        return copy;
    }
}
