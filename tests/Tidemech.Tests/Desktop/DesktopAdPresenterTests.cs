/*
 * Drives DesktopAdPresenter by hand, with Tick standing for the passing of time and Close or Click
 * for the player. Ads made by the Ad helper report their end to the _ended list, so a test can
 * check both that an ad ended and whether it counted as completed. Full-screen ads wait in a queue
 * and block the game, while banners are kept apart and never block in these tests.
 */
using System.Numerics;
using Tidemech.Desktop.Ads;
using Tidemech.Platform.Ads;
using Tidemech.Platform.UI;

namespace Tidemech.Tests.Desktop;

public class DesktopAdPresenterTests
{
    private readonly List<(ShownAd Ad, bool Completed)> _ended = new();

    private ShownAd Ad(AdKind kind, float duration) => new("test", kind, "placement", duration, (ad, done) => _ended.Add((ad, done)));

    [Fact]
    public void AnInterstitialBlocksAndClosesOnlyAfterTheDelay()
    {
        var p = new DesktopAdPresenter();
        ShownAd ad = Ad(AdKind.Interstitial, 0f);
        p.Present(ad);
        Assert.True(p.IsBlocking);

        // Half a second is too early and a second half is enough, so the closing delay lies above
        // 0.5 and at most 1 second.
        p.Tick(0.5f);
        Assert.False(p.Close());
        Assert.True(ad.IsOpen);

        p.Tick(0.5f);
        Assert.True(p.Click(DesktopAdPresenter.CloseButtonBox.Center));
        Assert.False(p.IsBlocking);
        Assert.Equal(new[] { (ad, true) }, _ended);
    }

    [Theory]
    [InlineData(3f, false)]
    [InlineData(15f, true)]
    public void ClosingARewardedVideoEarlyCountsAsSkipped(float watched, bool completed)
    {
        var p = new DesktopAdPresenter();
        ShownAd ad = Ad(AdKind.RewardedVideo, 15f);
        p.Present(ad);
        p.Tick(watched);
        // Progress is the watched share of the length: 3 of 15 seconds gives 0.2, and 15 of 15
        // gives 1.
        Assert.Equal(Math.Min(1f, watched / 15f), p.Progress, 4);
        Assert.True(p.Close());
        // Closing works in both cases and only the flag differs. Single also fails if the end were
        // reported twice.
        Assert.Equal(completed, _ended.Single().Completed);
    }

    [Fact]
    public void AdsArrivingTogetherShowOneAfterAnotherAndNeverLeaveTheScreenStuck()
    {
        var p = new DesktopAdPresenter();
        ShownAd first = Ad(AdKind.Interstitial, 0f);
        ShownAd second = Ad(AdKind.Interstitial, 0f);
        ShownAd third = Ad(AdKind.Interstitial, 0f);
        p.Present(first);
        p.Present(second);
        p.Present(third);

        // The second ends elsewhere while it waits; it is skipped, not shown.
        second.Finish();
        // One second gets the first ad past its closing delay; without it Close would be refused
        // and the queue would not move.
        p.Tick(1f);
        Assert.True(p.Close());
        Assert.Same(third, p.Current);

        // One ended by someone else while in front is dropped at the next tick.
        third.Finish();
        p.Tick(0.016f);
        Assert.False(p.IsBlocking);
        Assert.Null(p.Current);
    }

    [Fact]
    public void AClickOutsideTheCloseButtonIsIgnored()
    {
        var p = new DesktopAdPresenter();
        p.Present(Ad(AdKind.Interstitial, 0f));
        // Two seconds is past the closing delay, so only the position of the click can be the
        // reason for the refusal.
        p.Tick(2f);
        Assert.False(p.Click(new Vector2(640, 360)));
        Assert.True(p.IsBlocking);
    }

    [Fact]
    public void BannersShowAndHideByIdentity()
    {
        var p = new DesktopAdPresenter();
        var a = new ShownBanner("n", "unit", 320, 50, AdScreenAnchor.BottomLeft);
        // Holds the same values as the first banner but is another object: showing one banner
        // twice adds it once, yet the twin counts separately and can be hidden alone.
        var twin = new ShownBanner("n", "unit", 320, 50, AdScreenAnchor.BottomLeft);
        p.ShowBanner(a);
        p.ShowBanner(a);
        p.ShowBanner(twin);
        Assert.Equal(2, p.Banners.Count);
        p.HideBanner(twin);
        Assert.Same(a, Assert.Single(p.Banners));
        Assert.False(p.IsBlocking);
    }

    [Theory]
    [InlineData(AdScreenAnchor.Top, 480f, 4f)]
    [InlineData(AdScreenAnchor.Bottom, 480f, 666f)]
    [InlineData(AdScreenAnchor.BottomLeft, 4f, 666f)]
    [InlineData(AdScreenAnchor.BottomRight, 956f, 666f)]
    [InlineData(AdScreenAnchor.TopRight, 956f, 4f)]
    [InlineData(AdScreenAnchor.Center, 480f, 335f)]
    public void BannersSitAtTheirAnchorInsideTheScreen(AdScreenAnchor anchor, float x, float y)
    {
        // The expected numbers fit a 1280 by 720 screen with a margin of 4: centred x is (1280 -
        // 320) / 2 = 480, right x is 1280 - 320 - 4 = 956, bottom y is 720 - 50 - 4 = 666 and
        // middle y is (720 - 50) / 2 = 335.
        UiBox box = DesktopAdPresenter.BannerBox(new ShownBanner("n", "u", 320, 50, anchor));
        Assert.Equal(new UiBox(x, y, 320, 50), box);
    }
}
