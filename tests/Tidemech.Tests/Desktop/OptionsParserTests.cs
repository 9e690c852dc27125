/*
 * Pins down what the command line accepts and how it refuses the rest. OptionsParser.Parse turns
 * the argument array into a DesktopOptions or throws an OptionsError whose message names the
 * problem. The cases cover both ways of giving a value, the limits of numbers and sizes, and
 * options that exclude one another. For recording and replaying, the parsed options are also
 * passed to OptionsParser.RecordReplay, whose own check must agree with the parser.
 */
using Tidemech.Desktop.Options;
using Tidemech.Platform.Ads;

namespace Tidemech.Tests.Desktop;

public class OptionsParserTests
{
    [Fact]
    public void EveryOptionIsReadWithItsValue()
    {
        // A value may begin with a dash, as -7 does, though an option name in a value's place
        // counts as a missing value. The scene name keeps its space because the arguments arrive
        // already split.
        DesktopOptions o = OptionsParser.Parse(new[]
        {
            "--data-dir", "/tmp/x", "--scene", "Main Menu", "--level", "15", "--frames", "30", "--fixed-dt", "0.0166667",
            "--seed", "-7", "--screenshot", "out/a.png", "--ads", "fail", "--autoplay", "--verbose", "--frame-times", "out/t.txt",
        });

        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal("Main Menu", o.Scene);
        Assert.Equal(15, o.Level);
        Assert.Equal(30, o.Frames);
        // Compared to six decimals because the value is a float, which cannot hold 0.0166667
        // exactly.
        Assert.Equal(0.0166667f, o.FixedDelta!.Value, 6);
        Assert.Equal(-7, o.Seed);
        Assert.Equal("out/a.png", o.Screenshot);
        Assert.Equal("out/t.txt", o.FrameTimes);
        Assert.Equal(AdsMode.Fail, o.Ads);
        Assert.True(o.Autoplay);
        Assert.True(o.Verbose);
        Assert.False(o.Headless);
    }

    [Fact]
    public void NothingGivenMeansDefaults()
    {
        DesktopOptions o = OptionsParser.Parse(Array.Empty<string>());
        // DesktopOptions compares by value, so this covers the whole set of defaults at once and
        // fails if parsing nothing alters any compared value.
        Assert.Equal(new DesktopOptions(), o);
        Assert.Equal(AdsMode.On, o.Ads);
    }

    [Theory]
    [InlineData("--frames=12", 12)]
    [InlineData("--frames", 1)]
    public void ValuesMayFollowAnEqualsSign(string arg, int frames)
    {
        // An argument with an equals sign goes in whole, as --frames=12; the bare name is followed
        // by its value as a second argument, giving { "--frames", "1" }.
        string[] args = arg.Contains('=') ? new[] { arg } : new[] { arg, frames.ToString() };
        Assert.Equal(frames, OptionsParser.Parse(args).Frames);
    }

    /// <summary>
    /// The on row matches the default, so it shows that the word is accepted and does not by itself
    /// prove that the value is stored.
    /// </summary>
    [Theory]
    [InlineData("--ads", "on", AdsMode.On)]
    [InlineData("--ads", "off", AdsMode.Off)]
    [InlineData("--ads", "fail", AdsMode.Fail)]
    public void AdsModes(string option, string value, AdsMode expected) =>
        Assert.Equal(expected, OptionsParser.Parse(new[] { option, value }).Ads);

    /// <summary>
    /// Digits too large for an int must still get the range message, not the one for text that is
    /// no number: --seed 99999999999 is told the limits, while --frames 1e3 is told to give a whole
    /// number. Which limit is named depends on the side crossed, so --frames -99999999999 hears "at
    /// least 1" and 2147483648 hears the upper bound. Clashes between options are found whichever
    /// comes first, as the --scene row shows by standing before --replay.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "Unknown option --bogus")]
    [InlineData(new[] { "stray" }, "Unexpected argument 'stray'")]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "--headless" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "ten" }, "whole number")]
    [InlineData(new[] { "--frames", "0" }, "at least 1")]
    [InlineData(new[] { "--level", "0" }, "between 1 and 15")]
    [InlineData(new[] { "--level", "16" }, "between 1 and 15")]
    [InlineData(new[] { "--seed", "99999999999" }, "must be between -2147483648 and 2147483647, not 99999999999")]
    [InlineData(new[] { "--frames", "2147483648" }, "must be at most 2147483647, not 2147483648")]
    [InlineData(new[] { "--frames", "-99999999999" }, "must be at least 1")]
    [InlineData(new[] { "--level", "99999999999" }, "between 1 and 15")]
    [InlineData(new[] { "--frames", "1e3" }, "whole number")]
    [InlineData(new[] { "--fixed-dt", "0" }, "more than 0")]
    [InlineData(new[] { "--fixed-dt", "2" }, "at most 1")]
    [InlineData(new[] { "--fixed-dt", "NaN" }, "number")]
    [InlineData(new[] { "--fixed-dt", "abc" }, "number")]
    [InlineData(new[] { "--ads", "maybe" }, "on, off or fail")]
    [InlineData(new[] { "--scene", " " }, "non-empty")]
    [InlineData(new[] { "--headless=yes" }, "takes no value")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "needs a window")]
    [InlineData(new[] { "--frame-times", "t.txt", "--headless" }, "--frame-times needs a window")]
    [InlineData(new[] { "--frame-times", "" }, "non-empty")]
    [InlineData(new[] { "--window", "1280" }, "size like 1280x720")]
    [InlineData(new[] { "--window", "1280x" }, "size like 1280x720")]
    [InlineData(new[] { "--window", "-1280x720" }, "size like 1280x720")]
    [InlineData(new[] { "--window", "1280x720x2" }, "size like 1280x720")]
    [InlineData(new[] { "--window", "320x200" }, "at least 640x360")]
    [InlineData(new[] { "--window", "1280x100000" }, "at most 16384")]
    [InlineData(new[] { "--record" }, "--record needs a value")]
    [InlineData(new[] { "--replay", "" }, "non-empty")]
    [InlineData(new[] { "--record", "a.rec", "--replay", "b.rec" }, "cannot be used together")]
    [InlineData(new[] { "--replay", "a.rec", "--seed", "3" }, "--seed cannot be combined with --replay")]
    [InlineData(new[] { "--replay", "a.rec", "--fixed-dt", "0.1" }, "--fixed-dt cannot be combined")]
    [InlineData(new[] { "--scene", "MainMenu", "--replay", "a.rec" }, "--scene cannot be combined")]
    [InlineData(new[] { "--replay", "a.rec", "--level", "2" }, "--level cannot be combined")]
    [InlineData(new[] { "--replay", "a.rec", "--autoplay" }, "--autoplay cannot be combined")]
    public void BadCommandLinesNameTheProblem(string[] args, string message)
    {
        // Assert.Throws wants exactly OptionsError, so a FormatException or OverflowException
        // escaping from number parsing fails the row. The message is matched as a part, which
        // leaves the wording around it free.
        OptionsError e = Assert.Throws<OptionsError>(() => OptionsParser.Parse(args));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// The x between the numbers may be in either case, and 640x360 is the smallest size accepted,
    /// since the bad-command-line cases refuse 320x200 with that limit.
    /// </summary>
    [Theory]
    [InlineData("--window", "1920x1080", 1920, 1080)]
    [InlineData("--window", "1280X800", 1280, 800)]
    [InlineData("--window=640x360", null, 640, 360)]
    public void WindowSizeIsWidthByHeight(string arg, string? value, int width, int height)
    {
        // A null value marks a row whose argument already carries its value after the equals sign.
        string[] args = value == null ? new[] { arg } : new[] { arg, value };
        Assert.Equal(new WindowSize(width, height), OptionsParser.Parse(args).Window);
    }

    /// <summary>
    /// These are the combinations that must stay allowed. A recording may set the seed, step,
    /// scene, level and autoplay, which a replay refuses; a replay still takes a frame count, an
    /// ads mode, --headless or a screenshot.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--record", "run.rec", "--headless", "--autoplay", "--seed", "4", "--fixed-dt", "0.05", "--frames", "10" }, "run.rec", null)]
    [InlineData(new[] { "--record=run.rec", "--scene", "MainMenu", "--level", "3" }, "run.rec", null)]
    [InlineData(new[] { "--replay", "run.rec", "--headless", "--frames", "10", "--ads", "off" }, null, "run.rec")]
    [InlineData(new[] { "--replay=run.rec", "--screenshot", "last.png" }, null, "run.rec")]
    public void RecordAndReplayTakeAFile(string[] args, string? record, string? replay)
    {
        DesktopOptions o = OptionsParser.Parse(args);
        Assert.Equal((record, replay), (o.Record, o.Replay));
        // The parser's result is turned into the record and replay settings, whose Validate
        // returns null when it has no complaint. A command line that parses must not be refused at
        // this later stage.
        var rr = OptionsParser.RecordReplay(o);
        Assert.Equal((record != null, replay != null), (rr.IsRecording, rr.IsReplaying));
        Assert.Null(rr.Validate());
    }

    [Fact]
    public void HelpAndToolModesAreFlags()
    {
        Assert.True(OptionsParser.Parse(new[] { "--help" }).Help);
        Assert.Equal("a.png", OptionsParser.Parse(new[] { "--check-image", "a.png" }).CheckImage);
        // Headless is fine by itself; it is refused together with options that need a window, such
        // as --screenshot.
        Assert.True(OptionsParser.Parse(new[] { "--headless" }).Headless);
    }
}
