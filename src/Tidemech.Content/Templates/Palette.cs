/*
 * Holds fixed colours that the model builders read by name, so a change to one value recolours
 * whatever shares it: the same dark steel appears on shell casings, lamp posts, office roofs and
 * awnings. Channels run from 0 to 1, and an omitted fourth value leaves the alpha to the
 * constructor's default. Builders derive lighter, darker or varied tones through ModelKit, which
 * clamps the colour channels and passes alpha through.
 */
using Tidemech.Platform.Rendering;

namespace Tidemech.Content.Templates;

/// <summary>The colours of the game's models, kept together so the world reads as one style.</summary>
public static class Palette
{
    public static readonly Rgba Steel = new(0.55f, 0.58f, 0.63f);
    public static readonly Rgba DarkSteel = new(0.22f, 0.24f, 0.28f);
    public static readonly Rgba Glow = new(0.3f, 0.9f, 1f);
    public static readonly Rgba Visor = new(1f, 0.45f, 0.1f);
    public static readonly Rgba Olive = new(0.33f, 0.4f, 0.22f);
    public static readonly Rgba Khaki = new(0.55f, 0.5f, 0.35f);
    public static readonly Rgba Skin = new(0.85f, 0.66f, 0.5f);
    public static readonly Rgba Boots = new(0.15f, 0.12f, 0.1f);
    public static readonly Rgba Rifle = new(0.12f, 0.12f, 0.13f);
    public static readonly Rgba Tyre = new(0.08f, 0.08f, 0.09f);
    public static readonly Rgba Hub = new(0.7f, 0.7f, 0.72f);
    public static readonly Rgba Glass = new(0.35f, 0.55f, 0.7f);
    public static readonly Rgba Wreck = new(0.16f, 0.14f, 0.13f);
    public static readonly Rgba Fire = new(1f, 0.55f, 0.1f);
    public static readonly Rgba Smoke = new(0.25f, 0.25f, 0.27f, 0.8f);
    public static readonly Rgba Dolphin = new(0.45f, 0.58f, 0.7f);
    public static readonly Rgba DolphinBelly = new(0.85f, 0.88f, 0.9f);
    /// <summary>
    /// The alpha of 0.72 lets the sandy bed show through, but BuildWater also has to set
    /// Transparent on the surface's renderer.
    /// </summary>
    public static readonly Rgba Water = new(0.1f, 0.45f, 0.7f, 0.72f);
    public static readonly Rgba Grass = new(0.36f, 0.55f, 0.27f);
    public static readonly Rgba Asphalt = new(0.2f, 0.21f, 0.23f);
    public static readonly Rgba Lane = new(0.9f, 0.85f, 0.5f);
    public static readonly Rgba Concrete = new(0.68f, 0.66f, 0.62f);
    public static readonly Rgba Roof = new(0.45f, 0.28f, 0.22f);
    public static readonly Rgba Window = new(0.3f, 0.45f, 0.6f);
    public static readonly Rgba Bark = new(0.4f, 0.27f, 0.15f);
    public static readonly Rgba Leaves = new(0.2f, 0.45f, 0.2f);
    /// <summary>
    /// BuildRock varies this by 0.12, so red can land between 0.82 and 1.18 times 0.5, that is 0.41
    /// to 0.59.
    /// </summary>
    public static readonly Rgba Rock = new(0.5f, 0.5f, 0.5f);
    public static readonly Rgba Sand = new(0.82f, 0.76f, 0.55f);
    public static readonly Rgba Enemy = new(0.7f, 0.15f, 0.12f);
    public static readonly Rgba Civilian1 = new(0.2f, 0.45f, 0.85f);
    public static readonly Rgba Civilian2 = new(0.95f, 0.85f, 0.2f);
    public static readonly Rgba Civilian3 = new(0.9f, 0.9f, 0.92f);
    public static readonly Rgba Gold = new(1f, 0.8f, 0.2f);
}
