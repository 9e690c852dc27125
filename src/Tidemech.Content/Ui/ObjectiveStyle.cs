using System.Numerics;
using Tidemech.Platform.Rendering;
using Tidemech.Platform.UI;

namespace Tidemech.Content.Ui;

/// <summary>
/// How each kind of objective looks wherever the HUD shows it (its mark, its compass pip, its map
/// pip): a soldier a red triangle pointing down at him, a target vehicle an orange diamond, a
/// destination a green disc; each with a light rim so it reads over sky, water and walls.
/// </summary>
public static class ObjectiveStyle
{
    public static readonly Rgba SoldierColour = new(1f, 0.22f, 0.18f);
    public static readonly Rgba VehicleColour = new(1f, 0.62f, 0.08f);
    public static readonly Rgba DestinationColour = new(0.2f, 0.92f, 0.42f);
    public static readonly Rgba Rim = new(1f, 1f, 1f, 0.95f);

    public static Rgba Colour(ObjectiveKind kind) => kind switch
    {
        ObjectiveKind.Soldier => SoldierColour,
        ObjectiveKind.TargetVehicle => VehicleColour,
        _ => DestinationColour,
    };

    /// <summary>The mark's size in reference pixels, before it shrinks with distance.</summary>
    public static float Size(ObjectiveKind kind) => kind switch
    {
        ObjectiveKind.Soldier => 32f,
        ObjectiveKind.TargetVehicle => 36f,
        _ => 34f,
    };

    /// <summary>Gives a polygon the kind's shape and colour at a size and opacity.</summary>
    public static void Apply(Polygon shape, ObjectiveKind kind, float size, float alpha)
    {
        (shape.Sides, shape.Rotation) = kind switch
        {
            ObjectiveKind.Soldier => (3, 180f),
            ObjectiveKind.TargetVehicle => (4, 0f),
            _ => (20, 0f),
        };
        shape.Size = new Vector2(size, size);
        shape.Color = Colour(kind).WithAlpha(alpha);
        shape.Border = Rim.WithAlpha(alpha);
    }
}
