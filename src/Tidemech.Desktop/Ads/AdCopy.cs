using System.Globalization;
using Tidemech.Platform.Ads;

namespace Tidemech.Desktop.Ads;

/// <summary>
/// What the stand-in ads say. Watching a rewarded video grants nothing in this game, so no line
/// promises a reward: the video counts down to its end and then thanks the player.
/// </summary>
public static class AdCopy
{
    public const string Thanks = "Thanks for watching";

    /// <summary>The line under the product's name.</summary>
    public static string Line(AdKind kind) => kind == AdKind.RewardedVideo ? "A short video from our sponsor." : "A message from our sponsor.";

    /// <summary>A rewarded video's countdown with <paramref name="wholeSecondsLeft"/> to run, or the thanks once it has run.</summary>
    public static string Countdown(int wholeSecondsLeft) => wholeSecondsLeft switch
    {
        <= 0 => Thanks,
        1 => "Ends in 1 second",
        _ => string.Create(CultureInfo.InvariantCulture, $"Ends in {wholeSecondsLeft} seconds"),
    };
}
