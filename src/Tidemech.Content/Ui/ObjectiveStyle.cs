using System.Numerics;
using Tidemech.Platform.Rendering;
using Tidemech.Platform.UI;

namespace Tidemech.Content.Ui;

/// <summary>
/// How each kind of objective looks wherever the HUD shows it (its mark, its compass pip, its map
/// pip): a soldier a red triangle pointing down at him, a target vehicle an orange diamond, a
/// destination a green disc; each with a light rim so it reads over sky, water and walls. The
/// shapes tell the kinds apart whatever the colours; the colours come from the player's
/// <see cref="CueColours"/> palette (these are the game's own).
/// </summary>
public static class ObjectiveStyle
{
    public static readonly Rgba Rim = new(1f, 1f, 1f, 0.95f);

    /// <summary>The outline of the marks in the high-contrast HUD: dark, so a mark stands out against bright sky and sand.</summary>
    public static readonly Rgba DarkRim = new(0f, 0f, 0f, 1f);

    public static Rgba SoldierColour => CueColours.Default.Soldier;

    public static Rgba VehicleColour => CueColours.Default.TargetVehicle;

    public static Rgba DestinationColour => CueColours.Default.Destination;

    /// <summary>The kind's colour in the game's own palette.</summary>
    public static Rgba Colour(ObjectiveKind kind) => CueColours.Default.Objective(kind);

    /// <summary>The mark's size in reference pixels, before it shrinks with distance.</summary>
    public static float Size(ObjectiveKind kind) => kind switch
    {
        ObjectiveKind.Soldier => 32f,
        ObjectiveKind.TargetVehicle => 36f,
        _ => 34f,
    };

    /// <summary>Gives a polygon the kind's shape and colour (of <paramref name="colours"/>, else the game's own) at a size and opacity.</summary>
    public static void Apply(Polygon shape, ObjectiveKind kind, float size, float alpha, CueColours? colours = null)
    {
        (shape.Sides, shape.Rotation) = kind switch
        {
            ObjectiveKind.Soldier => (3, 180f),
            ObjectiveKind.TargetVehicle => (4, 0f),
            _ => (20, 0f),
        };
        shape.Size = new Vector2(size, size);
        shape.Color = (colours ?? CueColours.Default).Objective(kind).WithAlpha(alpha);
        shape.Border = Rim.WithAlpha(alpha);
    }
}
