namespace Tidemech.Game.Menus;

/// <summary>
/// The player's best result in each level with each model, for the level selection's cards: a
/// host service that also implements this is asked for each card as the screen starts; a level
/// never finished with that model has none.
/// </summary>
public interface ILevelRecords
{
    /// <summary>The best result in level <paramref name="level"/> (1 and up) with model <paramref name="model"/>, or null when there is none.</summary>
    LevelRecord? Best(int level, int model);
}
