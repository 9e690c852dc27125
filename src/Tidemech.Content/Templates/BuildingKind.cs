namespace Tidemech.Content.Templates;

/// <summary>The kinds of building a level's building rectangle becomes.</summary>
public enum BuildingKind
{
    Flats,
    Office,
    House,
    Warehouse,
}
