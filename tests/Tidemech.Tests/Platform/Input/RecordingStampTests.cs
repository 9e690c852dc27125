/*
 * Checks how a RecordingStamp travels through a recording's header. Whole stamps go out through
 * InputRecording's text or an InputRecorder's stream and come back through Parse or Load.
 * Malformed headers are put together line by line by Checked, which keeps the rest of the text
 * valid so that the entry under test is what gets refused. The fixed number of lines Checked
 * writes first also sets the line numbers the refusals are expected to name.
 */
using Tidemech.Platform.Input;

namespace Tidemech.Tests.Platform.Input;

/// <summary>The stamp in a recording's header: written and read back whole, refused when half there, absent from older recordings.</summary>
public sealed class RecordingStampTests
{
    /// <summary>
    /// The options differ from the defaults a missing entry reads as, so one lost on the way shows
    /// up. The key "odd key=,%" holds the '=' and ',' that separate preferences on their line and
    /// must come back unchanged, and the clock's long fraction shows any lost precision.
    /// </summary>
    private static readonly RecordingStamp Stamp = new("1.4.0", "5e1f00aa")
    {
        Preferences = new[] { new KeyValuePair<string, int>("Levelno", 3), new KeyValuePair<string, int>("odd key=,%", -7), new KeyValuePair<string, int>("vehicle", 2) },
        Assists = "slower enemies",
        Clock = new RecordingClock(1234.5678901234567, 1300.25, 0f),
        UiScale = 1.25f,
        FieldOfView = 92.5f,
        ShakeScale = 0.35f,
        KickOnFire = false,
        AimAssist = true,
        AimToggles = true,
        MapHeld = true,
    };

    /// <summary>
    /// The second frame's delta of 0.05 differs from the fixed delta of 0.1, so the frames are not
    /// all alike. A null stamp gives a recording whose header has no stamp entries.
    /// </summary>
    private static InputRecording Recording(RecordingStamp? stamp) =>
        new(9, 0.1f, "CharacterThirdPerson", 3, new[] { InputFrame.Idle(0.1f), InputFrame.Idle(0.05f) }, stamp: stamp);

    // The text of a checked recording with these header lines, its checks right.
    private static string Checked(int version, params string[] header)
    {
        var text = new StringWriter();
        var lines = new CheckedLineWriter(text);
        lines.Plain($"tidemech-input {version}");
        foreach (string line in new[] { "seed 1", "fixed-delta 0.1", "start-scene", "level 0" }.Concat(header))
        {
            lines.Plain(line);
        }

        lines.Checked("---");
        lines.Checked(".");
        lines.Checked("end 1");
        return text.ToString();
    }

    [Fact]
    public void AStampSurvivesTheFileAndTheStreamWrittenAsTheRunGoes()
    {
        InputRecording read = InputRecording.Parse(Recording(Stamp).ToString(), "a.rec");
        Assert.Equal(("1.4.0", "5e1f00aa", "slower enemies"), (read.Stamp!.GameVersion, read.Stamp.LevelHash, read.Stamp.Assists));
        Assert.Equal(Stamp.Preferences, read.Stamp.Preferences);
        Assert.True(read.Stamp.AssistsOn);
        Assert.Equal(Stamp.Clock, read.Stamp.Clock);
        Assert.Equal(1.25f, read.Stamp.UiScale);
        Assert.Equal((92.5f, 0.35f, false, true, true, true), (read.Stamp.FieldOfView, read.Stamp.ShakeScale, read.Stamp.KickOnFire, read.Stamp.AimAssist, read.Stamp.AimToggles, read.Stamp.MapHeld));

        string path = Path.Combine(Path.GetTempPath(), "tidemech-stamp-" + Guid.NewGuid().ToString("N") + ".rec");
        try
        {
            // No frame is polled and Finish is not called before Load, so the stamp can be read
            // back only if constructing the recorder already put the header in the file.
            var recorder = new InputRecorder(null, 9, 0.1f, "CharacterThirdPerson", 3, InputRecordingStream.Open(path), stamp: Stamp with { Preferences = null, Assists = "" });
            var stream = InputRecording.Load(path);
            Assert.Equal(("1.4.0", "5e1f00aa"), (stream.Stamp!.GameVersion, stream.Stamp.LevelHash));
            Assert.Null(stream.Stamp.Preferences);
            Assert.False(stream.Stamp.AssistsOn);
            // The loaded stamp has no preferences or assists while Stamp has both, so SameOptions
            // must leave those two out of its comparison.
            Assert.True(stream.Stamp.SameOptions(Stamp));
            Assert.NotNull(recorder);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void ARecordingWithoutAStampReadsWithNone(int version)
    {
        Assert.Null(InputRecording.Parse(Checked(version), "old.rec").Stamp);
        Assert.Null(InputRecording.Parse(Recording(null).ToString(), "new.rec").Stamp);
    }

    /// <summary>
    /// The version and level hash are needed together and must not be empty, and other entries
    /// depend on them. Three numbers are not enough for a clock: "1 2 -1" is refused for its
    /// negative last one. Format 2 does not know the stamp entries at all.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { "game-version 1.0.0" }, "needs both a 'game-version' and a 'level-hash'")]
    [InlineData(3, new[] { "level-hash ab" }, "needs both a 'game-version' and a 'level-hash'")]
    [InlineData(3, new[] { "game-version", "level-hash ab" }, "neither empty")]
    [InlineData(3, new[] { "preferences unlock=2" }, "'preferences' needs the 'game-version' and 'level-hash' entries")]
    [InlineData(3, new[] { "game-version 1", "level-hash ab", "preferences unlock" }, "'unlock' is not a preference")]
    [InlineData(3, new[] { "game-version 1", "level-hash ab", "preferences unlock=two" }, "'unlock=two' is not a preference")]
    [InlineData(3, new[] { "game-version 1", "level-hash ab", "preferences a=1,a=2" }, "the preference 'a' appears twice")]
    [InlineData(2, new[] { "game-version 1", "level-hash ab" }, "unknown header entry 'game-version'")]
    [InlineData(3, new[] { "game-version 1", "level-hash ab", "clock 1 2" }, "must be three numbers")]
    [InlineData(3, new[] { "game-version 1", "level-hash ab", "clock 1 2 -1" }, "must be three numbers")]
    [InlineData(3, new[] { "game-version 1", "level-hash ab", "ui-scale 0" }, "must be a number above 0")]
    public void AHalfStampIsRefused(int version, string[] header, string problem)
    {
        var e = Assert.Throws<InputRecordingException>(() => InputRecording.Parse(Checked(version, header), "bad.rec"));
        Assert.Contains(problem, e.Problem, StringComparison.Ordinal);
    }

    // A stamp from before the view and control options were stamped reads with each at its default,
    // and one that names only some has the rest at theirs.
    [Theory]
    [InlineData(new string[0], null, 1f, true, false, false, false)]
    [InlineData(new[] { "field-of-view 85" }, 85f, 1f, true, false, false, false)]
    [InlineData(new[] { "camera-shake 0", "kick-on-fire off" }, null, 0f, false, false, false, false)]
    [InlineData(new[] { "aim-assist on", "map-held on" }, null, 1f, true, true, false, true)]
    [InlineData(new[] { "aim-toggles on", "kick-on-fire on", "aim-assist off" }, null, 1f, true, false, true, false)]
    public void AMissingOptionReadsAsItsDefault(string[] options, float? fieldOfView, float shake, bool kick, bool aimAssist, bool aimToggles, bool mapHeld)
    {
        RecordingStamp stamp = InputRecording.Parse(Checked(3, new[] { "game-version 1", "level-hash ab" }.Concat(options).ToArray()), "old.rec").Stamp!;
        Assert.Equal((fieldOfView, shake, kick, aimAssist, aimToggles, mapHeld), (stamp.FieldOfView, stamp.ShakeScale, stamp.KickOnFire, stamp.AimAssist, stamp.AimToggles, stamp.MapHeld));
        // Comparing the written text covers the whole stamp, including the clock and interface
        // scale that the tuple above leaves out.
        Assert.Equal(Recording(stamp).ToString(), Recording(new RecordingStamp("1", "ab") with { FieldOfView = fieldOfView, ShakeScale = shake, KickOnFire = kick, AimAssist = aimAssist, AimToggles = aimToggles, MapHeld = mapHeld }).ToString());
    }

    /// <summary>
    /// The field of view excludes both its bounds, 0 and 180, while the shake may be exactly 0 or
    /// 1. NaN has cases of its own because it compares false with any bound and would slip past a
    /// plain "below or above" check. Switches are case-sensitive, and an entry with no value reads
    /// as ''.
    /// </summary>
    [Theory]
    [InlineData("field-of-view 0", "the field of view '0' must be a number of degrees above 0 and below 180")]
    [InlineData("field-of-view 180", "below 180")]
    [InlineData("field-of-view wide", "the field of view 'wide'")]
    [InlineData("field-of-view NaN", "the field of view 'NaN'")]
    [InlineData("camera-shake 1.5", "the camera shake '1.5' must be a share from 0 to 1")]
    [InlineData("camera-shake -0.1", "must be a share from 0 to 1")]
    [InlineData("camera-shake NaN", "must be a share from 0 to 1")]
    [InlineData("kick-on-fire no", "'kick-on-fire' must be 'on' or 'off', not 'no'")]
    [InlineData("aim-assist ON", "'aim-assist' must be 'on' or 'off'")]
    [InlineData("aim-toggles", "'aim-toggles' must be 'on' or 'off', not ''")]
    [InlineData("map-held 1", "'map-held' must be 'on' or 'off'")]
    public void AnOptionThatDoesNotReadIsRefusedWithTheFileAndItsLine(string entry, string problem)
    {
        var e = Assert.Throws<InputRecordingException>(() => InputRecording.Parse(Checked(3, "game-version 1", "level-hash ab", entry), "bad.rec"));
        Assert.Equal(("bad.rec", 8), (e.FileName, e.Line));
        Assert.Contains(problem, e.Problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// Written as it stands, this version would put "--- 0" on a line of its own, where it could
    /// pass for the separator that ends the header, so an ArgumentException is expected instead.
    /// </summary>
    [Fact]
    public void AHeaderEntryCannotSpanLines() =>
        Assert.Throws<ArgumentException>(() => Recording(new RecordingStamp("1.0\n--- 0", "ab")).ToString());
}
