/*
 * Walks the arguments once, left to right, folding each recognised option into an immutable record
 * by copying it with one property changed. Local functions fetch or refuse the option's value, and
 * small converters turn its text into a number, size or mode. Checks on combinations wait until
 * the loop is done, so options may come in any order. Main catches the error thrown for a refusal,
 * prints it with the usage text and returns 2.
 */
using System.Globalization;
using System.Numerics;
using Tidemech.Platform.Ads;

namespace Tidemech.Desktop.Options;

/// <summary>
/// Turns the command line into <see cref="DesktopOptions"/>. Options take their value as the next
/// argument or after '=' ("--frames 30", "--frames=30"). Anything unknown, a missing value, a value
/// that does not parse or lies out of range throws <see cref="OptionsError"/> naming the option.
/// </summary>
public static class OptionsParser
{
    public const int HighestLevel = 15;

    /// <summary>What --help prints and a bad command line is answered with.</summary>
    public static string Usage => OptionTable.HelpText();

    /// <summary>
    /// A repeated option overwrites the earlier one, so the last wins. The first bad argument ends
    /// parsing, even when --help is also given. A scene name is only checked for being non-blank
    /// here; Main looks it up in the game's scene list.
    /// </summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Only the first '=' splits, so "--data-dir=a=b" gives the value "a=b". With eq > 2
            // there is at least one character of name; "--=x" stays whole and is reported as
            // unknown.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            // Call this once per option: taking the next argument moves the loop's own index, so
            // the loop does not read the value as an option.
            string Value()
            {
                if (inline != null)
                {
                    return inline;
                }

                // Only a double dash marks the next argument as an option, so "--seed -5" works. A
                // value that itself starts with "--" has to be written after '='.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new OptionsError($"Option {name} needs a value.");
                }

                return args[++i];
            }

            // Refuses "--headless=yes". In "--headless yes" the flag is accepted and the next
            // round rejects "yes" as an unexpected argument.
            void NoValue()
            {
                if (inline != null)
                {
                    throw new OptionsError($"Option {name} takes no value.");
                }
            }

            switch (name)
            {
                case "--data-dir":
                    o = o with { DataDir = NonEmpty(name, Value()) };
                    break;
                case "--scene":
                    o = o with { Scene = NonEmpty(name, Value()) };
                    break;
                case "--level":
                    o = o with { Level = Int(name, Value(), 1, HighestLevel) };
                    break;
                case "--frames":
                    o = o with { Frames = Int(name, Value(), 1, int.MaxValue) };
                    break;
                case "--fixed-dt":
                    o = o with { FixedDelta = Seconds(name, Value()) };
                    break;
                case "--seed":
                    o = o with { Seed = Int(name, Value(), int.MinValue, int.MaxValue) };
                    break;
                case "--screenshot":
                    o = o with { Screenshot = NonEmpty(name, Value()) };
                    break;
                case "--frame-times":
                    o = o with { FrameTimes = NonEmpty(name, Value()) };
                    break;
                case "--check-image":
                    o = o with { CheckImage = NonEmpty(name, Value()) };
                    break;
                case "--write-icon":
                    o = o with { WriteIcon = NonEmpty(name, Value()) };
                    break;
                case "--record-attract":
                    o = o with { RecordAttract = NonEmpty(name, Value()) };
                    break;
                case "--window":
                    o = o with { Window = Window(name, Value()) };
                    break;
                case "--record":
                    o = o with { Record = NonEmpty(name, Value()) };
                    break;
                case "--replay":
                    o = o with { Replay = NonEmpty(name, Value()) };
                    break;
                case "--ads":
                    o = o with { Ads = Ads(Value()) };
                    break;
                case "--headless":
                    NoValue();
                    o = o with { Headless = true };
                    break;
                case "--autoplay":
                    NoValue();
                    o = o with { Autoplay = true };
                    break;
                case "--verbose":
                    NoValue();
                    o = o with { Verbose = true };
                    break;
                case "--help":
                case "-h":
                    NoValue();
                    o = o with { Help = true };
                    break;
                case "--version":
                    NoValue();
                    o = o with { Version = true };
                    break;
                default:
                    throw new OptionsError(arg.StartsWith('-') ? $"Unknown option {name}." : $"Unexpected argument '{arg}'.");
            }
        }

        if (o.Headless && o.Screenshot != null)
        {
            throw new OptionsError("Option --screenshot needs a window; it cannot be combined with --headless.");
        }

        if (o.Headless && o.FrameTimes != null)
        {
            throw new OptionsError("Option --frame-times needs a window; it cannot be combined with --headless.");
        }

        if (o.Record != null && o.Replay != null)
        {
            throw new OptionsError("Options --record and --replay cannot be used together.");
        }

        // Null means not given, so even "--seed 0" clashes. Only the first clash in the order
        // tested is named, whatever the order typed.
        if (o.Replay != null)
        {
            // The recording fixes these; a second value could only make the replay go astray.
            string? clash = o.Seed != null ? "--seed" : o.FixedDelta != null ? "--fixed-dt" : o.Scene != null ? "--scene"
                : o.Level != null ? "--level" : o.Autoplay ? "--autoplay" : null;
            if (clash != null)
            {
                throw new OptionsError($"Option {clash} cannot be combined with --replay; the recording fixes the seed, step, start scene, level and input.");
            }
        }

        return o;
    }

    /// <summary>The recording and replay part of the options.</summary>
    public static Tidemech.Platform.Input.RecordReplayOptions RecordReplay(DesktopOptions o) =>
        new() { RecordPath = o.Record, ReplayPath = o.Replay };

    /// <summary>
    /// Blank text is refused, as from "--scene=", but an accepted value is returned untrimmed.
    /// </summary>
    private static string NonEmpty(string name, string value) =>
        value.Trim().Length == 0 ? throw new OptionsError($"Option {name} needs a non-empty value.") : value;

    // A whole number too long for the range is out of range, not "not a whole number".
    private static int Int(string name, string value, int min, int max)
    {
        // BigInteger lets 99999999999 parse and reach the range check below. Only a leading sign
        // is allowed besides digits, so "1.5" and "1,000" fail here.
        if (!BigInteger.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out BigInteger n))
        {
            throw new OptionsError($"Option {name} expects a whole number, not '{value}'.");
        }

        if (n < min || n > max)
        {
            // Keeps int.MaxValue out of the message unless it is the limit broken: --frames 0 says
            // "at least 1", --level 16 says "between 1 and 15".
            bool onlyALowerBound = max == int.MaxValue && min != int.MinValue;
            string range = !onlyALowerBound ? $"between {min} and {max}" : n < min ? $"at least {min}" : $"at most {max}";
            throw new OptionsError($"Option {name} must be {range}, not {value}.");
        }

        return (int)n;
    }

    private static float Seconds(string name, string value)
    {
        // NaN must be stopped here, because both comparisons in the range check are false for it
        // and would let it through.
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !float.IsFinite(s))
        {
            throw new OptionsError($"Option {name} expects seconds as a number, not '{value}'.");
        }

        // Text too small for a float, such as "1e-50", parses to 0 and is refused here. The
        // message spells the upper limit as 1 second, so it must change along with the constant.
        if (s <= 0f || s > Tidemech.Platform.Input.InputRecording.LongestFixedDelta)
        {
            throw new OptionsError($"Option {name} must be more than 0 and at most 1 second, not {value}.");
        }

        return s;
    }

    private static WindowSize Window(string name, string value)
    {
        string[] parts = value.Split('x', 'X');
        // NumberStyles.None takes digits only, so a sign, a space or an empty side ("1280x") is a
        // malformed size. So is a number too large for an int, which never reaches the limits
        // check.
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h))
        {
            throw new OptionsError($"Option {name} expects a size like 1280x720, not '{value}'.");
        }

        // The WindowSize constructor checks nothing itself, so this must come before it; 639x360
        // fails on width alone.
        if (!WindowSize.Accepts(w, h))
        {
            throw new OptionsError($"Option {name} must be at least {WindowSize.MinWidth}x{WindowSize.MinHeight} and at most {WindowSize.MaxSide} on a side, not {value}.");
        }

        return new WindowSize(w, h);
    }

    /// <summary>
    /// Matching is case-sensitive, so "On" is refused.
    /// </summary>
    private static AdsMode Ads(string value) => value switch
    {
        "on" => AdsMode.On,
        "off" => AdsMode.Off,
        "fail" => AdsMode.Fail,
        _ => throw new OptionsError($"Option --ads expects on, off or fail, not '{value}'."),
    };
}
