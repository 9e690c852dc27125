/*
 * Checks the ad texts as plain strings: the countdown at its turning points, with the singular at
 * 1 and the thanks at 0, and then the lines of all ad kinds against a list of barred words.
 */
using Tidemech.Desktop.Ads;
using Tidemech.Platform.Ads;

namespace Tidemech.Tests.Desktop;

/// <summary>The stand-in ads promise nothing the game does not give: a rewarded video counts down and thanks the player.</summary>
public class AdCopyTests
{
    [Theory]
    [InlineData(15, "Ends in 15 seconds")]
    [InlineData(2, "Ends in 2 seconds")]
    [InlineData(1, "Ends in 1 second")]
    [InlineData(0, "Thanks for watching")]
    public void ARewardedVideoCountsDownToItsEndAndThenThanks(int secondsLeft, string shown)
    {
        Assert.Equal(shown, AdCopy.Countdown(secondsLeft));
    }

    [Fact]
    public void NoLineOfAnyAdSpeaksOfARewardOrOfEarning()
    {
        IEnumerable<string> lines = Enum.GetValues<AdKind>().Select(AdCopy.Line).Concat(Enumerable.Range(0, 31).Select(AdCopy.Countdown));
        foreach (string line in lines)
        {
            foreach (string promise in new[] { "reward", "earn", "collect", "coin", "unlock" })
            {
                // The search finds parts of words in either case, so "learn" fails as well,
                // because it contains "earn".
                Assert.DoesNotContain(promise, line, StringComparison.OrdinalIgnoreCase);
            }
        }
    }
}
