namespace Tidemech.Content.Templates;

/// <summary>
/// The player models, in the order the vehicle selection shows them and the mission's set-up
/// activates them ("vehicle" is an index into this list). The one place that fixes their count.
/// </summary>
public static class PlayerModelCatalog
{
    public static readonly IReadOnlyList<PlayerModelInfo> Models = new[]
    {
        new PlayerModelInfo("Tide Striker", "Balanced armour and a rapid single cannon.", Armour: 3, Firepower: 3, Speed: 3),
        new PlayerModelInfo("Reef Breaker", "Heavy frame, twin shoulder guns, slow on land.", Armour: 5, Firepower: 4, Speed: 2),
        new PlayerModelInfo("Surf Runner", "Light scout, fastest on foot and in the water.", Armour: 2, Firepower: 3, Speed: 5),
    };

    public static int Count => Models.Count;
}
