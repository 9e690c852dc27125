namespace Tidemech.Content.Templates;

/// <summary>What the vehicle selection's details panel shows of a player model (ratings 1 to 5).</summary>
public sealed record PlayerModelInfo(string Name, string Description, int Armour, int Firepower, int Speed);
