namespace Tidemech.Game.State;

/// <summary>The clips a soldier's behaviour plays by name, which its template gives it.</summary>
public static class SoldierClips
{
    /// <summary>Played when the soldier starts moving.</summary>
    public const string Run = "Run";

    /// <summary>Played when the soldier stands after a run and again at each shot it fires.</summary>
    public const string Shoot = "Shot_Rifle";
}
