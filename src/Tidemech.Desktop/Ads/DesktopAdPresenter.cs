using System.Numerics;
using Tidemech.Platform.Ads;
using Tidemech.Platform.UI;

namespace Tidemech.Desktop.Ads;

/// <summary>
/// The desktop's side of the simulated ads. It keeps the banners on show and the full-screen ad
/// in front (later ones wait their turn) and decides when the player may close it: an
/// interstitial after <see cref="CloseDelay"/>, a rewarded video at any time (before its duration
/// has run that counts as skipped). While a full-screen ad is up the game's input is blocked.
/// Drawing is done by <see cref="AdOverlayDrawer"/> from this state, so the state runs without a window.
/// </summary>
public sealed class DesktopAdPresenter : IAdPresenter
{
    public const float CloseDelay = 1f;

    private static readonly string[] Products =
    {
        "Gleamwave Sparkling Kelp Tonic",
        "Orbitrak Hiking Boots",
        "Puffin Pilot Flight School",
        "Crumbly Bros. Oat Biscuits",
        "Lumenfold Desk Lamps",
        "Harbourline Ferry Passes",
    };

    private readonly List<ShownBanner> _banners = new();
    private readonly Queue<ShownAd> _waiting = new();
    private int _served;

    public IReadOnlyList<ShownBanner> Banners => _banners;

    /// <summary>The full-screen ad in front, or null.</summary>
    public ShownAd? Current { get; private set; }

    /// <summary>Made-up product the ad in front (or the next banner) advertises.</summary>
    public string Product { get; private set; } = Products[0];

    /// <summary>True while a full-screen ad is up: the game must not see input.</summary>
    public bool IsBlocking => Current != null;

    public bool CanClose => Current != null && (Current.Kind == AdKind.RewardedVideo || Current.Elapsed >= CloseDelay);

    /// <summary>The close button's box in reference space (top right).</summary>
    public static UiBox CloseButtonBox { get; } = new(UiSystem.ReferenceWidth - 96, 24, 72, 72);

    public void ShowBanner(ShownBanner banner)
    {
        if (!_banners.Exists(b => ReferenceEquals(b, banner)))
        {
            _banners.Add(banner);
        }
    }

    public void HideBanner(ShownBanner banner)
    {
        int i = _banners.FindIndex(b => ReferenceEquals(b, banner));
        if (i < 0)
        {
            i = _banners.IndexOf(banner);
        }

        if (i >= 0)
        {
            _banners.RemoveAt(i);
        }
    }

    public void Present(ShownAd ad)
    {
        if (Current == null)
        {
            Bring(ad);
        }
        else
        {
            _waiting.Enqueue(ad);
        }
    }

    public void Tick(float unscaledDelta)
    {
        if (Current == null)
        {
            return;
        }

        if (!Current.IsOpen)
        {
            // Ended elsewhere (the network gave up on it): never leave the overlay standing.
            Next();
            return;
        }

        float step = float.IsFinite(unscaledDelta) && unscaledDelta > 0f ? unscaledDelta : 0f;
        Current.Elapsed += step;
    }

    /// <summary>The player closes the ad in front, if it may be closed yet; returns whether it closed.</summary>
    public bool Close()
    {
        if (!CanClose)
        {
            return false;
        }

        ShownAd ad = Current!;
        Next();
        ad.Close();
        return true;
    }

    /// <summary>A click in reference space: on the close button it closes the ad. Returns whether the click was taken.</summary>
    public bool Click(Vector2 point) => CloseButtonBox.Contains(point) && Close();

    /// <summary>Fraction of a rewarded video already run (0 to 1); 1 for anything else.</summary>
    public float Progress => Current is { Kind: AdKind.RewardedVideo, Duration: > 0f } ad ? Math.Clamp(ad.Elapsed / ad.Duration, 0f, 1f) : 1f;

    /// <summary>Where a banner sits in reference space: its size at its anchor, with a small margin from the edges.</summary>
    public static UiBox BannerBox(ShownBanner banner)
    {
        const float margin = 4f;
        float w = banner.Width;
        float h = banner.Height;
        float left = margin;
        float right = UiSystem.ReferenceWidth - w - margin;
        float centreX = (UiSystem.ReferenceWidth - w) / 2f;
        float top = margin;
        float bottom = UiSystem.ReferenceHeight - h - margin;
        float centreY = (UiSystem.ReferenceHeight - h) / 2f;
        (float x, float y) = banner.Anchor switch
        {
            AdScreenAnchor.Top => (centreX, top),
            AdScreenAnchor.Bottom => (centreX, bottom),
            AdScreenAnchor.TopLeft => (left, top),
            AdScreenAnchor.TopRight => (right, top),
            AdScreenAnchor.BottomLeft => (left, bottom),
            AdScreenAnchor.BottomRight => (right, bottom),
            _ => (centreX, centreY),
        };
        return new UiBox(x, y, w, h);
    }

    /// <summary>The made-up product a banner advertises (steady for a banner while it shows).</summary>
    public static string ProductFor(ShownBanner banner) =>
        Products[(int)((uint)StringComparer.Ordinal.GetHashCode(banner.AdUnit) % (uint)Products.Length)];

    private void Bring(ShownAd ad)
    {
        Current = ad;
        Product = Products[_served++ % Products.Length];
    }

    private void Next()
    {
        Current = null;
        while (_waiting.Count > 0)
        {
            ShownAd ad = _waiting.Dequeue();
            if (ad.IsOpen)
            {
                Bring(ad);
                return;
            }
        }
    }
}
