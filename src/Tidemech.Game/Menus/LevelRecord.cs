namespace Tidemech.Game.Menus;

/// <summary>How the player did at their best in one level: the seconds left on its timer and the kills, and whether assists were on.</summary>
public readonly record struct LevelRecord(int SecondsLeft, int Kills)
{
    public bool AssistsOn { get; init; }
}
