namespace Tidemech.Content.Levels;

/// <summary>The kinds of object a level map places on a cell.</summary>
public enum LevelEntityKind : byte
{
    /// <summary>The robot's start point (the object tagged "PlayerPos").</summary>
    StartPoint,
    /// <summary>An enemy soldier with a chase range.</summary>
    Soldier,
    /// <summary>A target vehicle: two player hits destroy it and count one target.</summary>
    TargetVehicle,
    /// <summary>A civilian vehicle: one player hit ends the mission.</summary>
    CivilianVehicle,
    /// <summary>A goal trigger (tagged "Destination") that completes the level on entry.</summary>
    Destination,
    /// <summary>A spinning pickup prop.</summary>
    Prop,
    /// <summary>A spawner of fireball shells.</summary>
    FireballSpawner,
}
