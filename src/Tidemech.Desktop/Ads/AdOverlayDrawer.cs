/*
 * Paints the simulated ads from the presenter's state and changes nothing in it, so time, closing
 * and queueing stay with the presenter. Layout is written in reference units, which the viewport
 * turns into window pixels. DrawBanners and DrawFullScreen are separate entry points because the
 * caller has to draw dialogs between them. Text goes through the shared painter under keys held
 * here, and strings that rarely change are kept between frames.
 */
using System.Numerics;
using Raylib_cs;
using Tidemech.Desktop.Ui;
using Tidemech.Platform.Ads;
using Tidemech.Platform.UI;

namespace Tidemech.Desktop.Ads;

/// <summary>Draws what the <see cref="DesktopAdPresenter"/> has on show: banners under the screens' dialogs, a full-screen ad over everything.</summary>
internal sealed class AdOverlayDrawer
{
    private static readonly Color AdYellow = new(250, 204, 21, 255);
    private static readonly Color Card = new(245, 247, 250, 255);
    private static readonly Color Ink = new(24, 28, 36, 255);

    private readonly TextPainter _text;
    /// <summary>
    /// Each piece of text has its own lasting key object, handed to the painter on every draw; two
    /// texts drawn in one frame should not share one.
    /// </summary>
    private readonly object _titleKey = new();
    private readonly object _tagKey = new();
    private readonly object _lineKey = new();
    private readonly object _closeKey = new();
    private readonly object _countKey = new();
    private readonly object _initialKey = new();
    private readonly object _ctaKey = new();
    private readonly object _networkKey = new();
    private ShownAd? _lineFor;
    private string _networkLine = "";
    private string? _initialOf;
    private string _initial = "";
    /// <summary>
    /// Keys are held per banner instance, so two banners with equal contents still get separate
    /// text keys.
    /// </summary>
    private readonly Dictionary<ShownBanner, (object Tag, object Product)> _bannerKeys = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// No countdown matches -1, because the seconds left are clamped to zero or more, so the first
    /// call builds its text.
    /// </summary>
    private int _lastWhole = -1;
    private string _lastCount = "";

    public AdOverlayDrawer(TextPainter text) => _text = text;

    /// <summary>The banners on show, drawn over the screens but under any dialog of theirs.</summary>
    public void DrawBanners(DesktopAdPresenter presenter, UiViewport view)
    {
        // Banners are painted in list order, so where two overlap the later one covers the
        // earlier.
        foreach (ShownBanner banner in presenter.Banners)
        {
            DrawBanner(banner, view);
        }
    }

    /// <summary>The interstitial or rewarded video on show, over everything; nothing beneath shows through.</summary>
    public void DrawFullScreen(DesktopAdPresenter presenter, UiViewport view, Vector2 pointer)
    {
        ShownAd? ad = presenter.Current;
        if (ad != null)
        {
            DrawFullScreen(presenter, ad, view, pointer);
        }
    }

    private void DrawBanner(ShownBanner banner, UiViewport view)
    {
        if (!_bannerKeys.TryGetValue(banner, out var keys))
        {
            keys = (new object(), new object());
            _bannerKeys[banner] = keys;
        }

        UiBox box = DesktopAdPresenter.BannerBox(banner);
        var (x, y, w, h) = view.ToScreen(box);
        Raylib.DrawRectangleRec(new Rectangle(x, y, w, h), Card);
        Raylib.DrawRectangleLinesEx(new Rectangle(x, y, w, h), MathF.Max(1f, 2f * view.Scale), Ink);
        // The tag is 39 by 30 reference units, cut to the banner's height so that it can't hang
        // below a thin one.
        float tag = 30f * view.Scale;
        Raylib.DrawRectangleRec(new Rectangle(x, y, tag * 1.3f, MathF.Min(h, tag)), AdYellow);
        _text.Draw(keys.Tag, "AD", x, y, tag * 1.3f, MathF.Min(h, tag), MathF.Round(16f * view.Scale), TextAlign.Center, Ink, false);
        // Text size follows the banner's height between 12 and 20 units: at scale 1 a height of 50
        // gives 18, while 30 gives 11, which the floor below lifts to 12.
        float size = MathF.Round(MathF.Min(20f, banner.Height * 0.36f) * view.Scale);
        _text.Draw(keys.Product, DesktopAdPresenter.ProductFor(banner), x + tag * 1.4f, y, w - tag * 1.5f, h, MathF.Max(size, 12f * view.Scale), TextAlign.Center, Ink, false);
    }

    private void DrawFullScreen(DesktopAdPresenter presenter, ShownAd ad, UiViewport view, Vector2 pointer)
    {
        // Sized in window pixels rather than through ToScreen, so it also covers window area
        // outside the reference space. Full alpha hides the game.
        Raylib.DrawRectangle(0, 0, view.WindowWidth, view.WindowHeight, new Color(8, 10, 16, 255));
        float s = view.Scale;
        var (x, y, w, h) = view.ToScreen(new UiBox(160, 90, 960, 540));
        // The shadow must come before the card: it is 4 units wider on each side and shifted down
        // 6, so it shows 10 units below the card and none above.
        Raylib.DrawRectangleRounded(new Rectangle(x - 4 * s, y - 4 * s + 6 * s, w + 8 * s, h + 8 * s), 0.04f, 8, new Color(0, 0, 0, 90));
        Raylib.DrawRectangleRounded(new Rectangle(x, y, w, h), 0.04f, 8, Card);

        // The creative: a poster on the left, the product's name, a line and a call to action on the right.
        var art = new Rectangle(x + 20 * s, y + 56 * s, w * 0.52f, h - 76 * s);
        // Elapsed serves as the poster's clock, so the sun drifts only while the presenter is
        // ticked.
        AdCreativeArt.Draw(presenter.Product, art, ad.Elapsed);
        Color badge = AdCreativeArt.BadgeColour(presenter.Product);
        Color badgeInk = AdCreativeArt.InkOn(badge);
        // InkOn returns white (R 255) or near-black (R 28), so this test gives a shadow to white
        // text only.
        bool inkShadow = badgeInk.R > 128;
        // The 0.24 and 0.3 repeat the badge centre in AdCreativeArt.Draw; change them together or
        // the letter leaves its badge.
        _text.Draw(_initialKey, InitialOf(presenter.Product), art.X + art.Width * 0.24f - 60 * s, art.Y + art.Height * 0.3f - 60 * s, 120 * s, 120 * s, MathF.Round(64 * s), TextAlign.Center, badgeInk, inkShadow);
        float textX = art.X + art.Width + 24 * s;
        float textW = x + w - textX - 24 * s;
        _text.Draw(_titleKey, presenter.Product, textX, y + 90 * s, textW, 150 * s, MathF.Round(40 * s), TextAlign.Center, Ink, false);
        string line = AdCopy.Line(ad.Kind);
        _text.Draw(_lineKey, line, textX, y + 250 * s, textW, 60 * s, MathF.Round(22 * s), TextAlign.Center, new Color(80, 86, 100, 255), false);
        var cta = new Rectangle(textX + textW * 0.15f, y + 330 * s, textW * 0.7f, 60 * s);
        Raylib.DrawRectangleRounded(cta, 0.4f, 8, badge);
        _text.Draw(_ctaKey, "LEARN MORE", cta.X, cta.Y, cta.Width, cta.Height, MathF.Round(24 * s), TextAlign.Center, badgeInk, inkShadow);

        // Marked as an ad, with the network that served it.
        Raylib.DrawRectangleRec(new Rectangle(x + 20 * s, y + 14 * s, 56 * s, 30 * s), AdYellow);
        _text.Draw(_tagKey, "AD", x + 20 * s, y + 14 * s, 56 * s, 30 * s, MathF.Round(20 * s), TextAlign.Center, Ink, false);
        _text.Draw(_networkKey, NetworkLine(ad), x + 88 * s, y + 14 * s, w * 0.6f, 30 * s, MathF.Round(18 * s), TextAlign.Left, new Color(110, 116, 130, 255), false);

        if (ad.Kind == AdKind.RewardedVideo)
        {
            var bar = new Rectangle(textX, y + 420 * s, textW, 14 * s);
            Raylib.DrawRectangleRounded(bar, 0.5f, 8, new Color(210, 214, 222, 255));
            float done = presenter.Progress;
            if (done > 0f)
            {
                // The fill is never narrower than the bar is high, which keeps its rounded ends
                // whole in the first moments.
                Raylib.DrawRectangleRounded(new Rectangle(bar.X, bar.Y, MathF.Max(bar.Height, bar.Width * done), bar.Height), 0.5f, 8, new Color(34, 160, 90, 255));
            }

            // Elapsed keeps growing after the video has run, so the remainder is held at zero,
            // where the countdown turns to thanks.
            float left = MathF.Max(0f, ad.Duration - ad.Elapsed);
            string count = SecondsText(left);
            _text.Draw(_countKey, count, bar.X, bar.Y + 22 * s, bar.Width, 40 * s, MathF.Round(22 * s), TextAlign.Center, Ink, false);
        }

        var (cx, cy, cw, ch) = view.ToScreen(DesktopAdPresenter.CloseButtonBox);
        var centre = new Vector2(cx + cw / 2f, cy + ch / 2f);
        if (presenter.CanClose)
        {
            // The pointer must be in reference space, as for the presenter's Click, so the
            // unscaled box is tested and not the screen rectangle.
            bool hover = DesktopAdPresenter.CloseButtonBox.Contains(pointer);
            Raylib.DrawCircleV(centre, cw / 2f, hover ? new Color(255, 255, 255, 255) : new Color(220, 224, 232, 255));
            float arm = cw * 0.22f;
            float thick = MathF.Max(2f, 5f * s);
            Raylib.DrawLineEx(centre - new Vector2(arm, arm), centre + new Vector2(arm, arm), thick, Ink);
            Raylib.DrawLineEx(centre + new Vector2(-arm, arm), centre + new Vector2(arm, -arm), thick, Ink);
        }
        else
        {
            // The close button fills in as its delay runs out.
            Raylib.DrawCircleLinesV(centre, cw / 2f, new Color(220, 224, 232, 160));
            // Only an interstitial gets here, as a rewarded video can be closed at any time. The
            // sector starts at the top (-90 degrees): with a delay of 1 second, 0.25 seconds
            // elapsed fills 90 degrees.
            float share = Math.Clamp(ad.Elapsed / DesktopAdPresenter.CloseDelay, 0f, 1f);
            Raylib.DrawCircleSector(centre, cw / 2f - 4f * s, -90f, -90f + 360f * share, 24, new Color(220, 224, 232, 90));
        }
    }

    // The badge's letter, cut from the product's name once per product rather than every frame.
    private string InitialOf(string product)
    {
        // Comparing references is enough because product names come from the presenter's fixed
        // array. The slice needs a name of at least one character.
        if (!ReferenceEquals(product, _initialOf))
        {
            _initialOf = product;
            _initial = product[..1];
        }

        return _initial;
    }

    private string NetworkLine(ShownAd ad)
    {
        // The line is built once per ad instance, so Network is read only when a different ad
        // comes to the front.
        if (!ReferenceEquals(ad, _lineFor))
        {
            _lineFor = ad;
            _networkLine = "Advertisement - test creative from " + ad.Network;
        }

        return _networkLine;
    }

    private string SecondsText(float seconds)
    {
        // Rounding up keeps the count at 1 through the last fraction of a second, so the thanks
        // appear only at zero: 2.1 shows 3, 0.2 shows 1.
        int whole = (int)MathF.Ceiling(seconds);
        if (whole != _lastWhole)
        {
            _lastWhole = whole;
            _lastCount = AdCopy.Countdown(whole);
        }

        return _lastCount;
    }
}
