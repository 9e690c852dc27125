using Tidemech.Platform.Ads;

namespace Tidemech.Desktop.Options;

/// <summary>The parsed command line. Unset values are null; every set value has been range-checked.</summary>
public sealed record DesktopOptions
{
    public string? DataDir { get; init; }

    public string? Scene { get; init; }

    public int? Level { get; init; }

    public int? Frames { get; init; }

    public float? FixedDelta { get; init; }

    public int? Seed { get; init; }

    public string? Screenshot { get; init; }

    /// <summary>Write when each window frame's period and work began and when it ended to this file (see <c>FrameTimeLog</c>).</summary>
    public string? FrameTimes { get; init; }

    public bool Headless { get; init; }

    public AdsMode Ads { get; init; } = AdsMode.On;

    public bool Autoplay { get; init; }

    /// <summary>Size of the window's drawing area at start-up, in pixels; null keeps the default.</summary>
    public WindowSize? Window { get; init; }

    /// <summary>Write the run's seed, fixed delta and every frame's input to this file at the end.</summary>
    public string? Record { get; init; }

    /// <summary>Play this recording back; the run takes its seed, fixed delta, start scene and level from it.</summary>
    public string? Replay { get; init; }

    /// <summary>Tool mode: check that this PNG is not one flat colour, then exit.</summary>
    public string? CheckImage { get; init; }

    /// <summary>Tool mode: write the game's icon to this file (PNG, or a macOS icon set for ".icns"), then exit.</summary>
    public string? WriteIcon { get; init; }

    /// <summary>Tool mode: record the attract run afresh into this folder, then exit.</summary>
    public string? RecordAttract { get; init; }

    public bool Help { get; init; }

    /// <summary>Show every log line on the console, information included (the log file always has them all).</summary>
    public bool Verbose { get; init; }

    public bool Version { get; init; }
}
