/*
 * Checks that banner requests, made through the policy or by a NewBannerHandler in a scene, end as
 * the right entries in the presenter's banner list, and that hiding takes them out again. Each
 * test builds an AdRig, makes its requests, calls Settle, and only then reads the list. Hides are
 * checked straight after the call, without settling. The last tests contrast banners owned by a
 * handler, which go with its scene, with banners asked for through the policy, which outlive a
 * scene load.
 */
using Tidemech.Game.Ads;
using Tidemech.Game.State;
using Tidemech.Platform.Ads;

namespace Tidemech.Tests.Game.Ads;

/// <summary>
/// xUnit runs the classes of one collection one after another, so no other class in this collection
/// can change the static game state during a test here.
/// </summary>
[Collection("Statics")]
public sealed class BannerForwardingTests : IDisposable
{
    /// <summary>
    /// xUnit creates and disposes an instance per test case, so the statics are reset after each
    /// data row too, also when an assertion fails.
    /// </summary>
    public void Dispose() => GameStatics.Reset();

    [Theory]
    [InlineData(0, BannerBoxPos.Center, BannerBoxPos.CenterLeft, AdScreenAnchor.BottomLeft)]
    [InlineData(1, BannerBoxPos.Center, BannerBoxPos.CenterRight, AdScreenAnchor.BottomRight)]
    [InlineData(2, BannerBoxPos.Center, BannerBoxPos.Top, AdScreenAnchor.Top)]
    [InlineData(3, BannerBoxPos.Center, BannerBoxPos.Bottom, AdScreenAnchor.Bottom)]
    [InlineData(4, BannerBoxPos.Center, BannerBoxPos.bottomleft, AdScreenAnchor.BottomLeft)]
    [InlineData(5, BannerBoxPos.Center, BannerBoxPos.bottomRight, AdScreenAnchor.BottomRight)]
    [InlineData(6, BannerBoxPos.Center, BannerBoxPos.TopLeft, AdScreenAnchor.TopLeft)]
    [InlineData(7, BannerBoxPos.Center, BannerBoxPos.TopRight, AdScreenAnchor.TopRight)]
    [InlineData(8, BannerBoxPos.Center, BannerBoxPos.Center, AdScreenAnchor.Center)]
    [InlineData(-1, BannerBoxPos.Center, BannerBoxPos.Center, AdScreenAnchor.Center)]
    [InlineData(-1, BannerBoxPos.TopRight, BannerBoxPos.TopRight, AdScreenAnchor.TopRight)]
    public void BoxIndexPicksThePositionOrKeepsTheCurrentOne(int index, BannerBoxPos before, BannerBoxPos after, AdScreenAnchor anchor)
    {
        var rig = AdRig.Create();
        // Set beforehand so the -1 rows can prove the position is kept: TopRight with index -1
        // must still be TopRight, while Center with index 2 must become Top.
        rig.Ads.boxbannerpos = before;
        rig.Policy.showBoxBanner(index);
        rig.Settle();

        Assert.Equal(after, rig.Ads.boxbannerpos);
        ShownBanner banner = Assert.Single(rig.Presenter.Banners);
        // CenterLeft and CenterRight share the bottom corner anchors, so indexes 0 and 4 both end
        // at BottomLeft, and 1 and 5 at BottomRight.
        Assert.Equal((300, 250, anchor), (banner.Width, banner.Height, banner.Anchor));

        rig.Policy.hideBoxBanner();
        Assert.Empty(rig.Presenter.Banners);
    }

    [Fact]
    public void CornerForwardsReachTheirSlots()
    {
        var rig = AdRig.Create();
        admanager p = rig.Policy;
        p.showbannerbottomLeft();
        p.showbannerbottomRight();
        p.showbannerTopLeft();
        p.showbannerTopRight();
        rig.Settle();
        // The comparison is ordered, so the banners must be listed in the order they were
        // requested.
        Assert.Equal(new[] { AdScreenAnchor.BottomLeft, AdScreenAnchor.BottomRight, AdScreenAnchor.TopLeft, AdScreenAnchor.TopRight },
            rig.Presenter.Banners.Select(b => b.Anchor));

        p.hideTopLeftBanner();
        Assert.Null(rig.Ads.bannerAdTopLeft);
        p.hideBottomLeftBanner();
        p.hideTopRightBanner();
        // Three of four slots are hidden by now; the one left over shows that each hide touches
        // its own corner only.
        Assert.Equal(AdScreenAnchor.BottomRight, Assert.Single(rig.Presenter.Banners).Anchor);
        p.hideBottomRightBanner();
        Assert.Empty(rig.Presenter.Banners);
    }

    [Fact]
    public void HandlerShowsItsBoxBannerWhileEnabledAndHidesItWhenDisabled()
    {
        NewBannerHandler handler = null!;
        var rig = AdRig.Create(extra: scene =>
        {
            var banners = scene.CreateObject("Banners");
            handler = banners.Add(new NewBannerHandler { BannerBox = true, bannerBoxPos = 2 });
            // Deactivated during scene set-up, so the first Settle must show nothing and the
            // banner can only come from the later activation.
            banners.SetActive(false);
        });
        rig.Settle();
        Assert.Empty(rig.Presenter.Banners);

        handler.Object.SetActive(true);
        rig.Settle();
        // The handler's position 2 gives Top, the same index mapping as in the table above.
        Assert.Equal(new ShownBanner(MobileAdsClient.NetworkName, "test-banner-unit", 300, 250, AdScreenAnchor.Top), Assert.Single(rig.Presenter.Banners));

        handler.Object.SetActive(false);
        Assert.Empty(rig.Presenter.Banners);
        Assert.Null(rig.Ads.BannerAdBox);

        // Enabling again asks for a fresh banner.
        handler.Object.SetActive(true);
        rig.Settle();
        Assert.Single(rig.Presenter.Banners);
        // The history also keeps banners that were hidden, so two enablings leave two entries
        // while only one banner is showing.
        Assert.Equal(2, rig.Presenter.BannerHistory.Count);
    }

    [Fact]
    public void HandlerShowsCornersInOrderAndHidesThemWhenItsSceneGoes()
    {
        var rig = AdRig.Create(extra: scene => scene.CreateObject("Banners").Add(new NewBannerHandler
        {
            bannerBottomLeft = true,
            bannerBottomRight = true,
            bannerTopLeft = true,
            bannerTopRight = true,
        }));
        rig.Settle();
        Assert.Equal(new[] { AdScreenAnchor.BottomLeft, AdScreenAnchor.BottomRight, AdScreenAnchor.TopLeft, AdScreenAnchor.TopRight },
            rig.Presenter.Banners.Select(b => b.Anchor));

        // The handler's object belongs to the scene being replaced, so losing it must hide all
        // four corners, as disabling it would.
        rig.Host.Scene.Load("Other");
        rig.Host.Step();
        Assert.Empty(rig.Presenter.Banners);
    }

    [Fact]
    public void HandlerWithNoFlagsRequestsAndHidesNothing()
    {
        var rig = AdRig.Create(extra: scene => scene.CreateObject("Banners").AddBehaviour<NewBannerHandler>());
        // This banner is requested without the handler. It gives a wrongly issued hide something
        // to remove, and the load count below catches a wrongly issued request.
        rig.Ads.reqBannerAdTopLeft();
        rig.Settle();
        int loads = rig.First!.LoadRequestCount;

        var banners = rig.Host.Scene.FindByName("Banners")!;
        // Switching off and on takes the handler through both its hide and its show path with
        // every flag unset.
        banners.SetActive(false);
        banners.SetActive(true);
        rig.Settle();

        Assert.Equal(loads, rig.First.LoadRequestCount);
        Assert.Equal(AdScreenAnchor.TopLeft, Assert.Single(rig.Presenter.Banners).Anchor);
    }

    [Fact]
    public void BannersStayOnScreenAcrossLoadsUntilHidden()
    {
        var rig = AdRig.Create();
        rig.Policy.showbannerTopRight();
        rig.Settle();
        rig.Host.Scene.Load("Other");
        rig.Host.Step();
        Assert.Single(rig.Presenter.Banners);
        rig.Policy.hideTopRightBanner();
        Assert.Empty(rig.Presenter.Banners);
    }
}
