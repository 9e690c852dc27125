using Tidemech.Platform.Rendering;

namespace Tidemech.Content.Templates;

/// <summary>One colour set of the enemy soldiers; every set keeps a red mark so enemies read as enemies.</summary>
public sealed record SoldierKit(Rgba Uniform, Rgba Vest, Rgba Helmet, Rgba Pack)
{
    public static readonly IReadOnlyList<SoldierKit> Sets = new[]
    {
        new SoldierKit(Palette.Enemy, Palette.Olive, Palette.Olive, new Rgba(0.3f, 0.3f, 0.2f)),
        new SoldierKit(Palette.Khaki, Palette.Enemy, new Rgba(0.45f, 0.4f, 0.28f), new Rgba(0.4f, 0.33f, 0.22f)),
        new SoldierKit(new Rgba(0.36f, 0.38f, 0.42f), new Rgba(0.2f, 0.22f, 0.25f), Palette.Enemy, new Rgba(0.26f, 0.28f, 0.3f)),
    };

    public static SoldierKit For(int variant) => Sets[Math.Abs(variant) % Sets.Count];

    public SoldierKit Darkened() => new(ModelKit.Shade(Uniform, 0.6f), ModelKit.Shade(Vest, 0.6f), ModelKit.Shade(Helmet, 0.6f), ModelKit.Shade(Pack, 0.6f));
}
