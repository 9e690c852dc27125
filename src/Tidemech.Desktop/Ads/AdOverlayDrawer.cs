using System.Numerics;
using Raylib_cs;
using Tidemech.Desktop.Ui;
using Tidemech.Platform.Ads;
using Tidemech.Platform.UI;

namespace Tidemech.Desktop.Ads;

/// <summary>Draws what the <see cref="DesktopAdPresenter"/> has on show, over everything else.</summary>
internal sealed class AdOverlayDrawer
{
    private static readonly Color AdYellow = new(250, 204, 21, 255);
    private static readonly Color Card = new(245, 247, 250, 255);
    private static readonly Color Ink = new(24, 28, 36, 255);

    private readonly TextPainter _text;
    private readonly object _titleKey = new();
    private readonly object _tagKey = new();
    private readonly object _lineKey = new();
    private readonly object _closeKey = new();
    private readonly object _countKey = new();
    private readonly Dictionary<ShownBanner, (object Tag, object Product)> _bannerKeys = new(ReferenceEqualityComparer.Instance);

    private int _lastWhole = -1;
    private string _lastCount = "";

    public AdOverlayDrawer(TextPainter text) => _text = text;

    public void Draw(DesktopAdPresenter presenter, UiViewport view, Vector2 pointer)
    {
        foreach (ShownBanner banner in presenter.Banners)
        {
            DrawBanner(banner, view);
        }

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
        float tag = 30f * view.Scale;
        Raylib.DrawRectangleRec(new Rectangle(x, y, tag * 1.3f, MathF.Min(h, tag)), AdYellow);
        _text.Draw(keys.Tag, "AD", x, y, tag * 1.3f, MathF.Min(h, tag), MathF.Round(16f * view.Scale), TextAlign.Center, Ink, false);
        float size = MathF.Round(MathF.Min(20f, banner.Height * 0.36f) * view.Scale);
        _text.Draw(keys.Product, DesktopAdPresenter.ProductFor(banner), x + tag * 1.4f, y, w - tag * 1.5f, h, MathF.Max(size, 12f * view.Scale), TextAlign.Center, Ink, false);
    }

    private void DrawFullScreen(DesktopAdPresenter presenter, ShownAd ad, UiViewport view, Vector2 pointer)
    {
        Raylib.DrawRectangle(0, 0, view.WindowWidth, view.WindowHeight, new Color(8, 10, 16, 240));
        var card = new UiBox(240, 110, 800, 500);
        var (x, y, w, h) = view.ToScreen(card);
        Raylib.DrawRectangleRounded(new Rectangle(x, y, w, h), 0.06f, 8, Card);
        float s = view.Scale;
        Raylib.DrawRectangleRec(new Rectangle(x + 24 * s, y + 24 * s, 64 * s, 34 * s), AdYellow);
        _text.Draw(_tagKey, "AD", x + 24 * s, y + 24 * s, 64 * s, 34 * s, MathF.Round(22 * s), TextAlign.Center, Ink, false);
        _text.Draw(_titleKey, presenter.Product, x + 40 * s, y + 120 * s, w - 80 * s, 120 * s, MathF.Round(52 * s), TextAlign.Center, Ink, false);
        string line = ad.Kind == AdKind.RewardedVideo ? "Watch to the end for your reward." : "A message from our sponsor.";
        _text.Draw(_lineKey, line, x + 40 * s, y + 260 * s, w - 80 * s, 50 * s, MathF.Round(26 * s), TextAlign.Center, new Color(80, 86, 100, 255), false);

        if (ad.Kind == AdKind.RewardedVideo)
        {
            var bar = new Rectangle(x + 80 * s, y + 360 * s, w - 160 * s, 22 * s);
            Raylib.DrawRectangleRounded(bar, 0.5f, 8, new Color(210, 214, 222, 255));
            float done = presenter.Progress;
            if (done > 0f)
            {
                Raylib.DrawRectangleRounded(new Rectangle(bar.X, bar.Y, MathF.Max(bar.Height, bar.Width * done), bar.Height), 0.5f, 8, new Color(34, 160, 90, 255));
            }

            float left = MathF.Max(0f, ad.Duration - ad.Elapsed);
            string count = left > 0f ? SecondsText(left) : "Reward earned - close to collect";
            _text.Draw(_countKey, count, bar.X, bar.Y + 30 * s, bar.Width, 40 * s, MathF.Round(24 * s), TextAlign.Center, Ink, false);
        }

        var (cx, cy, cw, ch) = view.ToScreen(DesktopAdPresenter.CloseButtonBox);
        var centre = new Vector2(cx + cw / 2f, cy + ch / 2f);
        if (presenter.CanClose)
        {
            bool hover = DesktopAdPresenter.CloseButtonBox.Contains(pointer);
            Raylib.DrawCircleV(centre, cw / 2f, hover ? new Color(255, 255, 255, 255) : new Color(220, 224, 232, 255));
            float arm = cw * 0.22f;
            float thick = MathF.Max(2f, 5f * s);
            Raylib.DrawLineEx(centre - new Vector2(arm, arm), centre + new Vector2(arm, arm), thick, Ink);
            Raylib.DrawLineEx(centre + new Vector2(-arm, arm), centre + new Vector2(arm, -arm), thick, Ink);
        }
        else
        {
            Raylib.DrawCircleLinesV(centre, cw / 2f, new Color(220, 224, 232, 160));
        }
    }

    private string SecondsText(float seconds)
    {
        int whole = (int)MathF.Ceiling(seconds);
        if (whole != _lastWhole)
        {
            _lastWhole = whole;
            _lastCount = whole == 1 ? "Reward in 1 second" : $"Reward in {whole} seconds";
        }

        return _lastCount;
    }
}
