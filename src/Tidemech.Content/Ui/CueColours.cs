using Tidemech.Platform.Rendering;

namespace Tidemech.Content.Ui;

/// <summary>
/// The colours of the cues that tell states apart: the crosshair over an enemy, over a civilian
/// vehicle and over nothing; each kind of objective's mark; the low-armour warning. Every one of
/// these states is also told by shape or text (the crosshair's ring and its "CIVILIAN" note, the
/// marks' triangle, diamond and disc, the "LOW ARMOUR" line), so colour only ever adds. The
/// palettes for colour blindness keep the crosshair's states apart in hue, not only in lightness,
/// as seen through that deficiency: warm against blue for protanopia and deuteranopia, red
/// against cyan for tritanopia. One instance a palette, made once.
/// </summary>
public sealed class CueColours
{
    private static readonly CueColours[] Palettes =
    {
        new(CuePalette.Default, enemy: UiKit.Danger, civilian: new Rgba(1f, 0.72f, 0.1f),
            soldier: new Rgba(1f, 0.22f, 0.18f), vehicle: new Rgba(1f, 0.62f, 0.08f), destination: new Rgba(0.2f, 0.92f, 0.42f), lowArmour: UiKit.Danger),
        new(CuePalette.Protanopia, enemy: new Rgba(1f, 0.55f, 0f), civilian: new Rgba(0.3f, 0.7f, 1f),
            soldier: new Rgba(1f, 0.45f, 0f), vehicle: new Rgba(1f, 0.92f, 0.45f), destination: new Rgba(0.35f, 0.65f, 1f), lowArmour: new Rgba(1f, 0.6f, 0f)),
        new(CuePalette.Deuteranopia, enemy: new Rgba(1f, 0.55f, 0f), civilian: new Rgba(0.3f, 0.7f, 1f),
            soldier: new Rgba(1f, 0.45f, 0f), vehicle: new Rgba(1f, 0.92f, 0.45f), destination: new Rgba(0.35f, 0.65f, 1f), lowArmour: new Rgba(1f, 0.6f, 0f)),
        new(CuePalette.Tritanopia, enemy: new Rgba(0.95f, 0.2f, 0.25f), civilian: new Rgba(0.15f, 0.85f, 0.9f),
            soldier: new Rgba(0.95f, 0.2f, 0.25f), vehicle: new Rgba(0.95f, 0.5f, 0.75f), destination: new Rgba(0.15f, 0.8f, 0.8f), lowArmour: new Rgba(1f, 0.3f, 0.3f)),
    };

    private CueColours(CuePalette palette, Rgba enemy, Rgba civilian, Rgba soldier, Rgba vehicle, Rgba destination, Rgba lowArmour)
    {
        Palette = palette;
        Enemy = enemy;
        Civilian = civilian;
        Soldier = soldier;
        TargetVehicle = vehicle;
        Destination = destination;
        LowArmour = lowArmour;
    }

    /// <summary>The game's own colours.</summary>
    public static CueColours Default => Palettes[0];

    public CuePalette Palette { get; }

    /// <summary>The crosshair over a soldier or target vehicle.</summary>
    public Rgba Enemy { get; }

    /// <summary>The crosshair over a civilian vehicle, and its "CIVILIAN" note.</summary>
    public Rgba Civilian { get; }

    /// <summary>The crosshair over nothing that matters: the same in every palette.</summary>
    public Rgba Neutral { get; } = new(1f, 1f, 1f, 0.9f);

    public Rgba Soldier { get; }

    public Rgba TargetVehicle { get; }

    public Rgba Destination { get; }

    /// <summary>The low-armour warning's edges and text.</summary>
    public Rgba LowArmour { get; }

    /// <summary>The colours of a palette; an unknown one gives the game's own.</summary>
    public static CueColours For(CuePalette palette) => (uint)palette < (uint)Palettes.Length ? Palettes[(int)palette] : Default;

    /// <summary>The colour of an objective's mark, compass pip and map pip.</summary>
    public Rgba Objective(ObjectiveKind kind) => kind switch
    {
        ObjectiveKind.Soldier => Soldier,
        ObjectiveKind.TargetVehicle => TargetVehicle,
        _ => Destination,
    };
}
